using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// A particle effect: bursts and a continuous rate over a cycle of <see cref="Duration"/> seconds, looping or
/// not. Particles live in game time (a time scale of 0 freezes them), draw in one batch per effect, and use the
/// cosmetic random source so effects never change a battle.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 GravityVector = new(0f, -9.81f, 0f);
    private static Material? defaultMaterial;

    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing;
    private bool playPending;
    private bool emitting;
    private float time;
    private float delayLeft;
    private float emitDebt;
    private int nextBurst;
    private bool finishedRaised = true;
    private Vector3 lastPosition;

    /// <summary>Length of one cycle in seconds; pools return an effect after it.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Starts playing whenever the object becomes active (pooled effects replay on spawn).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(5f, 5f);
    public FloatRange StartSize { get; set; } = new(0.3f, 0.3f);

    /// <summary>Start rotation in degrees (billboards turn about the view axis, meshes about a random axis).</summary>
    public FloatRange StartRotation { get; set; } = new(0f, 0f);

    /// <summary>Degrees per second of turning.</summary>
    public FloatRange Spin { get; set; } = new(0f, 0f);

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color StartColorAlt { get; set; } = Color.White;

    /// <summary>Colour multiplier over life, keys evenly spaced from birth to death; empty keeps the start colour.</summary>
    public Color[] ColorOverLifetime { get; set; } = Array.Empty<Color>();

    /// <summary>Size multiplier at birth and at death, linear between.</summary>
    public float SizeAtStart { get; set; } = 1f;

    public float SizeAtEnd { get; set; } = 1f;

    /// <summary>Speed multiplier at birth and at death, linear between (below 1 slows particles down).</summary>
    public float SpeedAtStart { get; set; } = 1f;

    public float SpeedAtEnd { get; set; } = 1f;

    /// <summary>Multiple of gravity (9.81 down) acting on particles; negative rises.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    public float ShapeRadius { get; set; }

    /// <summary>Half-angle in degrees of a cone emitter.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles stay where they were born when the emitter moves (true), or move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Mesh of each particle in mesh mode.</summary>
    public Mesh? ParticleMesh { get; set; }

    /// <summary>Material of the particles; billboards default to a soft round unlit sprite.</summary>
    public Material? Material { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Playing, or about to start (shown with play on awake, it starts at its next update).</summary>
    public bool IsPlaying => playing || (playPending && PlayOnAwake);

    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The effect played out: emission over and every particle gone (or stopped with clearing).</summary>
    public event Action<ParticleSystem>? Finished;

    /// <summary>The sprite billboards use when no material is set.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material("Particle", Color.White, SoftDot())
    {
        Unlit = true,
        Transparent = true,
        CastShadows = false,
    };

    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    internal Material EffectiveMaterial => Material ?? DefaultMaterial;

    /// <summary>Starts the effect from the beginning of its cycle; does nothing while it is already playing.</summary>
    public void Play()
    {
        playPending = false;
        if (playing)
        {
            return;
        }

        playing = true;
        emitting = true;
        finishedRaised = false;
        time = 0f;
        delayLeft = StartDelay;
        emitDebt = 0f;
        nextBurst = 0;
        Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        lastPosition = Transform.Position;
        if (delayLeft <= 0f)
        {
            EmitBursts(0f);
        }
    }

    /// <summary>Stops making particles; live ones finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playPending = false;
        emitting = false;
        if (clear)
        {
            count = 0;
        }

        if (count == 0)
        {
            Finish();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Makes <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < n; i++)
        {
            Spawn(origin, rot);
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of game time; the frame loop calls it from Update.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (!WorldSpace)
        {
            // Local space: carry live particles along with the emitter.
            var pos = Transform.Position;
            var moved = pos - lastPosition;
            lastPosition = pos;
            for (var i = 0; i < count; i++)
            {
                particles[i].Position += moved;
            }
        }

        if (emitting)
        {
            Advance(dt);
        }

        var g = GravityVector * GravityModifier * dt;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }

            var t = p.Age / p.Lifetime;
            var speedMul = SpeedAtStart + ((SpeedAtEnd - SpeedAtStart) * t);
            p.Velocity += g;
            p.Position += p.Velocity * (speedMul * dt);
            p.Rotation += p.Spin * dt;
        }

        if (playing && !emitting && count == 0)
        {
            Finish();
        }
    }

    /// <summary>Colour of a particle of age fraction <paramref name="t"/>.</summary>
    internal Color ColorAt(in Particle p, float t)
    {
        var keys = ColorOverLifetime;
        if (keys.Length == 0)
        {
            return p.Color;
        }

        if (keys.Length == 1)
        {
            return p.Color * keys[0];
        }

        var x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return p.Color * Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    internal float SizeAt(in Particle p, float t) => p.Size * (SizeAtStart + ((SizeAtEnd - SizeAtStart) * t));

    protected override void OnEnable()
    {
        RenderSystem.Of(this).Particles.Add(this);

        // Start at the next update, so settings made right after adding the component (or after a pool
        // hands the object out) are in place when the first particles are made.
        playPending = PlayOnAwake;
    }

    protected override void OnDisable()
    {
        RenderSystem.Of(this).Particles.Remove(this);
        count = 0;
        playing = false;
        playPending = false;
        emitting = false;
        finishedRaised = true;
    }

    /// <summary>An effect reads only its own place, which writes a held pose of a unit it rides on first.</summary>
    protected internal override bool UpdateTouchesPoses => false;

    protected override void Update()
    {
        if (playPending)
        {
            playPending = false;
            if (PlayOnAwake)
            {
                Play();
            }
        }

        Simulate(Timing.Time.DeltaTime);
    }

    private void Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            dt = -delayLeft;
            delayLeft = 0f;
            EmitBursts(0f);
        }

        var duration = MathF.Max(Duration, 1e-3f);
        while (dt > 0f && emitting)
        {
            var step = MathF.Min(dt, duration - time);
            time += step;
            dt -= step;
            EmitBursts(time);
            emitDebt += EmissionRate * RenderSettings.ParticleShare * step;
            var n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);

            if (time >= duration - 1e-6f)
            {
                if (Looping)
                {
                    time = 0f;
                    nextBurst = 0;
                    EmitBursts(0f);
                }
                else
                {
                    time = duration;
                    emitting = false;
                }
            }
        }
    }

    /// <summary>Emits every burst not yet emitted whose time is at or before <paramref name="upTo"/>.</summary>
    private void EmitBursts(float upTo)
    {
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= upTo)
        {
            // Low quality makes half the particles (at least one, so an effect still shows).
            var c = Bursts[nextBurst].Count;
            Emit(c <= 1 ? c : Math.Max(1, (int)MathF.Round(c * RenderSettings.ParticleShare)));
            nextBurst++;
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        if (count >= MaxParticles)
        {
            return;
        }

        if (count == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        }

        var rnd = GameRandom.Cosmetic;
        Vector3 dir;
        Vector3 start;
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                var half = Math.Clamp(ConeAngle, 0f, 180f) * Rotations.Deg2Rad;
                var cosT = 1f - (rnd.Value * (1f - MathF.Cos(half)));
                var sinT = MathF.Sqrt(MathF.Max(0f, 1f - (cosT * cosT)));
                var phi = rnd.Value * MathF.PI * 2f;
                dir = Vector3.Transform(new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT), rotation);
                var disc = rnd.InsideUnitCircle() * ShapeRadius;
                start = origin + Vector3.Transform(new Vector3(disc.X, disc.Y, 0f), rotation);
                break;
            }

            case EmitterShape.Volume:
            {
                var off = rnd.InsideUnitSphere() * ShapeRadius;
                start = origin + off;
                dir = off.LengthSquared() > 1e-8f ? Vector3.Normalize(off) : rnd.OnUnitSphere();
                break;
            }

            default:
                dir = rnd.OnUnitSphere();
                start = origin + (dir * ShapeRadius);
                break;
        }

        particles[count++] = new Particle
        {
            Position = start,
            Velocity = dir * StartSpeed.Pick(rnd),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(rnd)),
            Size = StartSize.Pick(rnd),
            Rotation = StartRotation.Pick(rnd),
            Spin = Spin.Pick(rnd),
            SpinAxis = rnd.OnUnitSphere(),
            Color = Color.Lerp(StartColor, StartColorAlt, rnd.Value),
        };
    }

    private void Finish()
    {
        playing = false;
        emitting = false;
        if (finishedRaised)
        {
            return;
        }

        finishedRaised = true;
        Finished?.Invoke(this);
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }

    private static Texture SoftDot()
    {
        const int n = 32;
        var t = Texture.Generate(n, n, static (x, y) =>
        {
            var dx = ((x + 0.5f) / n * 2f) - 1f;
            var dy = ((y + 0.5f) / n * 2f) - 1f;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            var a = Math.Clamp(1f - d, 0f, 1f);
            return new Color(1f, 1f, 1f, a * a * (3f - (2f * a)));
        }, "ParticleDot");
        t.Repeat = false;
        return t;
    }
}
