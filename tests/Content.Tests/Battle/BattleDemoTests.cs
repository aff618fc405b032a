/*
 * Plays the demo battle scene headless, in frames of 0.02 s, and checks it phase by phase:
 * placement, fight, slowed end cinematic, result panel and the bodies left on the field. The
 * phases share one host and the static managers, so each assertion rests on the time already run,
 * and moving or lengthening one run shifts the checks after it.
 */
using BattleSim.Content.Scenes;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Tests.Battle;

public class BattleDemoTests
{
    [Fact]
    public void TheDemoBattleIsFoughtToTheEndWithItsCinematicAndPanel()
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost(0.02f);
        host.LoadScene(BattleDemoScene.Name);
        host.RunSeconds(1f);
        var m = NPCManager.Instance!;
        Assert.Equal((100, 100), (m.TeamACount, m.TeamBCount));
        Assert.False(GameManager.Instance.BattleStarted);
        Assert.True(m.Reference!.BattlePanel!.Alpha > 0.5f); // the placement panel

        host.RunSeconds(2f);
        Assert.True(GameManager.Instance.BattleStarted);
        Assert.Equal((100, 100), (m.TeamATotal, m.TeamBTotal));
        Assert.Equal("100", m.CurrentTeamA!.Value);

        Assert.True(host.RunUntil(() => m.TeamACount == 0 || m.TeamBCount == 0, 300 * 50), "the battle did not end in 300 s");
        Assert.Equal(0.5f, Time.TimeScale); // the end cinematic
        // The outcome picks the panel: team B at zero means team A won, so either result of the
        // fight passes.
        var panel = m.TeamBCount == 0 ? m.BattleCompleted! : m.BattleLoose!;
        Assert.False(panel.ActiveSelf);
        // At half time scale, 1.1 s of game time takes 2.2 s of host time.
        host.RunSeconds(1.1f / 0.5f);
        Assert.True(panel.ActiveSelf);
        host.RunSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(m.camm!.ActiveSelf);
        var carrot = m.TeamBCount == 0 ? m.carrotBTransform : m.carrotATransform;
        Assert.True(carrot!.GameObject.IsDestroyed); // burst into fragments

        // The dead stay on the field under their new name, without their working parts.
        var dead = GameObject.FindObjectsOfType<DeathMovement>(includeInactive: true);
        // Assert.All passes on an empty list, so this check keeps the next two from passing with
        // no bodies found.
        Assert.NotEmpty(dead);
        Assert.All(dead, d => Assert.EndsWith("(DEAD)", d.GameObject.Name));
        Assert.All(dead, d => Assert.Null(d.GetComponent<NPCBehaviour>()));
    }
}
