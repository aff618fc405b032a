/*
 * Sets up two shells and a fireball as templates, under the string names that Machines puts into
 * Shot.Projectile. Register runs its body once, and each template callback then follows the same
 * path: Body adds physics, audio and the bullet component, the callback sets the flight values,
 * Blast makes the shot explosive, and Part gives it a visible shape. The shells fly straight and
 * the fireball is guided.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using static BattleSim.Content.Units.Machines.MachineLooks;

namespace BattleSim.Content.Units.Machines;

/// <summary>The machines' own shots: tank and naval shells and the dragon's fireball, all pooled.</summary>
public static class MachineProjectiles
{
    public const string TankShell = "TankShell";
    public const string NavalShell = "NavalShell";
    public const string Fireball = "Fireball";

    private static Material? fire;
    private static bool registered;

    public static void Register()
    {
        if (registered)
        {
            return;
        }

        // Set before the work starts, so a call that comes in while templates are being added
        // returns at once instead of adding them twice.
        registered = true;
        // Comes before the local templates because Blast fetches Projectiles.FireBlast from
        // Templates.
        Projectiles.Register();
        Templates.Register(TankShell, go =>
        {
            var b = Body(go, 0.3f, 0.18f);
            b.missileType = NPCProjectileBullet.MissleType.Straight;
            b.speed = 0.9f;
            Blast(b, 3f);
            // The quarter turn about X lays the capsule's longer Y axis (0.2 against 0.16) along
            // Z.
            Part(go.Transform, "Shell", Shape.Capsule, DarkGrey, Vector3.Zero, new Vector3(0.16f, 0.2f, 0.16f), Rotations.Euler(90f, 0f, 0f)).AddComponent<FaceMotion>();
        });
        Templates.Register(NavalShell, go =>
        {
            var b = Body(go, 0.6f, 0.25f);
            b.missileType = NPCProjectileBullet.MissleType.Straight;
            b.speed = 0.7f;
            Blast(b, 4.5f);
            Part(go.Transform, "Shell", Shape.Capsule, MachineLooks.Steel, Vector3.Zero, new Vector3(0.24f, 0.3f, 0.24f), Rotations.Euler(90f, 0f, 0f)).AddComponent<FaceMotion>();
        });
        Templates.Register(Fireball, go =>
        {
            var b = Body(go, 0.1f, 0.4f);
            b.missileType = NPCProjectileBullet.MissleType.Guided;
            b.speed = 14f;
            b.acceleration = 3f;
            b.seekPrecision = 3f;
            b.noise = 1f;
            Blast(b, 3.5f);
            Part(go.Transform, "Core", Shape.Sphere, Fire, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f));
        });
    }

    /// <summary>
    /// Built on the first read and then shared, so a change to this material shows on each fireball
    /// that uses it.
    /// </summary>
    private static Material Fire => fire ??= new Material("Fireball_Edit", new Color(1f, 0.55f, 0.1f)) { Unlit = true, Emission = new Color(1f, 0.4f, 0f), CastShadows = false };

    private static NPCProjectileBullet Body(GameObject go, float mass, float radius)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // With gravity off, a shot does not drop on its own; its path is left to the bullet
        // component.
        rb.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = radius;
        go.AddComponent<Platform.Audio.AudioSource>().SpatialBlend = 1f;
        var b = go.AddComponent<NPCProjectileBullet>();
        b.type = NPCProjectileBullet.BulletType.Bomb;
        return b;
    }

    private static void Blast(NPCProjectileBullet b, float radius)
    {
        b.isExplosive = true;
        b.ExplosionRadius = radius;
        b.ExplosionEffect = Templates.Get(Projectiles.FireBlast);
        b.ExplosionSound = MachineSounds.Explosion;
        b.DestroyTime = 0.1f;
    }
}
