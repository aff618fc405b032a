/*
 * Runs three timings in turn and prints one line for each: pooled spawning against creating and
 * destroying objects, animator stepping against plain rotation writes, and voice mixing against
 * the length of sound produced. Each timing opens its own headless host with a new scene and
 * disposes it before the next begins, so they share no objects. They all go through Time, which
 * runs an action once unmeasured and measures the second run, so an action must be repeatable.
 */
using System.Diagnostics;
using System.Numerics;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Bench;

/// <summary>Pool, animator and mixer costs, each against a baseline measured in the same run.</summary>
public static class ServicesBench
{
    public static int Run(string[] args)
    {
        _ = args;
        Pool();
        Animation();
        Mixing();
        return 0;
    }

    private static void Pool()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var template = new Template("Shell", go =>
        {
            go.AddComponent<Marker>();
            new GameObject("Trail", go.Transform).AddComponent<Marker>();
            new GameObject("Flash", go.Transform).AddComponent<Marker>();
        });
        const int n = 20000;
        var pool = PoolManager.Pools["Projectiles"];
        // The loops below hold one instance at a time, as each spawn is followed at once by its
        // return, so four preloaded copies are more than the timed loop has in use together.
        pool.Preload(template, 4);

        // The baseline pays for building and tearing down three objects with a Marker on each, at
        // the same positions as the pooled loop, so the two numbers differ only in where the
        // instance comes from and goes.
        var fresh = Time(() =>
        {
            for (var i = 0; i < n; i++)
            {
                GameObject.DestroyImmediate(template.Instantiate(new Vector3(i, 0, 0), Quaternion.Identity));
            }
        });
        var pooled = Time(() =>
        {
            for (var i = 0; i < n; i++)
            {
                pool.Despawn(pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity));
            }
        });
        // Time gives seconds for all n rounds, so times 1e6 over n is microseconds a round: 0.04 s
        // for 20000 rounds prints as 2.00 us.
        Console.WriteLine($"pool: spawn+return {pooled * 1e6 / n:F2} us, create+destroy {fresh * 1e6 / n:F2} us, pooled is {fresh / pooled:F1}x faster");
    }

    private static void Animation()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var clip = new AnimationClip("Walk", 1f, loop: true);
        var names = new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon", "Shield" };
        foreach (var part in names)
        {
            clip.Rotate(part, AnimationCurves.Wave(new Vector3(20, 0, 5)));
        }

        clip.Move("Body", AnimationCurves.Bounce(new Vector3(0, 0.1f, 0), 2));
        var controller = new AnimatorController("Unit") { CrossFade = 0.1f }
            .AddState("Walk", clip)
            .AddState("Damage", new AnimationClip("Damage", 0.3f, false).Rotate("Body", _ => new Vector3(-15, 0, 0)))
            .AddTrigger("Damage");

        const int units = 1000;
        var animators = new Animator[units];
        var allParts = new List<Transform>();
        for (var u = 0; u < units; u++)
        {
            var root = new GameObject("Unit");
            var body = new GameObject("Body", root.Transform).Transform;
            allParts.Add(body);
            // Body comes first in names and already exists as the parent, so only the other seven
            // are created under it. The object names must match the part names used in the clip.
            foreach (var part in names.Skip(1))
            {
                allParts.Add(new GameObject(part, body).Transform);
            }

            animators[u] = root.AddComponent<Animator>();
            animators[u].Controller = controller;
        }

        const int frames = 300;
        // The rotation is computed once a frame and shared, so this measures little beyond 8000
        // transform writes a frame (1000 units of 8 parts), the least an animator could do for the
        // same parts.
        var raw = Time(() =>
        {
            for (var f = 0; f < frames; f++)
            {
                var q = Rotations.Euler(f * 0.1f, 0, 0);
                foreach (var t in allParts)
                {
                    t.LocalRotation = q;
                }
            }
        });
        var animated = Time(() =>
        {
            for (var f = 0; f < frames; f++)
            {
                for (var u = 0; u < units; u++)
                {
                    // Staggers the damage trigger so that it falls on 10 or 11 of the 1000 units
                    // in a frame rather than on all together. Unit 0, for example, gets it in
                    // frames 0, 97, 194 and 291.
                    if ((u + f) % 97 == 0)
                    {
                        animators[u].SetTrigger("Damage");
                    }

                    // Steps by a fixed sixtieth of a second, so 300 frames are 5 s of animation
                    // however long they take to compute. The timed run carries on from the state
                    // the warm-up left.
                    animators[u].Step(1f / 60f);
                }
            }
        });
        Console.WriteLine($"animation: {units} units x {names.Length} parts {animated * 1e3 / frames:F2} ms a frame, plain rotation writes {raw * 1e3 / frames:F2} ms, ratio {animated / raw:F1}x");
    }

    private static void Mixing()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        new GameObject("Ears").AddComponent<AudioListener>();
        var clip = Sound.Tone(Waveform.Saw, 110f, 2f, 0.1f).ToClip("Drone");
        // Fills the mixer to its audible limit. Positions and pitches differ from voice to voice
        // (0.5, 0.52, 0.54 and so on), and looping keeps the voices going through both the warm-up
        // and the timed run.
        for (var i = 0; i < AudioMixer.MaxAudibleVoices; i++)
        {
            var s = new GameObject("Voice").AddComponent<AudioSource>();
            s.Transform.Position = new Vector3(i, 0, 10);
            s.SpatialBlend = 1f;
            s.Loop = true;
            s.Pitch = 0.5f + (i * 0.02f);
            s.Clip = clip;
            s.Play();
        }

        var buffer = new float[2 * 2048];
        // Each block is 2048 sample frames of two floats. The division rounds down: at 48000 Hz,
        // 480000 / 2048 gives 234 blocks.
        var blocks = AudioMixer.OutputSampleRate * 10 / 2048;
        var seconds = Time(() =>
        {
            for (var b = 0; b < blocks; b++)
            {
                AudioMixer.Current.Mix(buffer);
            }
        });
        Console.WriteLine($"mixing: {AudioMixer.MaxAudibleVoices} 3D voices, 10 s of sound in {seconds * 1e3:F1} ms, {10.0 / seconds:F0}x faster than real time");
    }

    /// <summary>
    /// Seconds taken by the second of two runs. The first run takes the cost of JIT compilation and
    /// first-use set-up out of the result.
    /// </summary>
    private static double Time(Action action)
    {
        action();
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    private sealed class Marker : Component
    {
        /// <summary>
        /// Left empty so that the component adds no work of its own to the pool timings.
        /// </summary>
        protected override void OnSpawned()
        {
        }
    }
}
