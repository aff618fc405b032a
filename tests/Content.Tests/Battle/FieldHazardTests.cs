/*
 * Places swordsmen beside field hazards on a bare ground, with no battle around them, and checks
 * how the hazard changes their state. Each test registers the content and creates its host before
 * it instantiates templates, then runs frames so that physics can bring unit and hazard into
 * contact.
 */
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Tests.Battle;

public class FieldHazardTests
{
    /// <summary>
    /// The attributes are filled in right after instantiation, before the test runs a frame, so the
    /// unit starts out as an already placed member of team A.
    /// </summary>
    private static NPCBehaviour Swordsman(Vector3 at)
    {
        var unit = Templates.Get(FootSoldiers.Swordsman).Instantiate(at, Quaternion.Identity);
        var a = unit.GetComponent<AttributesSetter>()!;
        (a.AlreadyPlaced, a.Team, a.characterID, a.upgradeID) = (true, NPCTeams.TeamA, 0, 0);
        return unit.GetComponent<NPCBehaviour>()!;
    }

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, which puts its top at height 0.
    /// </summary>
    private static void Ground()
    {
        var g = new GameObject("Ground") { Layer = Layers.Ground };
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(60f, 1f, 60f);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    [Fact]
    public void AUnitThatStepsIntoTheBurningPitDies()
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost();
        Ground();
        Templates.Get(FieldHazards.KillZone).Instantiate(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // The control: it drops onto the same ground 10 m from the pit, so the other unit's death
        // can't come from the fall or the ground.
        var safe = Swordsman(new Vector3(-5f, 0.5f, 0f));
        var doomed = Swordsman(new Vector3(5f, 0.8f, 0f));
        host.RunSeconds(1f);
        Assert.Equal(NPCStates.Dead, doomed.NPC_State!.State);
        Assert.NotEqual(NPCStates.Dead, safe.NPC_State!.State);
    }

    [Fact]
    public void APalisadeStopsAUnitAndSendsItSearching()
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost();
        Ground();
        Templates.Get(FieldHazards.Barrier).Instantiate(new Vector3(0f, 0f, 2f), Quaternion.Identity);
        var unit = Swordsman(new Vector3(0f, 0.05f, 0f));
        host.RunSeconds(0.5f);
        // The loop below runs only while the unit is chasing, so this state has to be set first.
        unit.NPC_State!.ChangeNPCState(NPCStates.Chase);
        unit.NPC_Mover!.MoveSpeed = 4f;
        var target = new GameObject("Beyond").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        unit.NPC_Mover.StartMovement(target, true, false, false);
        for (var i = 0; i < 100 && unit.NPC_State.State == NPCStates.Chase; i++)
        {
            // The test steps the mover by hand before each frame; the loop ends when the state
            // changes, or after 100 frames.
            unit.NPC_Mover.FixedUpdateMe();
            host.RunFrames(1);
        }

        // The speed was set to 4, so zero shows that the barrier stopped the unit. The target lies
        // at z = 10, beyond the palisade at z = 2.
        Assert.Equal((NPCStates.Search, 0f), (unit.NPC_State.State, unit.NPC_Mover.MoveSpeed));
        Assert.True(unit.Transform.Position.Z < 2f);
    }
}
