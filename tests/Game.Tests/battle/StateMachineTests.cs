using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.Tests.battle;

/// <summary>Units set up by their own state machines, driven by the frame loop.</summary>
public class StateMachineTests
{
    private static NPCBehaviour Unit(NPCManager m, NPCTeams team, Vector3 at, float updateDelay = 0.1f)
    {
        var b = Units.Make(team, at);
        b.NPC_State!.DontIntitiateBehaviour = false;
        b.NPC_State.UpdateDelay = updateDelay;
        b.SearchDelay = 1f;
        _ = m;
        return b;
    }

    [Fact]
    public void SetUpPutsEachSideOnItsLayerRegistersAndFacesTheOtherSide()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost(0.02f);
        var m = Units.Manager();
        var a = Unit(m, NPCTeams.TeamA, Vector3.Zero);
        var b = Unit(m, NPCTeams.TeamB, new Vector3(0, 0, 20));
        host.RunFrames(1);
        Assert.Equal((10, 11), (a.GameObject.Layer, b.GameObject.Layer));
        Assert.Equal("TeamA", b.NPC_Weapon!.TargetMask);
        Assert.Equal((1, 1), (m.TeamACount, m.TeamBCount));
        Assert.Equal(180f, b.Transform.EulerAngles.Y, 3);
        Assert.Same(a.Transform, b.TargetAI_T); // the refresh chose within set-up
        Assert.Null(a.TargetAI_T); // set up before its enemy existed
        host.RunSeconds(1.01f);
        Assert.Same(b.Transform, a.TargetAI_T); // the next refresh, a second later
        Assert.Equal(a.AttackDelay, a.AttackTime);
        Assert.Equal(a.Health, a.TotalHealth);
    }

    [Fact]
    public void TheLoopStartsOneSecondAfterTheBattleAndStepsEveryUpdateDelay()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost(0.02f);
        var m = Units.Manager();
        var u = Unit(m, NPCTeams.TeamA, Vector3.Zero);
        host.RunFrames(1);
        var searches = new List<double>();
        u.NPC_Events!.OnStartSearching += () => searches.Add(Time.ElapsedPrecise);
        var t0 = Time.ElapsedPrecise;
        u.NPC_State!.StartBattle();
        host.RunSeconds(0.95f);
        Assert.Equal(0.5f, u.IdleTime); // nothing has run yet
        host.RunSeconds(1.36f);

        // No enemy anywhere: idle at 1.0 (the first idle is one step), search at 1.1, five idle steps,
        // search at 1.7, again at 2.3; the unit never moves.
        Assert.Equal(new[] { 1.1, 1.7, 2.3 }, searches.Select(t => Math.Round(t - t0, 2)));
        Assert.False(u.NPC_Mover!.CanMove);
    }

    [Fact]
    public void StartBattleTwiceRunsTwoLoopsSideBySide()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost(0.02f);
        var m = Units.Manager();
        var u = Unit(m, NPCTeams.TeamA, Vector3.Zero);
        host.RunFrames(1);
        var searches = 0;
        u.NPC_Events!.OnStartSearching += () => searches++;
        u.NPC_State!.StartBattle();
        u.NPC_State.StartBattle();
        host.RunSeconds(1.15f);

        // Each loop start resets the state, then both loops idle: the idle time counts double
        // (one loop alone would have searched at 1.1 and be idle from 0 again).
        Assert.Equal(0, searches);
        Assert.Equal(0.3f, u.IdleTime, 5);
    }

    [Fact]
    public void DeadOnAFullHealthUnitRunsItsDeathAtTheNextStepAndStripsItInStages()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost(0.02f);
        var m = Units.Manager();
        var a = Unit(m, NPCTeams.TeamA, Vector3.Zero);
        var b = Unit(m, NPCTeams.TeamB, new Vector3(0, 0, 100));
        var go = b.GameObject;
        var died = 0;
        b.NPC_Events!.OnDead += () => died++;
        host.RunFrames(1);
        m.StartBattle();
        host.RunSeconds(1.05f);
        b.NPC_State!.ChangeNPCState(NPCStates.Dead);
        Assert.Equal(1, m.TeamBCount);
        host.RunSeconds(0.1f);

        Assert.Equal(1, died);
        Assert.Equal(0, m.TeamBCount);
        Assert.Equal("unit(DEAD)", go.Name);
        Assert.Null(go.GetComponent<NPCBehaviour>());
        Assert.Null(go.GetComponent<NPCMovement>());
        Assert.Null(go.GetComponent<NPCWeapon>());
        Assert.Null(go.GetComponent<NPCEvents>());
        Assert.NotNull(go.GetComponent<NPCAnimator>());
        Assert.NotNull(go.GetComponent<NPCStateManager>());
        Assert.NotNull(go.GetComponent<DeathMovement>());
        host.RunSeconds(2f);
        Assert.Null(go.GetComponent<NPCAnimator>());
        Assert.Null(go.GetComponent<NPCBehaviourType>());
        Assert.Null(go.GetComponent<NPCStateManager>());
        Assert.True(go.ActiveSelf);
        host.RunSeconds(6f);
        Assert.False(go.ActiveSelf); // the remains are hidden 8 s after death
        Assert.False(go.IsDestroyed);

        // The survivor lost its target and searches again.
        Assert.Null(a.TargetAI_B);
    }
}
