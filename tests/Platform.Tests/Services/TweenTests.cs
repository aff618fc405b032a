/*
 * Checks tween timing, easing and lifetime by stepping a headless host at 0.02 s, so 50 frames
 * make one second and values can be worked out by hand. A test starts tweens through the static
 * Tween methods, chains options such as ease and delay, runs frames and reads the target. The
 * tweens belong to the active scene's TweenSystem, so a scene must exist first and its tweens end
 * with it. The last two tests call Easing.Evaluate directly and need no host.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Services;

public class TweenTests
{
    [Fact]
    public void A_move_reaches_its_end_at_its_duration_and_completes_once()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var box = new GameObject("Box");
        var done = 0;
        Tween.Move(box, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        host.RunFrames(25);
        Assert.Equal(5f, box.Transform.Position.X, 3);
        // Frame 49 is 0.98 s in, so the box is near 9.8 and the callback has not run.
        host.RunFrames(24);
        Assert.True(box.Transform.Position.X < 10f);
        Assert.Equal(0, done);
        host.RunFrames(1);
        // Compared exactly: the last step lands on the end value itself, free of accumulated
        // rounding.
        Assert.Equal(new Vector3(10, 0, 0), box.Transform.Position);
        Assert.Equal(1, done);
        host.RunFrames(10);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(box));
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var box = new GameObject("Box");
        var tw = Tween.MoveLocal(box, new Vector3(0, 4, 0), 1f);
        Assert.Equal(Ease.OutQuad, tw.Ease);
        host.RunFrames(25);
        // Out-quad gives 1 - 0.5 * 0.5 = 0.75 at half time, and 0.75 of 4 is 3.
        Assert.Equal(3f, box.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_when_its_delay_ends()
    {
        // The pop-up: grow to 1 over a second, and from the start ask for a shrink to 0 after 2 s.
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var popup = new GameObject("PopUp");
        popup.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(popup, Vector3.One, 1f).SetEase(Ease.OutBounce);
        // The scale is still zero at this point. A start value read now would make this a tween
        // from 0 to 0, and the shrink would never show.
        var shrink = Tween.Scale(popup, Vector3.Zero, 1f).SetDelay(2f);

        host.RunFrames(50);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        // At 2 s the delay has just run out, and the shrink starts from the 1 that the first tween
        // left.
        host.RunFrames(50);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        host.RunFrames(25);
        Assert.Equal(0.25f, popup.Transform.LocalScale.X, 3); // out-quad at half way: 1 - 0.75
        host.RunFrames(25);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Assert.True(shrink.IsCompleted);
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void Tweens_stop_at_time_scale_zero_unless_unscaled()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var a = new GameObject("A");
        var b = new GameObject("B");
        Tween.MoveX(a, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.2f);
        Tween.MoveX(b, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        host.RunFrames(20); // 0.4 s: A is 0.2 s in
        Time.TimeScale = 0f;
        // 0.6 s of unscaled time on top of the earlier 0.4 s completes B's second, while A stays
        // where it was.
        host.RunFrames(30);
        Assert.Equal(0.2f, a.Transform.Position.X, 3);
        Assert.Equal(1f, b.Transform.Position.X);
        Time.TimeScale = 1f;
        // A needs 0.8 s more, which is exactly these 40 frames.
        host.RunFrames(40);
        Assert.Equal(1f, a.Transform.Position.X);
    }

    [Fact]
    public void Cancelled_tweens_and_tweens_of_destroyed_objects_end_silently()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        var completions = 0;
        var ta = Tween.Move(a, Vector3.One, 1f).OnComplete(() => completions++);
        Tween.Scale(b, Vector3.Zero, 1f).OnComplete(() => completions++);
        Tween.Scale(c, new Vector3(2, 2, 2), 1f).OnComplete(() => completions++);
        host.RunFrames(10);

        // Three ways to end early: a plain cancel leaves A where it is, destroying B drops its
        // tween, and cancelling C with complete jumps to the end value. Only the last runs its
        // callback, hence the single completion.
        ta.Cancel();
        GameObject.Destroy(b);
        Tween.Cancel(c, complete: true);
        Assert.Equal(new Vector3(2, 2, 2), c.Transform.LocalScale);
        var frozen = a.Transform.Position;
        // 1.2 s, longer than the tweens had left, so a survivor would have moved A or completed.
        host.RunFrames(60);
        Assert.Equal(frozen, a.Transform.Position);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.ActiveScene.GetSystem<TweenSystem>().Count);

        // Started on an object already destroyed: nothing happens.
        Assert.True(Tween.Move(b, Vector3.One, 1f).IsDone);
    }

    [Fact]
    public void Value_tweens_drive_any_float_and_axis_tweens_leave_the_other_axes()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var panel = new GameObject("Panel");
        var alpha = 0f;
        // The tween reaches the number only through the getter and setter given here; the panel
        // serves as its target.
        Tween.Alpha(panel, () => alpha, a => alpha = a, 1f, 0.5f).SetDelay(1f);
        var page = new GameObject("Page");
        Tween.MoveLocalX(page, -288f, 0.1f).SetEase(Ease.InOutBounce);

        host.RunFrames(2);
        // Changed in the middle of the x tween. Writing back a whole stored vector would undo the
        // 7.
        page.Transform.LocalPosition = page.Transform.LocalPosition with { Y = 7 };
        host.RunFrames(3);
        Assert.Equal(new Vector3(-288, 7, 0), page.Transform.LocalPosition);
        Assert.Equal(0f, alpha);
        // 75 frames in total make 1.5 s: the 1 s delay plus the 0.5 s fade.
        host.RunFrames(70);
        Assert.Equal(1f, alpha);

        var seen = new List<float>();
        // A null target is allowed for value tweens, which then act only through the callback.
        Tween.Value(null, 10f, 20f, 0.1f, seen.Add).SetEase(Ease.Linear);
        host.RunFrames(6);
        Assert.Equal(20f, seen[^1]);
        // 0.1 s is five steps: 12, 14, 16, 18, 20. The start value is not reported, and the sixth
        // frame adds no call.
        Assert.Equal(5, seen.Count);
        Assert.Equal(14f, seen[1], 3);
    }

    [Fact]
    public void A_scene_change_drops_its_tweens()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene("One");
        var set = 0;
        // With no target object, only the scene itself can end this tween.
        Tween.Value(null, 0f, 1f, 1f, _ => set++);
        host.RunFrames(2);
        host.NewScene("Two");
        // Taken after the change, so only calls made by the new scene's frames would count.
        var before = set;
        host.RunFrames(5);
        Assert.Equal(before, set);
    }

    /// <summary>
    /// Expected values follow from the curve formulas: in-out-quad at 0.25 is 2 * 0.25 * 0.25 =
    /// 0.125, and in-bounce at 0.5 is 1 - 0.765625. The back and elastic curves leave the 0 to 1
    /// range on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Easing_curves_at_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_easing_starts_at_zero_ends_at_one_and_has_no_jumps()
    {
        // Walks the enum, so a newly added ease is checked here without further work.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // Starts at the value for t = 0, so the very first step is checked for a jump too.
            var last = 0f;
            for (var i = 1; i <= 1000; i++)
            {
                var v = Easing.Evaluate(ease, i / 1000f);
                // The limit is per step of 0.001. It lets steep curves through but catches pieces
                // that do not meet, as where the bounce arcs join.
                Assert.True(MathF.Abs(v - last) < 0.05f, $"{ease} jumps at {i / 1000f}: {last} to {v}");
                last = v;
            }
        }
    }
}
