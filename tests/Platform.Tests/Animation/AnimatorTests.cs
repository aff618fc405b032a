using System.Numerics;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Animation;

public class AnimatorTests
{
    // A body with two parts; the clips move them to recognisable poses.
    private static AnimatorController MakeController(float crossFade = 0f)
    {
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Rotate("Arm", AnimationCurves.Wave(new Vector3(0, 0, 30)));
        var chase = new AnimationClip("Chase", 0.5f, loop: true)
            .Move("Body", t => new Vector3(0, t.Normalized, 0));
        var damage = new AnimationClip("Damage", 0.3f, loop: false)
            .Rotate("Arm", _ => new Vector3(90, 0, 0));
        var death = new AnimationClip("Death", 0.5f, loop: false)
            .Rotate("Body", t => new Vector3(90 * t.Normalized, 0, 0));
        var c = new AnimatorController("Soldier") { CrossFade = crossFade };
        c.AddState("Idle", idle)
            .AddState("Chase", chase)
            .AddState("Damage", damage)
            .AddState("Death", death, holdLastPose: true)
            .AddTrigger("Damage")
            .AddTrigger("Death");
        return c;
    }

    private static (Animator Anim, Transform Body, Transform Arm) MakeUnit(AnimatorController controller)
    {
        var root = new GameObject("Unit");
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var arm = new GameObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        return (anim, body.Transform, arm.Transform);
    }

    [Fact]
    public void Trigger_plays_its_state_once_and_returns_to_the_state_before_it()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, _, arm) = MakeUnit(MakeController());
        host.RunFrames(1);
        anim.Play("Chase");
        host.RunFrames(3);

        anim.SetTrigger("Damage");
        Assert.True(anim.IsPlaying("Damage"));
        host.RunFrames(5); // 0.1 s into a 0.3 s clip
        Assert.True(anim.IsPlaying("Damage"));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 2);

        // A second hit during the flinch restarts it but still returns to the chase.
        anim.SetTrigger("Damage");
        host.RunFrames(14);
        Assert.True(anim.IsPlaying("Damage"));
        host.RunFrames(2);
        Assert.True(anim.IsPlaying("Chase"));
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 2);
    }

    [Fact]
    public void Death_holds_its_last_pose_and_ignores_later_triggers()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, body, _) = MakeUnit(MakeController());
        host.RunFrames(1);
        anim.Play("Chase");
        host.RunFrames(2);

        anim.SetTrigger("Death");
        host.RunFrames(100);
        Assert.True(anim.IsPlaying("Death"));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, body.LocalRotation), 2);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);

        anim.SetTrigger("Damage");
        host.RunFrames(30);
        Assert.True(anim.IsPlaying("Death"));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, body.LocalRotation), 2);

        // An explicit play still leaves it (a unit brought back by the pool or a reset).
        anim.Play("Idle");
        host.RunFrames(1);
        Assert.True(anim.IsPlaying("Idle"));
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, body.LocalRotation), 2);
    }

    [Fact]
    public void Playing_the_current_state_again_does_not_restart_it()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, body, _) = MakeUnit(MakeController());
        host.RunFrames(1);
        anim.Play("Chase");
        host.RunFrames(10); // 0.2 s of a 0.5 s cycle
        anim.Play("Chase");
        host.RunFrames(1);
        Assert.Equal(0.22f / 0.5f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(1f + (0.22f / 0.5f), body.LocalPosition.Y, 3);
    }

    [Fact]
    public void Playback_runs_in_game_time_at_the_animator_speed()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, body, _) = MakeUnit(MakeController());
        host.RunFrames(1);
        anim.Play("Chase");
        host.RunFrames(5);
        var y = body.LocalPosition.Y;

        Time.TimeScale = 0f;
        host.RunFrames(20);
        Assert.Equal(y, body.LocalPosition.Y);

        Time.TimeScale = 1f;
        anim.Speed = 2f;
        anim.SetTrigger("Damage");
        host.RunFrames(8); // 0.16 s at double speed is past the 0.3 s clip
        Assert.True(anim.IsPlaying("Chase"));
    }

    [Fact]
    public void Cross_fade_blends_from_the_previous_pose()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, _, arm) = MakeUnit(MakeController(crossFade: 0.1f));
        host.RunFrames(1);
        anim.SetTrigger("Damage");
        Assert.True(anim.IsInTransition);
        host.RunFrames(1);
        var early = Rotations.Angle(Quaternion.Identity, arm.LocalRotation);
        Assert.InRange(early, 10f, 40f);
        host.RunFrames(5);
        Assert.False(anim.IsInTransition);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 2);
    }

    [Fact]
    public void Parts_are_posed_relative_to_their_rest_pose_and_reset_when_shown_again()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, _, arm) = MakeUnit(MakeController());
        host.RunFrames(1);

        // Idle swings the arm 30° about Z at a quarter cycle.
        host.RunFrames(12); // 0.26 s
        var expected = 30f * MathF.Sin(0.26f * MathF.Tau);
        Assert.Equal(expected, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        Assert.Equal(new Vector3(0.5f, 0, 0), arm.LocalPosition);

        // No state moves the arm's position, so game code may (an aimed barrel, a pinned part).
        arm.LocalPosition = new Vector3(0.5f, 0.2f, 0);
        host.RunFrames(3);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), arm.LocalPosition);

        anim.Play("Chase");
        host.RunFrames(3);
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        Assert.True(anim.IsPlaying("Idle"));
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_state_asked_for_before_the_body_is_shown_is_where_it_starts()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var controller = MakeController();
        var unit = new Template("Unit", go =>
        {
            var anim = go.AddComponent<Animator>();
            anim.Controller = controller;
            anim.Play("Chase");
            new GameObject("Body", go.Transform);
            new GameObject("Arm", go.Transform);
        }).Instantiate();
        var a = unit.GetComponent<Animator>()!;
        Assert.True(a.IsPlaying("Chase"));

        unit.SetActive(false);
        a.Play("Death");
        a.SetTrigger("Damage");
        unit.SetActive(true);
        Assert.True(a.IsPlaying("Death"));
        host.RunFrames(3);
        Assert.True(a.IsPlaying("Death"));
    }

    [Fact]
    public void Events_fire_once_per_cycle_and_unknown_names_are_reported()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var hits = 0;
        var clip = new AnimationClip("Attack", 0.5f, loop: true).OnTime(0.5f, _ => hits++);
        var c = new AnimatorController("Archer").AddState("Attack", clip);
        c.AddState("Idle", AnimationClip.Still("Idle"));
        var root = new GameObject("Archer");
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        host.RunFrames(50); // 1 s: two cycles
        Assert.Equal(2, hits);

        using var log = Log.Capture();
        anim.Play("Fly");
        anim.SetTrigger("Jump");
        Assert.True(anim.IsPlaying("Attack"));
        Assert.Equal(2, log.At(LogLevel.Warning).Count());
        Assert.Throws<InvalidOperationException>(() => c.AddState("Late", AnimationClip.Still("Late")));
    }

    [Fact]
    public void A_part_the_body_lacks_is_logged_and_skipped()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var clip = new AnimationClip("Idle", 1f, true)
            .Rotate("Tail", _ => new Vector3(10, 0, 0))
            .Move("", _ => new Vector3(0, 2, 0));
        var c = new AnimatorController("Dog").AddState("Idle", clip);
        using var log = Log.Capture();
        var root = new GameObject("Dog");
        root.AddComponent<Animator>().Controller = c;
        host.RunFrames(2);
        Assert.True(log.ContainsStart(LogLevel.Error, "Animator on 'Dog': controller 'Dog' moves a part 'Tail'"));
        Assert.Equal(new Vector3(0, 2, 0), root.Transform.LocalPosition);
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, _, _) = MakeUnit(MakeController(crossFade: 0.1f));
        host.RunFrames(1);
        anim.Step(0.02f);
        anim.Play("Chase");
        anim.Step(0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            if (i % 20 == 0)
            {
                anim.SetTrigger("Damage");
            }

            anim.Step(0.02f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
