/*
 * Registers the templates for machine explosions, hit sparks, wreck smoke, wrecks and the grave.
 * Register runs its body once and stores a build delegate under each name; the machine builder
 * later fetches effects and wrecks by those names. One-shot effects go through Burst and
 * plane-shaped wrecks through Wreck, while the rest are put together in their own delegates. The
 * fire and smoke materials are created on first use and then shared.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// Explosions, smoke, the dragon's hit sparks, the wrecks machines leave and the grave of a ragdoll.
/// Pooled effects return themselves; wrecks are plain objects that stay where they fall.
/// </summary>
public static class MachineEffects
{
    /// <summary>Fire and smoke where a machine dies; returns itself.</summary>
    public const string Explosion = "MachineExplosion";

    /// <summary>A burning wreck's smoke, parented to the wreck by the vehicle's death.</summary>
    public const string WreckSmoke = "WreckSmoke";

    /// <summary>Embers where a blow lands on a dragon.</summary>
    public const string DragonHit = "DragonHitEffect";

    /// <summary>Metal splinters where a blow lands on a machine.</summary>
    public const string MetalHit = "MetalHit";

    /// <summary>
    /// Template names for wrecks. A machine's record holds its wreck as such a name, and the
    /// builder looks it up, so a changed value must still match its registration.
    /// </summary>
    public const string PlaneWreck = "PlaneWreck";
    public const string BomberWreck = "BomberWreck";
    public const string DragonWreck = "DragonWreck";
    public const string GunshipWreck = "GunshipWreck";
    public const string ShipWreck = "ShipWreck";

    /// <summary>The grave a ragdoll leaves.</summary>
    public const string Grave = "Qabar";

    /// <summary>
    /// Shared by the effects that use them; editing one changes its look everywhere.
    /// </summary>
    private static Material? fire, smoke;
    private static bool registered;

    public static void Register()
    {
        // Each machine's registration calls this again, so the flag keeps the templates from being
        // registered twice.
        if (registered)
        {
            return;
        }

        registered = true;
        Templates.Register(Explosion, go =>
        {
            // Fire sits on the root and lives at most 0.7; the smoke below lives up to 2.2, so it
            // outlasts the flash. The negative gravity makes both rise.
            Burst(go, Fire, 40, new FloatRange(0.35f, 0.7f), new FloatRange(4f, 9f), new FloatRange(0.6f, 1.2f), new Color(1f, 0.7f, 0.2f), new Color(1f, 0.3f, 0.05f), -0.2f);
            // A child object gives the smoke its own particle system, with material and timing
            // separate from the fire's.
            Burst(new GameObject("Smoke", go.Transform), Smoke, 24, new FloatRange(1.2f, 2.2f), new FloatRange(1f, 3f), new FloatRange(1.2f, 2.2f), new Color(0.25f, 0.24f, 0.23f, 0.8f), new Color(0.4f, 0.38f, 0.36f, 0.7f), -0.15f);
            var bang = go.AddComponent<AudioSource>();
            bang.Clip = MachineSounds.Explosion;
            bang.SpatialBlend = 1f;
            go.AddComponent<EffectSound>();
            go.AddComponent<DespawnItself>();
        });
        Templates.Register(WreckSmoke, go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            // Looping smoke has no end of its own. At 14 particles a second living 1.5 to 2.5
            // seconds, about 21 to 35 are alive at once.
            ps.Looping = true;
            ps.Duration = 1f;
            ps.EmissionRate = 14f;
            ps.Shape = EmitterShape.Cone;
            ps.ConeAngle = 12f;
            ps.StartLifetime = new FloatRange(1.5f, 2.5f);
            ps.StartSpeed = new FloatRange(1.5f, 3f);
            ps.StartSize = new FloatRange(0.6f, 1f);
            ps.SizeAtEnd = 3f;
            ps.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.75f);
            ps.StartColorAlt = new Color(0.35f, 0.33f, 0.3f, 0.6f);
            ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
            ps.Material = Smoke;
            // The quarter turn about X brings the object's Z axis to the vertical, so the cone
            // does not blow along the ground.
            go.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            var crash = go.AddComponent<AudioSource>();
            crash.Clip = MachineSounds.Crash;
            crash.SpatialBlend = 1f;
            go.AddComponent<EffectSound>();
        });
        // The positive gravity makes embers fall, unlike the explosion's rising fire. The metal
        // splinters below are smaller, faster and shorter-lived, and fall harder at 1.5 against
        // 0.6.
        Templates.Register(DragonHit, go => Burst(go, Fire, 16, new FloatRange(0.3f, 0.6f), new FloatRange(2f, 5f), new FloatRange(0.15f, 0.3f), new Color(1f, 0.55f, 0.1f), new Color(1f, 0.9f, 0.3f), 0.6f));
        Templates.Register(MetalHit, go => Burst(go, Fire, 12, new FloatRange(0.15f, 0.3f), new FloatRange(3f, 7f), new FloatRange(0.06f, 0.14f), new Color(1f, 0.9f, 0.5f), new Color(1f, 0.7f, 0.3f), 1.5f));

        // Length, span and fuselage radius; the bomber reuses the same shape with larger numbers.
        Templates.Register(PlaneWreck, go => Wreck(go, 3.2f, 4f, 0.35f));
        Templates.Register(BomberWreck, go => Wreck(go, 5f, 6.5f, 0.5f));
        // Built from loose, tilted parts instead of Wreck, whose fuselage and wings would not suit
        // a rotor craft. The cabin keeps the team look, so the side stays recognisable.
        Templates.Register(GunshipWreck, go =>
        {
            MachineLooks.Part(go.Transform, "Cabin", Shape.Sphere, MachineLooks.Team, new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1.3f, 2.2f));
            MachineLooks.Part(go.Transform, "Boom", Shape.Cylinder, MachineLooks.Burnt, new Vector3(0f, 0.7f, -1.8f), new Vector3(0.25f, 1f, 0.25f), Rotations.Euler(80f, 10f, 0f));
            MachineLooks.Part(go.Transform, "Blade", Shape.Box, MachineLooks.Blade, new Vector3(0.4f, 1.3f, 0.2f), new Vector3(3.2f, 0.05f, 0.25f), Rotations.Euler(0f, 30f, 15f));
        });
        Templates.Register(DragonWreck, go =>
        {
            MachineLooks.Part(go.Transform, "Body", Shape.Sphere, MachineLooks.Team, new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 2.6f));
            MachineLooks.Part(go.Transform, "Neck", Shape.Capsule, MachineLooks.Scale, new Vector3(0.2f, 0.3f, 1.6f), new Vector3(0.4f, 0.6f, 0.4f), Rotations.Euler(90f, 20f, 0f));
            MachineLooks.Part(go.Transform, "Wing", Shape.Box, MachineLooks.Scale, new Vector3(1.3f, 0.2f, 0f), new Vector3(2.4f, 0.05f, 1.4f), Rotations.Euler(0f, 0f, 20f));
            MachineLooks.Part(go.Transform, "Wing2", Shape.Box, MachineLooks.Scale, new Vector3(-1.2f, 0.6f, 0.2f), new Vector3(2.4f, 0.05f, 1.4f), Rotations.Euler(0f, 0f, -50f));
        });
        Templates.Register(ShipWreck, go =>
        {
            // Debris and a fire on the water where the ship goes down.
            for (var i = 0; i < 6; i++)
            {
                // Steps of 1.1 radians put the six pieces at 0 to 5.5, just short of a full turn
                // of 6.28, so none lands on the first. The factors 2.2 and 3 stretch the ring
                // along Z, and each piece is turned 55 degrees further than the one before.
                var a = i * 1.1f;
                MachineLooks.Part(go.Transform, "Debris", Shape.Box, i % 2 == 0 ? MachineLooks.Burnt : MachineLooks.Deck, new Vector3(MathF.Cos(a) * 2.2f, 0.08f, MathF.Sin(a) * 3f), new Vector3(0.8f, 0.12f, 0.4f), Rotations.Euler(0f, a * 50f, 0f));
            }

            var flames = new GameObject("Fire", go.Transform);
            var ps = flames.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.EmissionRate = 24f;
            // Flames start throughout a volume of radius 1.5 instead of one point, which spreads
            // the fire over the middle of the debris ring.
            ps.Shape = EmitterShape.Volume;
            ps.ShapeRadius = 1.5f;
            ps.StartLifetime = new FloatRange(0.6f, 1.2f);
            ps.StartSpeed = new FloatRange(1f, 2.5f);
            ps.StartSize = new FloatRange(0.5f, 1f);
            ps.GravityModifier = -0.3f;
            ps.StartColor = new Color(1f, 0.6f, 0.15f);
            ps.StartColorAlt = new Color(0.3f, 0.28f, 0.26f, 0.8f);
            ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
            ps.Material = Fire;
        });
        Templates.Register(Grave, go =>
        {
            // A flattened sphere centred at 0.05 with height 0.2 leaves a low mound; the stone
            // stands at one end of its long axis.
            MachineLooks.Part(go.Transform, "Mound", Shape.Sphere, MachineLooks.Deck, new Vector3(0f, 0.05f, 0f), new Vector3(0.8f, 0.2f, 1.6f));
            MachineLooks.Part(go.Transform, "Stone", Shape.Box, MachineLooks.Stone, new Vector3(0f, 0.4f, 0.7f), new Vector3(0.5f, 0.7f, 0.12f));
        });
    }

    /// <summary>
    /// Additive blending makes overlapping flames brighter, while the smoke below uses plain
    /// transparency so that it can darken what is behind it. Neither casts shadows.
    /// </summary>
    private static Material Fire => fire ??= new Material("MachineFire_Edit", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Additive = true, CastShadows = false };

    private static Material Smoke => smoke ??= new Material("MachineSmoke_Edit", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Transparent = true, CastShadows = false };

    /// <summary>
    /// Emits all particles at time zero, then lets them grow, slow down and fade out. Life, speed
    /// and size are ranges, and a and b are the two start colours.
    /// </summary>
    private static void Burst(GameObject go, Material material, int count, FloatRange life, FloatRange speed, FloatRange size, Color a, Color b, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        // The system lasts as long as its longest-lived particle: 0.7 for the explosion's fire.
        ps.Duration = life.Max;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = a;
        ps.StartColorAlt = b;
        ps.GravityModifier = gravity;
        ps.SizeAtEnd = 1.8f;
        ps.SpeedAtEnd = 0.2f;
        ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
        ps.Material = material;
    }

    /// <summary>A burnt-out aircraft: its fuselage in the team colour, a broken wing.</summary>
    private static void Wreck(GameObject go, float length, float span, float radius)
    {
        // The capsule is laid along Z and raised by its radius so that it rests on the ground. Its
        // Y scale is half the length: 1.6 for a plane 3.2 long.
        MachineLooks.Part(go.Transform, "Fuselage", Shape.Capsule, MachineLooks.Team, new Vector3(0f, radius, 0f), new Vector3(radius * 2f, length * 0.5f, radius * 2f), Rotations.Euler(90f, 0f, 0f));
        // Centre at a quarter of the span and width of half make the wing run from the middle
        // outwards: 0 to 2 for a span of 4, before its tilt.
        MachineLooks.Part(go.Transform, "Wing", Shape.Box, MachineLooks.Burnt, new Vector3(span * 0.25f, radius, 0.2f), new Vector3(span * 0.5f, 0.08f, length * 0.28f), Rotations.Euler(0f, 8f, -12f));
        // The stub on the other side reaches about 0.23 of the span, 0.92 for a span of 4, so this
        // wing looks torn off.
        MachineLooks.Part(go.Transform, "Stub", Shape.Box, MachineLooks.Burnt, new Vector3(-span * 0.12f, radius, 0.2f), new Vector3(span * 0.22f, 0.08f, length * 0.28f), Rotations.Euler(0f, -5f, 10f));
        MachineLooks.Part(go.Transform, "Fin", Shape.Box, MachineLooks.Burnt, new Vector3(0f, radius * 2.2f, -length * 0.45f), new Vector3(0.08f, radius * 2f, length * 0.18f));
    }
}
