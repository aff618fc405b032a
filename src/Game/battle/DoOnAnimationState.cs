using System.Collections;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>Bursts its flame and smoke every <see cref="attacktime"/> seconds while its object is active.</summary>
public sealed class DoOnAnimationState : Component
{
    public ParticleSystem? Flame;
    public ParticleSystem? Smoke;
    public float attacktime = 0.3f;

    protected override void OnEnable() => StartCoroutine(Burst());

    private IEnumerator Burst()
    {
        yield return new WaitForSeconds(attacktime);
        Flame?.Play();
        Smoke?.Play();
        StartCoroutine(Burst());
    }
}
