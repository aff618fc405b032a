using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Units;

/// <summary>The healer's orb swells and fades each time the aura heals, so a heal can be seen at the healer too.</summary>
public sealed class HealerGlow : Component
{
    public NPCHealer? Healer;
    public Transform? Orb;

    private float last;
    private float pulse;
    private Vector3 rest;

    protected override void Start()
    {
        rest = Orb?.LocalScale ?? Vector3.One;
        last = Healer?.HealDealy ?? 0f;
    }

    protected override void Update()
    {
        if (Healer == null || Orb == null)
        {
            return;
        }

        // The counter drops back to zero right after a heal.
        if (Healer.HealDealy < last)
        {
            pulse = 1f;
        }

        last = Healer.HealDealy;
        if (pulse > 0f)
        {
            pulse = MathF.Max(0f, pulse - (Time.DeltaTime / 0.6f));
            Orb.LocalScale = rest * (1f + (2f * pulse));
        }
    }
}
