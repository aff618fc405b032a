/*
 * Builds the particle systems of the ranged effects in code. Make adds one component to the given
 * object, starts it as a one-shot and lets the case for the requested kind set its emission,
 * motion, colours and material. Bursts emit once at time zero, while the trail, flame and flame
 * smoke switch looping back on and emit at a steady rate. The systems share two lazily created
 * materials, one additive and one blended, so a change to either material shows in each effect
 * that uses it.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units;

/// <summary>The particles of the ranged weapons' effects: flashes, smoke, blasts, flame and caster trails.</summary>
public static class EffectLooks
{
    /// <summary>
    /// Each member has its own case in Make; a new one needs a case too, or its system comes back
    /// with only looping turned off.
    /// </summary>
    public enum Kind
    {
        MuzzleFlash,
        GunSmoke,
        RockBurst,
        FireBlast,
        CasterBurst,
        CasterTrail,
        Flame,
        FlameSmoke,
    }

    /// <summary>
    /// Created on first use and then kept, so the default particle texture is read once; systems
    /// tell themselves apart by their own colours, not by the material.
    /// </summary>
    private static Material? glow;
    private static Material? soft;

    /// <summary>Additive, for fire and magic.</summary>
    public static Material Glow => glow ??= new Material("RangedGlow_Edit", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Additive = true, CastShadows = false };

    /// <summary>Blended, for smoke and dust.</summary>
    public static Material Soft => soft ??= new Material("RangedSmoke_Edit", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, CastShadows = false };

    /// <summary>Adds the particles of <paramref name="kind"/> to <paramref name="go"/>; one-shot effects play at every spawn.</summary>
    public static ParticleSystem Make(GameObject go, Kind kind)
    {
        // One-shot is the starting point, so a case that emits continuously has to set Looping
        // itself. One-shot cases also keep Duration at or above their longest StartLifetime, as
        // with 0.15 against 0.14 for the muzzle flash.
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        switch (kind)
        {
            // Has no colour ramp: the sparks go out by shrinking, within 0.14 seconds at most.
            case Kind.MuzzleFlash:
                ps.Duration = 0.15f;
                ps.Bursts.Add(new ParticleBurst(0f, 12));
                ps.Shape = EmitterShape.Cone;
                ps.ConeAngle = 20f;
                ps.StartLifetime = new FloatRange(0.06f, 0.14f);
                ps.StartSpeed = new FloatRange(4f, 9f);
                ps.StartSize = new FloatRange(0.25f, 0.5f);
                ps.StartColor = Palette.FlameCore;
                ps.StartColorAlt = Palette.Flame;
                ps.SizeAtEnd = 0.3f;
                ps.Material = Glow;
                break;
            // Negative gravity lets the puffs drift upward while they slow and swell; the ramp
            // ends at alpha 0 so they thin out instead of vanishing at full size.
            case Kind.GunSmoke:
                ps.Duration = 1.2f;
                ps.Bursts.Add(new ParticleBurst(0f, 10));
                ps.Shape = EmitterShape.Cone;
                ps.ConeAngle = 30f;
                ps.StartLifetime = new FloatRange(0.7f, 1.2f);
                ps.StartSpeed = new FloatRange(0.8f, 2.2f);
                ps.StartSize = new FloatRange(0.3f, 0.55f);
                ps.SizeAtEnd = 3f;
                ps.SpeedAtEnd = 0.1f;
                ps.GravityModifier = -0.05f;
                ps.StartColor = new Color(0.85f, 0.85f, 0.82f, 0.7f);
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
                ps.Material = Soft;
                break;
            // Positive gravity pulls this dust back down, unlike the smoke and fire kinds, and two
            // start colours vary the stone tint.
            case Kind.RockBurst:
                ps.Duration = 1.2f;
                ps.Bursts.Add(new ParticleBurst(0f, 26));
                ps.Shape = EmitterShape.Sphere;
                ps.StartLifetime = new FloatRange(0.6f, 1.1f);
                ps.StartSpeed = new FloatRange(2f, 7f);
                ps.StartSize = new FloatRange(0.4f, 0.9f);
                ps.SizeAtEnd = 2.2f;
                ps.SpeedAtEnd = 0.1f;
                ps.GravityModifier = 0.4f;
                ps.StartColor = new Color(0.6f, 0.54f, 0.45f, 0.85f);
                ps.StartColorAlt = new Color(0.45f, 0.42f, 0.38f, 0.85f);
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
                ps.Material = Soft;
                break;
            // The ramp runs from white through orange to a transparent dark grey, so the fireball
            // cools as it spreads and rises.
            case Kind.FireBlast:
                ps.Duration = 1f;
                ps.Bursts.Add(new ParticleBurst(0f, 40));
                ps.Shape = EmitterShape.Sphere;
                ps.StartLifetime = new FloatRange(0.35f, 0.8f);
                ps.StartSpeed = new FloatRange(4f, 10f);
                ps.StartSize = new FloatRange(0.8f, 1.6f);
                ps.SizeAtEnd = 2.5f;
                ps.SpeedAtEnd = 0.05f;
                ps.GravityModifier = -0.3f;
                ps.StartColor = Palette.FlameCore;
                ps.StartColorAlt = Palette.Blast;
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 0.5f, 0.2f, 0.8f), new Color(0.3f, 0.3f, 0.3f, 0f) };
                ps.Material = Glow;
                break;
            // Leaves the emitter shape and gravity at the component's defaults.
            case Kind.CasterBurst:
                ps.Duration = 0.6f;
                ps.Bursts.Add(new ParticleBurst(0f, 18));
                ps.StartLifetime = new FloatRange(0.25f, 0.5f);
                ps.StartSpeed = new FloatRange(2f, 5f);
                ps.StartSize = new FloatRange(0.2f, 0.4f);
                ps.StartColor = Palette.CasterBolt;
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
                ps.Material = Glow;
                break;
            // Loops without turning PlayOnAwake off, unlike the flame kinds. Lifetimes of 0.2 to
            // 0.4 seconds at a rate of 40 keep about 8 to 16 particles alive, so the trail stays
            // short.
            case Kind.CasterTrail:
                ps.Looping = true;
                ps.Duration = 1f;
                ps.EmissionRate = 40f;
                ps.StartLifetime = new FloatRange(0.2f, 0.4f);
                ps.StartSpeed = new FloatRange(0.1f, 0.4f);
                ps.StartSize = new FloatRange(0.2f, 0.35f);
                ps.SizeAtEnd = 0.1f;
                ps.StartColor = Palette.CasterBolt;
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
                ps.Material = Glow;
                break;
            // PlayOnAwake is off, so the stream stays silent until something plays it. Speed times
            // lifetime sets the reach, and the low SpeedAtEnd shortens it: at constant speed the
            // range would be 3.2 to 6.6 units.
            case Kind.Flame:
                ps.Looping = true;
                ps.PlayOnAwake = false;
                ps.Duration = 1f;
                ps.EmissionRate = 140f;
                ps.Shape = EmitterShape.Cone;
                ps.ConeAngle = 10f;
                ps.StartLifetime = new FloatRange(0.4f, 0.6f);
                ps.StartSpeed = new FloatRange(8f, 11f);
                ps.StartSize = new FloatRange(0.35f, 0.6f);
                ps.SizeAtEnd = 3.6f;
                ps.SpeedAtEnd = 0.35f;
                ps.GravityModifier = -0.25f;
                ps.StartColor = Palette.FlameCore;
                ps.StartColorAlt = Palette.Flame;
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 0.55f, 0.2f, 0.9f), new Color(0.5f, 0.2f, 0.1f, 0f) };
                ps.Material = Glow;
                break;
            // Waits to be played, like the flame. Its ramp starts as well as ends at alpha 0, so
            // smoke fades in after leaving the emitter rather than covering the fire at its
            // source.
            case Kind.FlameSmoke:
                ps.Looping = true;
                ps.PlayOnAwake = false;
                ps.Duration = 1f;
                ps.EmissionRate = 18f;
                ps.Shape = EmitterShape.Cone;
                ps.ConeAngle = 25f;
                ps.StartLifetime = new FloatRange(0.8f, 1.3f);
                ps.StartSpeed = new FloatRange(2f, 4f);
                ps.StartSize = new FloatRange(0.5f, 0.8f);
                ps.SizeAtEnd = 3f;
                ps.SpeedAtEnd = 0.1f;
                ps.GravityModifier = -0.15f;
                ps.StartColor = Palette.Smoke;
                ps.ColorOverLifetime = new[] { new Color(1f, 1f, 1f, 0f), Color.White, new Color(1f, 1f, 1f, 0f) };
                ps.Material = Soft;
                break;
        }

        // The caller gets the configured component and can start or stop it, which the two kinds
        // with PlayOnAwake off depend on.
        return ps;
    }
}
