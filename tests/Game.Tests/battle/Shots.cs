/*
 * Supplies the pieces that shooting tests combine: registered projectile templates, solid units to
 * be hit and a shooter armed with a chosen template. A test makes a template with Bullet, hands it
 * to Shooter together with a unit from Body, runs the shot and inspects the bullets returned by
 * Live. The templates share one counter for their names, so no two made here register under the
 * same name.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.battle;

/// <summary>Projectile templates and bodies for the shooting tests.</summary>
internal static class Shots
{
    private static int counter;

    /// <summary>
    /// Looked up on each access, so a test gets the pool registered at that moment, not one held
    /// from an earlier test.
    /// </summary>
    public static SpawnPool Pool => PoolManager.Pools[NPCManager.ProjectilesPool];

    /// <summary>A fresh projectile template (a small solid sphere) set up by <paramref name="setup"/>.</summary>
    public static Template Bullet(Action<NPCProjectileBullet>? setup = null, bool gravity = false, bool ray = false)
    {
        // The atomic increment keeps names distinct even when test classes run in parallel: the
        // first call here or in Flash takes 1, the next 2.
        var name = $"TestShot{Interlocked.Increment(ref counter)}";
        return Templates.Register(name, go =>
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.1f;
            rb.UseGravity = gravity;
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            var b = go.AddComponent<NPCProjectileBullet>();
            // Runs before the ray settings, so with ray true the type, missileType and speed
            // chosen by setup are overwritten.
            setup?.Invoke(b);
            if (ray)
            {
                b.type = NPCProjectileBullet.BulletType.None;
                b.missileType = NPCProjectileBullet.MissleType.Straight;
                b.speed = 0f;
                // Must be added before the next line, which looks it up to fill Trail.
                go.AddComponent<BattleSim.Platform.Rendering.LineRenderer>();
                go.AddComponent<rayshoot>().Trail = go.GetComponent<BattleSim.Platform.Rendering.LineRenderer>();
            }
        });
    }

    public static Template Flash() => Templates.Register($"TestFlash{Interlocked.Increment(ref counter)}", _ => { });

    /// <summary>A unit with a solid body on its team's layer, frozen in place.</summary>
    public static NPCBehaviour Body(NPCTeams team, Vector3 at, float health = 100f)
    {
        var b = Units.Make(team, at);
        b.GameObject.Layer = team == NPCTeams.TeamA ? Layers.TeamA : Layers.TeamB;
        var rb = b.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var cap = b.GameObject.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        // Half the height, so the capsule spans y 0 to 1.8 and the unit's origin lies at its feet.
        cap.Center = new Vector3(0f, 0.9f, 0f);
        b.Health = health;
        b.TotalHealth = health;
        return b;
    }

    /// <summary>A shooter facing +z with muzzles under its root, aimed at <paramref name="target"/>.</summary>
    public static NPCBehaviour Shooter(NPCTeams team, NPCBehaviour target, NPCWeapons mode, Template bullet, params Vector3[] muzzles)
    {
        var s = Units.Make(team, Vector3.Zero, NPCTypes.Ranged, mode);
        var w = s.NPC_Weapon!;
        w.BulletPrefab = bullet;
        w.ProjectileOrigin = muzzles.Select((m, i) =>
        {
            var t = new GameObject($"Muzzle{i}", s.Transform).Transform;
            t.LocalPosition = m;
            return t;
        }).ToArray();
        s.Damage = 25f;
        // Called once the template, muzzles and damage are in place, so Init can rely on them.
        w.Init(s);
        s.TargetAI_T = target.Transform;
        s.TargetAI_B = target;
        // Squared: a target 10 units away gives 100, not 10.
        s.distanceToTarget = Vector3.DistanceSquared(s.Transform.Position, target.Transform.Position);
        return s;
    }

    public static List<NPCProjectileBullet> Live() =>
        GameObject.FindObjectsOfType<NPCProjectileBullet>();
}
