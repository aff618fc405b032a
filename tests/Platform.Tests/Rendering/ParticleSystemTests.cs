/*
 * Checks particle playback by stepping a headless host in fixed 0.02 s frames and reading the
 * state between steps, so expected values follow from frame counts. A test opens a scene first,
 * then builds an emitter, mostly through Burst, and starts it with Play or by play-on-awake. Two
 * flags are told apart throughout: IsEmitting ends with the emission cycle, while IsPlaying holds
 * until the last live particle has gone. Lifetimes and durations are chosen so that one of the two
 * clearly outlasts the other.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds an emitter whose one burst is due at time 0. The settings go in after AddComponent,
    /// so play-on-awake has to respect values assigned later in the same frame.
    /// </summary>
    private static ParticleSystem Burst(int count, float duration, float lifetime, bool playOnAwake = false)
    {
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Duration = duration;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = 2f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_effect_finishes_once()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var ps = Burst(20, duration: 0.5f, lifetime: 1f);
        var finished = 0;
        ps.Finished += _ => finished++;
        ps.Play();
        Assert.True(ps.IsPlaying);
        // Play emits the time 0 burst at once; no frame has run yet.
        Assert.Equal(20, ps.ParticleCount);
        Assert.Equal(0.5f, ps.Duration);

        // 0.6 s is past the 0.5 s cycle but short of the 1 s lifetime, so emission is over while
        // all 20 particles keep the effect playing.
        host.RunSeconds(0.6f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);

        // Now 1.1 s in, past the 1 s lifetime: the last particles die and Finished is raised.
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(1, finished);
        host.RunSeconds(1f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_the_cycle()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var ps = Burst(5, duration: 0.2f, lifetime: 0.5f);
        // Gravity keeps the velocities changing, so the position comparison would also catch a
        // frozen age with running motion.
        ps.GravityModifier = 1f;
        ps.Play();
        host.RunFrames(3);
        var before = ps.Live.ToArray();
        var time = ps.Time;

        Time.TimeScale = 0f;
        // Ten times the 0.5 s lifetime: if any unscaled time leaked in, the particles would be
        // gone.
        host.RunSeconds(5f);
        Assert.Equal(before.Length, ps.ParticleCount);
        Assert.Equal(time, ps.Time);
        Assert.True(ps.IsPlaying);
        Assert.Equal(before.Select(p => p.Position), ps.Live.ToArray().Select(p => p.Position));

        Time.TimeScale = 1f;
        // With the 0.06 s before the freeze this makes 0.66 s of game time, beyond both cycle and
        // lifetime, so the effect resumes and ends.
        host.RunSeconds(0.6f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_looping_keeps_playing()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var go = new GameObject("Fire");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.EmissionRate = 50f;
        // Longer than the whole test, so no particle dies and the live count equals the number
        // emitted.
        ps.StartLifetime = 10f;
        ps.Play();
        host.RunSeconds(1f);
        // 50 per second for 1 s gives 50; the range leaves room for rounding at the frame edges.
        Assert.InRange(ps.ParticleCount, 48, 51);
        Assert.False(ps.IsEmitting);

        // Clearing removes the live particles, so playing ends at once and the looped count below
        // starts from zero.
        ps.Stop(clear: true);
        Assert.False(ps.IsPlaying);
        ps.Looping = true;
        ps.Play();
        // Two and a half cycles at 50 per second give about 125, which only holds if emission
        // carries on across the loop points.
        host.RunSeconds(2.5f);
        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 120, 126);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_the_stop_action_runs()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        // The 5 s cycle is far from over when Stop is called, so it is Stop that ends the
        // emission.
        var ps = Burst(10, duration: 5f, lifetime: 0.3f);
        ps.StopAction = ParticleStopAction.Destroy;
        ps.Play();
        host.RunFrames(2);
        ps.Stop();
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // The particles are 0.44 s old by now, past their 0.3 s lifetime; the stop action waits
        // for them instead of running inside Stop.
        host.RunSeconds(0.4f);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Play_on_awake_replays_whenever_the_object_is_shown_again()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var ps = Burst(4, duration: 0.1f, lifetime: 0.1f, playOnAwake: true);
        Assert.True(ps.IsPlaying);
        // Unlike an explicit Play, play-on-awake leaves the time 0 burst to the first frame.
        Assert.Equal(0, ps.ParticleCount);
        host.RunFrames(1);
        Assert.Equal(4, ps.ParticleCount);
        host.RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);

        // Hiding and showing within one frame is enough to restart the finished effect.
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.RunFrames(1);
        Assert.Equal(4, ps.ParticleCount);

        // Turned off right after being added: it never starts by itself.
        var quiet = Burst(4, duration: 0.1f, lifetime: 0.1f, playOnAwake: false);
        Assert.False(quiet.IsPlaying);
        host.RunFrames(3);
        Assert.Equal(0, quiet.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var ps = Burst(1, 1f, 1f);
        // Both start colours are white, so the colours expected below come from the lifetime
        // gradient alone.
        ps.StartColor = ps.StartColorAlt = Color.White;
        ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 0f, 0f, 0f) };
        ps.StartSize = 2f;
        ps.SizeAtEnd = 0f;
        ps.Play();
        var p = ps.Live[0];
        // Halfway from (1, 1, 1, 1) to (1, 0, 0, 0), with alpha blended like the other channels.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), ps.ColorAt(p, 0.5f));
        Assert.Equal(1f, ps.SizeAt(p, 0.5f), 4);
        Assert.Equal(Color.White, ps.ColorAt(p, 0f));
    }

    [Fact]
    public void Cone_emitters_fly_along_the_forward_axis()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var ps = Burst(200, 1f, 5f);
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 10f;
        ps.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // forward = +X
        ps.Play();
        foreach (var p in ps.Live.ToArray())
        {
            // The dot product of two unit vectors is the cosine of their angle, so a larger value
            // means a narrower angle. The extra half degree over ConeAngle absorbs rounding.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) > MathF.Cos(10.5f * Rotations.Deg2Rad));
        }
    }
}
