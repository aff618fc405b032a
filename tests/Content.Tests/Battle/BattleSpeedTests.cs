using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Tests.Battle;

public class BattleSpeedTests
{
    [Fact]
    public void KeysPickTheSpeedAndTheEndSlowMotionStaysHalfOfIt()
    {
        ContentRegistry.RegisterAll();
        using var host = new HeadlessHost(0.02f);
        var input = new VirtualInputSource { ScreenWidth = 1280, ScreenHeight = 720 };
        InputService.Install(host.Runtime, input);
        host.LoadScene(BattleDemoScene.Name);
        Assert.True(host.RunUntil(() => GameManager.Instance.BattleStarted, 10 * 50), "the fight did not start");
        var controls = GameObject.FindObjectOfType<BattleSpeedControls>()!;

        // Space on the frame the fight starts was the fight control, not a pause.
        input.SetKey(KeyCode.Space, true);
        host.RunFrames(1);
        input.SetKey(KeyCode.Space, false);
        Assert.Equal((1f, false), (Time.PlaySpeed, controls.Paused));

        void Press(KeyCode key)
        {
            input.SetKey(key, true);
            host.RunFrames(1);
            input.SetKey(key, false);
            host.RunFrames(1);
        }

        Press(KeyCode.Alpha3);
        Assert.Equal(2f, Time.PlaySpeed);
        Press(KeyCode.Space);
        Assert.Equal((0f, true), (Time.PlaySpeed, controls.Paused));

        // Paused: the battle stands still.
        var fixedTime = Time.FixedTime;
        host.RunFrames(30);
        Assert.Equal(fixedTime, Time.FixedTime);

        // Space resumes at the speed picked before.
        Press(KeyCode.Space);
        Assert.Equal(2f, Time.PlaySpeed);
        Press(KeyCode.Alpha1);
        Assert.Equal(0.5f, Time.PlaySpeed);
        Press(KeyCode.Alpha4);
        Assert.Equal(4f, Time.PlaySpeed);

        // The end cinematic halves the game's own time scale; the picked speed stays on top of it.
        // A watched battle runs in lockstep: the speed sets how many frames a second holds, each the same.
        var action = GameObject.FindObjectOfType<ActionCamera>(includeInactive: true)!;
        action.GameObject.Transform.Parent!.GameObject.SetActive(true);
        action.SetTarget(NPCManager.Instance!.carrotATransform!);
        host.RunFrames(1);
        Assert.Equal(Time.Lockstep * 0.5f, Time.DeltaTime, 5);
        host.RunFrames((int)(1.25f / (Time.Lockstep * 0.5f)) + 2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(4f, Time.PlaySpeed);
        Assert.Equal(Time.Lockstep, Time.DeltaTime, 5);

        // Leaving the battle leaves normal speed behind.
        SceneManager.LoadScene(BackToStart.StartSceneName);
        host.RunFrames(2);
        Assert.Equal(1f, Time.PlaySpeed);
    }
}
