/*
 * Tests a cache of animation poses keyed by clip time and by whether the clip plays once or loops.
 * The first test checks hits, misses and eviction one call at a time; the second lets four workers
 * fight over one slot and looks for mixed poses. The third goes through whole scenes instead: it
 * records bodies animated together and demands exactly the values each gives when it runs alone.
 * Poses in the first two tests carry a marker number, so a wrong or mixed result shows up in the
 * values themselves.
 */
using System.Numerics;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Tests.Animation;

public class PoseCacheTests
{
    /// <summary>
    /// Puts the marker in X of the position and in all three scale components, and the part's index
    /// in Y. Two poses made with different markers therefore differ in every part.
    /// </summary>
    private static PoseValues[] PoseFor(float marker, int parts) =>
        Enumerable.Range(0, parts).Select(i => new PoseValues(new Vector3(marker, i, 0), Quaternion.Identity, new Vector3(marker))).ToArray();

    [Fact]
    public void A_pose_comes_back_only_for_the_time_and_kind_of_play_it_was_stored_for()
    {
        var cache = new PoseCache(3, float.PositiveInfinity);
        var wrap = cache.Slots / 60f; // a time this much later lands in the same slot
        cache.Put(PoseCache.KeyOf(0.5f, once: false), PoseFor(1f, 3));

        var got = new PoseValues[3];
        Assert.True(cache.TryGet(PoseCache.KeyOf(0.5f, once: false), got));
        Assert.Equal(PoseFor(1f, 3), got);

        // The same seconds played once, a neighbouring time, and one a whole cache later (same slot) all miss.
        Assert.False(cache.TryGet(PoseCache.KeyOf(0.5f, once: true), got));
        // Adding 1 to the bits of 0.5 gives the next larger float, about 0.50000006, so keys must
        // match exactly and not within a tolerance.
        Assert.False(cache.TryGet(PoseCache.KeyOf(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.5f) + 1), once: false), got));
        Assert.False(cache.TryGet(PoseCache.KeyOf(0.5f + wrap, once: false), got));

        // Storing that later time pushes the first out; a pose of the wrong size is neither stored nor read.
        cache.Put(PoseCache.KeyOf(0.5f + wrap, once: false), PoseFor(2f, 3));
        Assert.False(cache.TryGet(PoseCache.KeyOf(0.5f, once: false), got));
        cache.Put(PoseCache.KeyOf(0.25f, once: false), PoseFor(3f, 2));
        Assert.False(cache.TryGet(PoseCache.KeyOf(0.25f, once: false), got));
        // The key is stored with three parts, so this miss comes from the two-entry destination
        // alone.
        Assert.False(cache.TryGet(PoseCache.KeyOf(0.5f + wrap, once: false), new PoseValues[2]));

        // A fresh cache knows no time, zero seconds included.
        Assert.False(new PoseCache(3, 1f).TryGet(PoseCache.KeyOf(0f, once: false), got));
    }

    [Fact]
    public void Threads_storing_and_reading_one_slot_never_see_half_of_another_pose()
    {
        const int parts = 8;
        var cache = new PoseCache(parts, float.PositiveInfinity);
        var wrap = cache.Slots / 60f;
        // Times 1, 1 + wrap, 1 + 2·wrap and 1 + 3·wrap share one slot, so each Put of one pushes
        // out another.
        var times = Enumerable.Range(0, 4).Select(i => 1f + (i * wrap)).ToArray();
        var torn = 0;
        var hits = 0;
        Parallel.For(0, 4, w =>
        {
            var got = new PoseValues[parts];
            for (var i = 0; i < 20000; i++)
            {
                // The offset w starts each worker on a different time, so they compete for the
                // slot with different poses.
                var time = times[(i + w) % times.Length];
                var key = PoseCache.KeyOf(time, once: false);
                if (cache.TryGet(key, got))
                {
                    Interlocked.Increment(ref hits);
                    // PoseFor copies the time in unchanged, so exact comparison is right. Checking
                    // a field from each end of every part catches a pose overwritten while it was
                    // being copied.
                    if (got.Any(p => p.Position.X != time || p.Scale.Z != time))
                    {
                        Interlocked.Increment(ref torn);
                    }
                }
                else
                {
                    cache.Put(key, PoseFor(time, parts));
                }
            }
        });

        Assert.Equal(0, torn);
        // Without at least one hit, the zero count of torn poses would prove nothing.
        Assert.True(hits > 0);
    }

    [Fact]
    public void Bodies_sharing_a_state_and_time_get_the_poses_each_would_work_out_alone()
    {
        // Body 1 copies body 0's poses until a trigger plays the same looping state once through (its
        // last pose is at a time body 0 already looped past); body 2 rests at other values.
        var clip = new AnimationClip("Swing", 0.6f, loop: true)
            .Rotate("Arm", AnimationCurves.Keys((0f, new Vector3(-40, 0, 0)), (0.5f, new Vector3(-150, 10, 25)), (1f, new Vector3(-40, 0, 0))))
            .Move("Body", AnimationCurves.Bounce(new Vector3(0, 0.1f, 0), 2f))
            .Rotate("Body", t => new Vector3(0, 8f * MathF.Sin(t.Phase), 0));

        // Each call builds its own host, scene and controller, but the clip is shared by all
        // calls. The result holds one list per requested body, with 80 frames of local positions
        // and rotations.
        List<(Vector3, Quaternion, Vector3, Quaternion)>[] Run(params int[] which)
        {
            using var host = new HeadlessHost(0.02f);
            host.NewScene();
            var c = new AnimatorController("Shared").AddState("Swing", clip).AddTrigger("Again", "Swing");
            var bodies = which.Select(i =>
            {
                var root = new GameObject("Unit");
                var body = new GameObject("Body", root.Transform);
                body.Transform.LocalPosition = new Vector3(0, i == 2 ? 1.5f : 1f, 0);
                var arm = new GameObject("Arm", body.Transform);
                arm.Transform.LocalRotation = Rotations.Euler(0, i == 2 ? 30f : 0f, 0);
                var anim = root.AddComponent<Animator>();
                anim.Controller = c;
                return (Index: i, Anim: anim, Body: body.Transform, Arm: arm.Transform);
            }).ToList();

            var seen = which.Select(_ => new List<(Vector3, Quaternion, Vector3, Quaternion)>()).ToArray();
            for (var f = 0; f < 80; f++)
            {
                // Chosen by Index, not by place in the list, so body 1 also gets its trigger when
                // it runs alone. By then 20 frames of 0.02 s have passed, 0.4 s into the 0.6 s
                // clip.
                foreach (var b in bodies.Where(b => b.Index == 1 && f == 20))
                {
                    b.Anim.SetTrigger("Again");
                }

                host.RunFrames(1);
                for (var k = 0; k < bodies.Count; k++)
                {
                    seen[k].Add((bodies[k].Body.LocalPosition, bodies[k].Body.LocalRotation, bodies[k].Arm.LocalPosition, bodies[k].Arm.LocalRotation));
                }
            }

            return seen;
        }

        var together = Run(0, 1, 2);
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(Run(k)[0], together[k]);
        }

        // The bodies must really diverge; if they all moved alike, a pose handed to the wrong body
        // would go unnoticed above.
        Assert.NotEqual(together[0], together[1]);
        Assert.NotEqual(together[0], together[2]);
    }
}
