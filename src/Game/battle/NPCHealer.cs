/*
 * Heals in pulses paced by calls to GiveHealing, not by a clock: each call adds 0.1 to a counter,
 * and a pulse goes out once that reaches the delay.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.battle;

/// <summary>The healing aura: every TotalHealDealy (in steps of 0.1) it heals its own side around it.</summary>
public sealed class NPCHealer : Component
{
    public float HealingRadius = 10f;
    public Template? obj;
    public float TotalHealDealy = 2f;
    public float HealDealy;

    private readonly List<Collider> found = new();

    /// <summary>
    /// Starts full, so the first GiveHealing call after this heals at once.
    /// </summary>
    protected override void Start() => HealDealy = TotalHealDealy;

    public void HealingRadiusUpdate()
    {
        var behaviour = GetComponent<NPCBehaviour>();
        if (behaviour != null)
        {
            // An AttackRange of 1000 gives a radius of 10.
            HealingRadius = behaviour.AttackRange / 100f;
        }
    }

    public void GiveHealing()
    {
        HealDealy += 0.1f;
        if (HealDealy < TotalHealDealy)
        {
            return;
        }

        // The mask of the healer's own layer is what limits the pulse to its side.
        Physics.OverlapSphere(Transform.Position, HealingRadius, found, Layers.MaskOf(GameObject.Layer));
        using var source = BattleObservers.From(GetComponent<NPCBehaviour>());
        for (var i = 0; i < found.Count; i++)
        {
            var unit = found[i].GameObject.GetComponent<NPCBehaviour>();
            if (unit != null)
            {
                // Asks for half of the receiver's TotalHealth: 150 for 300.
                unit.ReceiveHeal(unit.TotalHealth / 100f * 50f, obj);
            }
        }

        HealDealy = 0f;
    }
}
