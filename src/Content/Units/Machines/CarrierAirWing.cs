/*
 * Parks a fighter on each deck spot once a placed carrier starts. The builder fills Spots right
 * after adding the component, and Start reads them, creates the fighters, copies the carrier's
 * team and level to them, and ties fighter and spot together in both directions. The fighters'
 * behaviours are collected in Fighters.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// A carrier's air wing: a fighter of the carrier's side and level parked on each deck spot, which
/// lands back on that spot after its passes. When the carrier sinks its fighters stay in the air.
/// </summary>
public sealed class CarrierAirWing : Component
{
    public PlaneParking[] Spots = Array.Empty<PlaneParking>();
    public readonly List<NPCBehaviour> Fighters = new();

    protected override void Start()
    {
        var own = GetComponent<AttributesSetter>();
        var fighterId = IdOf(MachineNames.Fighter);
        // A missing catalog entry, a missing template or a carrier not yet placed leaves the deck
        // empty without an error.
        if (own == null || !own.AlreadyPlaced || fighterId < 0 || !Templates.Exists(MachineNames.Fighter))
        {
            return;
        }

        var template = Templates.Get(MachineNames.Fighter);
        foreach (var spot in Spots)
        {
            // Parenting to the carrier's own parent makes the fighter a sibling, so it does not
            // move or vanish with the hull.
            var fighter = template.Instantiate(spot.Transform.Position + (Vector3.UnitY * 0.4f), Transform.Rotation, Transform.Parent);
            fighter.Name = string.Create(CultureInfo.InvariantCulture, $"{MachineNames.Fighter} {fighter.Id}");
            var attributes = fighter.GetComponent<AttributesSetter>()!;
            attributes.AlreadyPlaced = true;
            attributes.Team = own.Team;
            attributes.characterID = fighterId;
            // Clamped to the fighter's last level: with 4 levels, a carrier at index 5 gives 3.
            attributes.upgradeID = Math.Min(own.upgradeID, GameMeta.GetMetaList()[fighterId].CharacterAttributes.Count - 1);
            var behaviour = fighter.GetComponent<NPCBehaviour>()!;
            behaviour.NPC_BehaviourType = fighter.GetComponent<NPCBehaviourType>();
            behaviour.NPC_BehaviourType!.LandingPoint = spot.Transform;
            spot.PlaneToPark = fighter.Transform;
            spot.PlaneToParkBehaviour = behaviour;
            spot.NPCAnim = fighter.GetComponent<NPCAnimator>();
            spot.NPCState = fighter.GetComponent<NPCStateManager>();
            Fighters.Add(behaviour);
        }
    }

    /// <summary>
    /// The index of the first exact name match doubles as characterID; -1 means none.
    /// </summary>
    private static int IdOf(string name)
    {
        var list = GameMeta.GetMetaList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].CharacterName == name)
            {
                return i;
            }
        }

        return -1;
    }
}
