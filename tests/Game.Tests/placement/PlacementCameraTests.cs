/*
 * Runs a PlacementCamera in a headless host and checks its delayed glide to a start pose, manual
 * panning and zooming within limits, the special glide and the orthographic pinch. Make builds the
 * common scene and returns the camera, its target and the stick panel. A test then adjusts fields,
 * feeds a VirtualInputSource where keys or the wheel matter, advances the host by frames or
 * seconds and reads the camera back. Setting startDelay to 100 keeps the opening glide out of
 * tests of manual control.
 */
using System.Numerics;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.placement;

public class PlacementCameraTests
{
    [Fact]
    public void It_waits_a_second_glides_six_then_shows_the_sticks()
    {
        using var host = new HeadlessHost(0.02f);
        var (cam, start, group) = Make(host, limits: 100f);
        // The checkpoints fall at 0.9, 1.2, 6.7 and 7.3 seconds, on either side of the end of the
        // delay at 1 and the end of the glide at 7. IsInitialized is true while waiting and false
        // while gliding.
        host.RunSeconds(0.9f);
        Assert.True(cam.IsInitialized);
        host.RunSeconds(0.3f);
        Assert.False(cam.IsInitialized);
        host.RunSeconds(5.5f);
        Assert.False(cam.JoystickShown);
        Assert.Equal(0f, group.Alpha);
        host.RunSeconds(0.6f);
        Assert.True(cam.JoystickShown);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksTouches));
        Assert.True(Vector3.Distance(cam.Transform.Position, start.Position) < 1f);
    }

    [Fact]
    public void Limits_left_at_zero_pin_the_camera_to_the_origin_after_a_manual_step()
    {
        using var host = new HeadlessHost(0.02f);
        var (cam, _, _) = Make(host, limits: 0f);
        cam.startDelay = 100f;
        host.RunFrames(2);
        // The camera was built at (0, 30, -30); with minimum and maximum both zero, clamping
        // leaves the origin as the one possible position.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    [Fact]
    public void Keys_pan_within_the_limits_and_the_wheel_moves_along_the_view()
    {
        using var host = new HeadlessHost(0.02f);
        var input = new VirtualInputSource();
        InputService.Install(host.Runtime, input);
        var (cam, _, _) = Make(host, limits: 20f);
        cam.startDelay = 100f;
        cam.MoveSpeed = 5f;
        // This frame pulls the camera from z -30 to the limit of -20. Were p0 read earlier, that
        // jump alone would satisfy the check on the W key.
        host.RunFrames(1);
        var p0 = cam.Transform.Position;
        input.SetKey(KeyCode.W, true);
        host.RunSeconds(1f);
        input.SetKey(KeyCode.W, false);
        Assert.True(cam.Transform.Position.Z > p0.Z + 0.5f, $"W moved to {cam.Transform.Position}");
        input.SetKey(KeyCode.D, true);
        host.RunSeconds(30f);
        input.SetKey(KeyCode.D, false);
        // Thirty seconds is long enough to run into the limit, so this is the bound itself and not
        // a distance travelled. D leads towards negative X until InvertHorizontal flips it.
        Assert.Equal(-20f, cam.Transform.Position.X, 3);
        cam.InvertHorizontal = true;
        input.SetKey(KeyCode.D, true);
        host.RunSeconds(30f);
        input.SetKey(KeyCode.D, false);
        Assert.Equal(20f, cam.Transform.Position.X, 3);

        var before = cam.Transform.Position;
        input.Scroll(1f);
        host.RunFrames(1);
        var moved = cam.Transform.Position - before;
        // Projecting the move onto the view direction still works when a limit cuts off part of
        // one axis.
        Assert.True(Vector3.Dot(moved, cam.Transform.Forward) > 0.5f, $"wheel moved {moved}");
    }

    [Fact]
    public void After_a_special_glide_the_return_to_the_start_takes_nine_seconds()
    {
        using var host = new HeadlessHost(0.02f);
        var (cam, _, _) = Make(host, limits: 100f);
        cam.Destination = new GameObject("Special").Transform;
        // Outlasts the delay of 1 and the glide of 6 seconds, so the special move begins from
        // rest.
        host.RunSeconds(7.5f);
        Assert.True(cam.IsInitialized);
        cam.ChangeCameraToSpecial();
        host.RunSeconds(6.2f);
        Assert.False(cam.IsSpecialMove);
        // Reads the duration set for the way back; the return itself is not waited for.
        Assert.Equal(9f, cam.TimeToReachStart);
    }

    [Fact]
    public void An_orthographic_pinch_never_goes_below_a_tenth()
    {
        using var host = new HeadlessHost(0.02f);
        var input = new VirtualInputSource();
        InputService.Install(host.Runtime, input);
        var (cam, _, _) = Make(host, limits: 100f);
        var c = cam.GetComponent<Camera>()!;
        c.Orthographic = true;
        c.OrthographicSize = 5f;
        input.Scroll(-50f);
        host.RunFrames(1);
        Assert.True(c.OrthographicSize > 5f);
        // Large enough to drive the size far past zero if nothing held it, so the result is the
        // floor itself.
        input.Scroll(500f);
        host.RunFrames(1);
        Assert.Equal(0.1f, c.OrthographicSize, 4);
    }

    /// <summary>
    /// The camera starts well away from the start pose, so a glide has ground to cover. The limits
    /// are symmetric on all three axes, and zero shrinks them to a point. The panel is hidden
    /// first, so a later alpha of 1 must come from the camera.
    /// </summary>
    private static (PlacementCamera Cam, Transform Start, PanelGroup Group) Make(HeadlessHost host, float limits)
    {
        _ = host;
        var start = new GameObject("Start").Transform;
        start.Position = new Vector3(5f, 10f, -10f);
        start.LookAt(Vector3.Zero);
        var canvas = Ui.CreateCanvas();
        var group = Ui.CreateRect("Sticks", canvas.Transform).GameObject.AddComponent<PanelGroup>();
        group.SetVisible(false);
        var go = new GameObject("PlacementCamera");
        go.Transform.Position = new Vector3(0f, 30f, -30f);
        go.AddComponent<Camera>();
        var cam = go.AddComponent<PlacementCamera>();
        cam.StartPos = start;
        cam.Group = group;
        (cam.xMinLimit, cam.xMaxLimit, cam.yMinLimit, cam.yMaxLimit, cam.zMinLimit, cam.zMaxLimit) = (-limits, limits, -limits, limits, -limits, limits);
        return (cam, start, group);
    }
}
