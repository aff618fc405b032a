/*
 * Runs the battle's player-driven camera and its cinematic camera through frames of 0.02 s and
 * checks position, damping, controls and time scale. Rig builds the player camera with virtual
 * keys, a start point and a limit box; its tests either wait for the arrival glide or set
 * Initialized to skip it. The cinematic has a scene of its own, in which SetTarget starts the
 * sequence and the passing frames end it.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.battle;

public class CameraTests
{
    private static (HeadlessHost Host, VirtualInputSource Input, CameraMovement Cam) Rig()
    {
        var host = new HeadlessHost(0.02f);
        host.NewScene();
        var input = new VirtualInputSource();
        InputService.Install(host.Runtime, input);
        var start = new GameObject("StartPos").Transform;
        start.Position = new Vector3(0, 10, 0);
        var go = new GameObject("BattleCamera");
        // The camera already stands at StartPos, so the glide covers no distance and any change of
        // position must come from input.
        go.Transform.Position = new Vector3(0, 10, 0);
        var cam = go.AddComponent<CameraMovement>();
        cam.StartPos = start;
        cam.Group = new GameObject("controls").AddComponent<PanelGroup>();
        (cam.xMinLimit, cam.xMaxLimit, cam.yMinLimit, cam.yMaxLimit, cam.zMinLimit, cam.zMaxLimit) = (-100, 100, 0, 50, -100, 100);
        return (host, input, cam);
    }

    [Fact]
    public void InputIsIgnoredDuringTheArrivalGlideThenDampedTowardIt()
    {
        var (host, input, cam) = Rig();
        input.SetKey(KeyCode.W, true);
        host.RunSeconds(1.5f);
        Assert.False(cam.Initialized);
        Assert.Equal(0f, cam.MoveX);
        Assert.Equal(new Vector3(0, 10, 0), cam.Transform.Position);

        Assert.True(host.RunUntil(() => cam.Initialized, 3)); // the glide ends about here
        host.RunSeconds(1f);
        // Damping rate 3 per second in steps of 0.02 s: 1 - 0.94^n after n frames (the glide's last frame counts).
        Assert.Equal(1f - MathF.Pow(0.94f, 51), cam.MoveX, 4);
        Assert.True(cam.Transform.Position.Z > 0.5f);

        input.SetKey(KeyCode.W, false);
        host.RunSeconds(1f);
        // Release decays from the value reached, not from 1: about 0.957 * 0.94^50 leaves 0.043
        // after the 50 frames of one second.
        Assert.Equal((1f - MathF.Pow(0.94f, 51)) * MathF.Pow(0.94f, 50), cam.MoveX, 4);
    }

    [Fact]
    public void ThePositionIsHeldInsideTheLimitBox()
    {
        var (host, input, cam) = Rig();
        cam.zMaxLimit = 2f;
        cam.MoveSpeed = 20f;
        // With the glide skipped, the key counts from the start of the run.
        cam.Initialized = true;
        input.SetKey(KeyCode.W, true);
        host.RunSeconds(2f);
        // No tolerance is needed, because a coordinate held at the limit is the limit itself.
        Assert.Equal(2f, cam.Transform.Position.Z);
    }

    [Fact]
    public void ShakeRequestsNeverMoveTheCameraAndItsControlsShowOnceItRuns()
    {
        var (host, _, cam) = Rig();
        cam.Initialized = true;
        // One frame runs before the position is noted, so any settling at the start is not
        // mistaken for a shake.
        host.RunFrames(1);
        var before = cam.Transform.Position;
        cam.CameraShake();
        cam.CameraShakeMelee();
        host.RunFrames(10);
        Assert.Equal(before, cam.Transform.Position);
        Assert.Equal(1f, cam.Group!.Alpha);
        Assert.Same(cam, CameraMovement.Instance);
    }

    /// <summary>
    /// One frame plus 2.4 s makes 2.42 s, still slow; another 0.12 s makes 2.54 s, past the end. A
    /// timer on scaled time would need 5 s at half speed.
    /// </summary>
    [Fact]
    public void TheCinematicRunsAtHalfSpeedForTwoAndAHalfRealSecondsAndRestoresEverything()
    {
        var host = new HeadlessHost(0.02f);
        host.NewScene();
        var main = new GameObject("Main Camera");
        var controls = new GameObject("controls").AddComponent<PanelGroup>();
        var rig = new GameObject("ActionRig");
        var carrot = new GameObject("carrot");
        carrot.AddComponent<Corrot>();
        var cam = new GameObject("ActionCamera", rig.Transform).AddComponent<ActionCamera>();
        cam.MainCameraObj = main;
        cam.PlayerControls = controls;
        cam.ActionObj = rig;

        cam.SetTarget(carrot.Transform);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(main.ActiveSelf);
        Assert.False(controls.Interactable);
        host.RunFrames(1);
        // The offset is local to the rig, which is the camera's parent.
        Assert.Equal(new Vector3(0, 25, -50), cam.Transform.LocalPosition);
        host.RunSeconds(2.4f);
        Assert.Equal(0.5f, Time.TimeScale);
        host.RunSeconds(0.12f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(main.ActiveSelf);
        Assert.True(controls.Interactable && controls.BlocksTouches);
        // Switching off the rig also takes the cinematic camera, its child, out of the scene.
        Assert.False(rig.ActiveSelf);
    }
}
