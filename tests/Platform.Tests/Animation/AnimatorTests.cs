/*
 * Steps animators in a headless host at 0.02 s a frame and checks which state plays and where the
 * body parts end up. MakeController and MakeUnit supply a small state machine and a Unit/Body/Arm
 * hierarchy, and most tests turn frame counts into seconds to land just before or after a clip's
 * end. AloneAndTogether runs one scene with poses written at once and again with poses held and
 * written on threads; the results must match exactly. PartWatcher, Bystander and Striker are
 * components that read, ignore or change parts in the middle of a frame for those comparisons.
 */
using System.Numerics;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using PlatformPhysics = BattleSim.Platform.Physics.Physics;

namespace BattleSim.Platform.Tests.Animation;

public class AnimatorTests
{
    // A body with two parts; the clips move them to recognisable poses.
    private static AnimatorController MakeController(float crossFade = 0f)
    {
        // Idle and Damage turn only the arm, Chase lifts only the body and Death turns only the
        // body, so a part left posed by an earlier state is easy to detect.
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Rotate("Arm", AnimationCurves.Wave(new Vector3(0, 0, 30)));
        // Height equals the normalized time, so the body's Y shows the playback position directly:
        // 0.22 s into the 0.5 s cycle lifts it by 0.44.
        var chase = new AnimationClip("Chase", 0.5f, loop: true)
            .Move("Body", t => new Vector3(0, t.Normalized, 0));
        var damage = new AnimationClip("Damage", 0.3f, loop: false)
            .Rotate("Arm", _ => new Vector3(90, 0, 0));
        var death = new AnimationClip("Death", 0.5f, loop: false)
            .Rotate("Body", t => new Vector3(90 * t.Normalized, 0, 0));
        var c = new AnimatorController("Soldier") { CrossFade = crossFade };
        // The order matters: the first state added is the one an animator starts in and goes back
        // to when it is shown again. Each trigger bears the name of the state it plays.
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
        // Rest positions are not zero, so a clip that replaced the position instead of adding to
        // it would show: Chase at 0.44 must give Y 1.44.
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var arm = new GameObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // Added once the parts exist, so they can be found when the controller is first used.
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
        // 14 frames are 0.28 s, still inside the restarted 0.3 s clip. Without the restart, 19
        // frames or 0.38 s would have passed and the clip would be over. Two more frames make 0.32
        // s, which ends it.
        host.RunFrames(14);
        Assert.True(anim.IsPlaying("Damage"));
        host.RunFrames(2);
        Assert.True(anim.IsPlaying("Chase"));
        // Chase has no track for the arm, so the 90° left by Damage must be undone by going back
        // to the rest pose.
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
        // 2 s, four times the length of the clip: Death neither loops nor returns to Chase,
        // because it was added with holdLastPose.
        host.RunFrames(100);
        Assert.True(anim.IsPlaying("Death"));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, body.LocalRotation), 2);
        // Chase had started to lift the body; Death does not move it, so its position must be back
        // at rest.
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);

        anim.SetTrigger("Damage");
        host.RunFrames(30);
        Assert.True(anim.IsPlaying("Death"));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, body.LocalRotation), 2);

        // An explicit play still leaves it (a unit brought back by the pool or a reset).
        anim.Play("Idle");
        host.RunFrames(1);
        Assert.True(anim.IsPlaying("Idle"));
        // Idle does not turn the body, so leaving Death has to clear the held 90° as well.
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
        // 11 frames in all are 0.22 s, or 0.44 of the cycle. A restart at the second Play would
        // give 0.02 / 0.5 = 0.04.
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

        // With game time stopped, frames still run but the pose must not move at all, hence the
        // exact comparison.
        Time.TimeScale = 0f;
        host.RunFrames(20);
        Assert.Equal(y, body.LocalPosition.Y);

        Time.TimeScale = 1f;
        anim.Speed = 2f;
        anim.SetTrigger("Damage");
        host.RunFrames(8); // 0.16 s at double speed is past the 0.3 s clip
        // At normal speed 0.16 s would still be inside Damage, so being back in Chase shows that
        // Speed also applies to triggered states.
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
        // One frame is a fifth of the 0.1 s fade, so an even blend towards 90° gives roughly 18°.
        // The range rules out both an instant jump and a fade that has not begun.
        Assert.InRange(early, 10f, 40f);
        // Brings the total to 0.12 s: past the fade, but well inside the 0.3 s clip, so the arm
        // shows the full Damage pose.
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
        // 13 frames have run, counting the first: 0.26 s of a 1 s wave, so the angle is 30 ×
        // sin(0.26 × 2π), about 29.9°.
        var expected = 30f * MathF.Sin(0.26f * MathF.Tau);
        Assert.Equal(expected, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        Assert.Equal(new Vector3(0.5f, 0, 0), arm.LocalPosition);

        // No state moves the arm's position, so game code may (an aimed barrel, a pinned part).
        arm.LocalPosition = new Vector3(0.5f, 0.2f, 0);
        host.RunFrames(3);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), arm.LocalPosition);

        anim.Play("Chase");
        host.RunFrames(3);
        // Hiding and showing the unit drops the running Chase and starts the first state again
        // from time zero.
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
            // Asked for before Body and Arm exist, so the request must be kept until the animator
            // can look up its parts.
            anim.Play("Chase");
            new GameObject("Body", go.Transform);
            new GameObject("Arm", go.Transform);
        }).Instantiate();
        var a = unit.GetComponent<Animator>()!;
        Assert.True(a.IsPlaying("Chase"));

        unit.SetActive(false);
        // A state requested while hidden replaces the usual return to the first state. The Damage
        // trigger that follows must not displace it.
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
        // Added second, so Attack is the state that plays without being asked for.
        c.AddState("Idle", AnimationClip.Still("Idle"));
        var root = new GameObject("Archer");
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        host.RunFrames(50); // 1 s: two cycles
        Assert.Equal(2, hits);

        // Capturing starts only now, so the two warnings counted below belong to the two unknown
        // names. Neither call may change the running state.
        using var log = Log.Capture();
        anim.Play("Fly");
        anim.SetTrigger("Jump");
        Assert.True(anim.IsPlaying("Attack"));
        Assert.Equal(2, log.At(LogLevel.Warning).Count());
        // A controller that is already in use refuses further states.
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
        // Must be listening before the controller is assigned, so that the error is caught
        // whenever the parts are looked up.
        using var log = Log.Capture();
        var root = new GameObject("Dog");
        root.AddComponent<Animator>().Controller = c;
        host.RunFrames(2);
        Assert.True(log.ContainsStart(LogLevel.Error, "Animator on 'Dog': controller 'Dog' moves a part 'Tail'"));
        // The empty part name stands for the animator's own object. Its move must still work
        // although the clip's other track has no part to act on.
        Assert.Equal(new Vector3(0, 2, 0), root.Transform.LocalPosition);
    }

    /// <summary>Reads parts in its update, so poses held before it must be written first.</summary>
    private sealed class PartWatcher : Component
    {
        public List<Transform> Watched { get; } = new();
        public List<Vector3> Seen { get; } = new();

        /// <summary>
        /// World positions depend on the whole parent chain, so a held pose on the body would
        /// falsify the arm's value too. Unlike the two components below, this one does not override
        /// UpdateTouchesPoses.
        /// </summary>
        protected override void Update()
        {
            foreach (var t in Watched)
            {
                Seen.Add(t.Position);
            }
        }
    }

    /// <summary>A busy update that leaves poses alone: the animators around it still pose together.</summary>
    private sealed class Bystander : Component
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Declares that this update needs no written poses, so those held so far may stay held
        /// across it.
        /// </summary>
        protected internal override bool UpdateTouchesPoses => false;

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Builds and runs a scene twice, each animator posing at once and then with the poses held and
    /// written together on threads, and returns what each run saw.
    /// </summary>
    private static (List<T> Alone, List<T> Together) AloneAndTogether<T>(Func<HeadlessHost, List<T>> run)
    {
        List<T> Run(bool together)
        {
            // Both switches are static and would leak into other tests, so they are saved here and
            // put back in the finally block.
            var (fast, multi) = (PlatformPhysics.FastPaths, PlatformPhysics.MultiThreaded);
            try
            {
                using var host = new HeadlessHost(0.02f);
                host.NewScene();
                // Set before the callback builds its units, so the whole scene lives under one
                // setting.
                PlatformPhysics.FastPaths = together;
                PlatformPhysics.MultiThreaded = together;
                var seen = run(host);
                // Guards the comparison itself: without it, a scene that never held its poses
                // would pass by comparing the same path twice.
                Assert.Equal(together, Runtime.Current.Poses.TogetherRuns > 0);
                return seen;
            }
            finally
            {
                (PlatformPhysics.FastPaths, PlatformPhysics.MultiThreaded) = (fast, multi);
            }
        }

        return (Run(together: false), Run(together: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Poses_written_together_on_threads_are_seen_as_if_each_was_written_at_once(bool shared)
    {
        var (alone, together) = AloneAndTogether(host =>
        {
            // Created inside the callback, so the two runs share no state and their lists can be
            // compared.
            var seen = new List<Vector3>();
            var arms = new List<Transform>();
            var clip = new AnimationClip("Swing", 0.7f, loop: true)
                .Rotate("Arm", AnimationCurves.Wave(new Vector3(0, 0, 40)))
                .Move("Body", t => new Vector3(0, 0.2f * t.Normalized, 0));

            // On a few units an event reads another unit's arm, posed or held a moment ago.
            var withEvent = new AnimationClip("Swing", 0.7f, loop: true)
                .Rotate("Arm", AnimationCurves.Wave(new Vector3(0, 0, 40)))
                .OnTime(0.5f, a => seen.Add(arms[(arms.IndexOf(a.Transform.Find("Body/Arm")!) + 7) % arms.Count].Position));
            var controller = new AnimatorController("Unit").AddState("Swing", clip);
            var eventful = new AnimatorController("Caller").AddState("Swing", withEvent);
            var watcher = default(PartWatcher);
            for (var i = 0; i < 300; i++)
            {
                // Units 0, 40, up to 280 get the clip with the event: eight in all, each reading
                // the arm seven places further on, wrapping at the end of the list.
                var (anim, body, arm) = MakeUnit(i % 40 == 0 ? eventful : controller);
                // Spacing units along X and varying where they start in the clip gives the arms
                // different positions, so reading the wrong arm changes the result.
                anim.Transform.LocalPosition = new Vector3(i, 0, 0);
                anim.Play("Swing", i / 300f);
                arms.Add(arm);
                body.GameObject.AddComponent<Bystander>();
                if (shared && i % 3 == 0)
                {
                    // A second animator on the same body: its writes keep their order with the first's.
                    var second = new AnimationClip("Lean", 1.1f, loop: true).Rotate("Arm", AnimationCurves.Wave(new Vector3(25, 0, 0)));
                    // Sits on Body and turns the same arm about another axis. Its 1.1 s cycle
                    // drifts against the 0.7 s one, so a swapped write order would show.
                    var other = body.GameObject.AddComponent<Animator>();
                    other.Controller = new AnimatorController("Lean").AddState("Lean", second);
                }

                if (i == 200)
                {
                    watcher = new GameObject("Watcher").AddComponent<PartWatcher>();
                    // Arms 0, 10, up to 200: these belong to units created before the watcher, so
                    // their poses of the current frame must be visible to it.
                    watcher.Watched.AddRange(arms.Where((_, k) => k % 10 == 0));
                }
            }

            // Unit 250 is created after the watcher, so the watcher must see its pose from the
            // frame before, not one written too early.
            watcher!.Watched.Add(arms[250]);
            host.RunFrames(60);
            // Makes sure the events fired at all. 60 frames are 1.2 s, more than a full 0.7 s
            // cycle for each of the eight units.
            Assert.True(seen.Count > 5);
            return seen.Concat(watcher.Seen).Concat(arms.Select(a => a.Position)).ToList();
        });
        Assert.Equal(alone.Count, together.Count);
        // No tolerance: writing on threads must give the same floats as writing at once.
        Assert.Equal(alone, together);
    }

    /// <summary>
    /// Leaves the held poses unwritten, like a blade dealing a blow, and then reads and changes parts of
    /// units stepped before it: each read must still see the pose as if it had been written at once.
    /// </summary>
    private sealed class Striker : Component
    {
        public List<(Animator Anim, Transform Body, Transform Arm, Transform Blade)> Units { get; } = new();
        public List<Vector4> Seen { get; } = new();
        public int Frame { get; private set; }

        protected internal override bool UpdateTouchesPoses => false;

        protected override void Update()
        {
            var n = Units.Count;
            // Steps of 7 through 200 units reach a different unit in every one of the 90 frames,
            // some stepped before the striker and some after. Units must be filled before the
            // first update, since a count of zero would make the remainder throw.
            var (anim, body, arm, blade) = Units[(Frame * 7) % n];
            // Frame is raised only after the unit has been picked, so unit and case come from the
            // same frame number. 90 frames run each of the six cases 15 times.
            switch (Frame++ % 6)
            {
                case 0: // a child of a posed part, through its parents' held poses
                    Seen.Add(new Vector4(blade.Position, 0));
                    break;
                case 1: // a posed part's own values, and its scale through the chain
                    Seen.Add(new Vector4(arm.LocalEulerAngles, arm.LocalPosition.Y));
                    Seen.Add(new Vector4(arm.LossyScale, body.LocalPosition.Y));
                    break;
                case 2: // a change to a posed part lands after its pose, and the pose after it is on top
                    arm.Rotate(new Vector3(0, 15, 0));
                    Seen.Add(new Vector4(blade.Position, arm.LocalRotation.W));
                    break;
                case 3: // a fade starts from the held pose
                    // Switching to whichever state is not playing exercises the fade in both
                    // directions. It lasts 0.3 s, or 15 frames, so it is still running while other
                    // units are struck.
                    anim.CrossFade(anim.IsPlaying("Swing") ? "Reach" : "Swing", 0.3f);
                    Seen.Add(new Vector4(blade.Position, 3));
                    break;
                case 4: // a part taken away keeps where it was
                    blade.SetParent(null);
                    Seen.Add(new Vector4(blade.Position, blade.Rotation.W));
                    blade.SetParent(arm, worldPositionStays: false);
                    break;
                default: // a matrix and a world turn asked for through another unit's held pose
                    // Transforming (0, 0, 0, 1) picks out the matrix's translation, which is the
                    // blade's world position. The arm's world rotation is added to X so that one
                    // entry covers both reads.
                    Seen.Add(Vector4.Transform(Vector4.UnitW, blade.LocalToWorldMatrix) + new Vector4(arm.Rotation.X, 0, 0, 0));
                    break;
            }
        }
    }

    [Fact]
    public void An_update_that_leaves_the_poses_held_still_reads_and_changes_parts_as_if_they_were_written()
    {
        var (alone, together) = AloneAndTogether(host =>
        {
            // Uses rotation, scale and position, while Reach only rotates. A fade between them
            // must therefore also bring scale and body height back to rest.
            var swing = new AnimationClip("Swing", 0.7f, loop: true)
                .Rotate("Arm", AnimationCurves.Wave(new Vector3(0, 0, 40)))
                .Scale("Arm", t => new Vector3(1f + (0.3f * t.Normalized)))
                .Move("Body", t => new Vector3(0, 0.2f * t.Normalized, 0));
            var reach = new AnimationClip("Reach", 0.4f, loop: true)
                .Rotate("Arm", t => new Vector3(60 * t.Normalized, 0, 0));
            var controller = new AnimatorController("Unit").AddState("Swing", swing).AddState("Reach", reach);
            var striker = default(Striker);
            var units = new List<(Animator, Transform, Transform, Transform)>();
            for (var i = 0; i < 200; i++)
            {
                var (anim, body, arm) = MakeUnit(controller);
                // No clip moves the blade, so its world position is right only if the held poses
                // of both arm and body are taken into account.
                var blade = new GameObject("Blade", arm).Transform;
                blade.LocalPosition = new Vector3(0, 0.8f, 0.1f);
                anim.Transform.LocalPosition = new Vector3(i, 0, 0);
                anim.Play("Swing", i / 200f);
                units.Add((anim, body, arm, blade));

                // Half the units step after the striker: their poses of the frame before are read.
                if (i == 100)
                {
                    striker = new GameObject("Striker").AddComponent<Striker>();
                }
            }

            striker!.Units.AddRange(units);
            host.RunFrames(90);
            // The final poses are appended, so a change that was lost or applied in the wrong
            // order shows even if the striker did not read that unit again.
            return striker.Seen.Concat(units.Select(u => new Vector4(u.Item4.Position, u.Item3.LocalRotation.W))).ToList();
        });
        Assert.Equal(alone, together);
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var (anim, _, _) = MakeUnit(MakeController(crossFade: 0.1f));
        // Warms up before measuring: a frame, a direct step and a fade into Chase let one-time
        // allocations happen outside the counted loop.
        host.RunFrames(1);
        anim.Step(0.02f);
        anim.Play("Chase");
        anim.Step(0.02f);

        // Counts this thread only, which is enough because Step is called here directly and not
        // through the host.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // 20 steps are 0.4 s, the 0.3 s clip plus the 0.1 s fade back, so each of the ten
            // rounds covers the trigger, both fades and the return to Chase.
            if (i % 20 == 0)
            {
                anim.SetTrigger("Damage");
            }

            anim.Step(0.02f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
