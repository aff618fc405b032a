using System.Collections;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>The remains of a dead unit: hidden 8 s after death, its death effect returned with them.</summary>
public sealed class DeathMovement : Component
{
    public float time;
    public Transform? Particle;
    public bool movedown;

    protected override void Start()
    {
        StartCoroutine(Hide());
        StartCoroutine(Hold());
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(8f);
        if (Particle.Exists())
        {
            PoolManager.Return(Particle.GameObject);
        }

        GameObject.SetActive(false);
    }

    private IEnumerator Hold()
    {
        yield return new WaitForSeconds(time);
        movedown = true;
    }
}
