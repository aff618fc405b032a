using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.Tests.battle;

/// <summary>Bare units and a manager for tests that drive the battle code by hand.</summary>
internal static class Units
{
    public static NPCManager Manager() => new GameObject("NPCManager").AddComponent<NPCManager>();

    /// <summary>A unit with the full component set, not yet set up (no frame has run).</summary>
    public static NPCBehaviour Make(NPCTeams team, Vector3 position, NPCTypes type = NPCTypes.Melee, NPCWeapons weapon = NPCWeapons.MELEE, string name = "unit")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var state = go.AddComponent<NPCStateManager>();
        state.DontIntitiateBehaviour = true;
        var b = go.AddComponent<NPCBehaviour>();
        go.AddComponent<NPCMovement>();
        go.AddComponent<NPCAnimator>();
        var w = go.AddComponent<NPCWeapon>();
        w.Weapon = weapon;
        go.AddComponent<NPCEvents>();
        var t = go.AddComponent<NPCBehaviourType>();
        t.Type = type;
        b.Team = team;
        b.Self = go.Transform;
        b.ID = unchecked((int)go.Id);
        b.NPC_State = state;
        b.NPC_Weapon = w;
        b.NPC_BehaviourType = t;
        b.NPC_Mover = go.GetComponent<NPCMovement>();
        b.NPC_Anim = go.GetComponent<NPCAnimator>();
        b.NPC_Events = go.GetComponent<NPCEvents>();
        state.NPC_Main = b;
        return b;
    }

    /// <summary>Makes a unit and registers it the way its set-up would.</summary>
    public static NPCBehaviour Register(NPCManager manager, NPCTeams team, Vector3 position, NPCTypes type = NPCTypes.Melee, NPCWeapons weapon = NPCWeapons.MELEE, int attackers = 0)
    {
        var b = Make(team, position, type, weapon);
        b.CurrentAttackers = attackers;
        manager.AddToNPCList(team, b, b.Transform);
        return b;
    }
}
