/*
 * Turns a machine record into a registered template and assembles the unit's object when that
 * template is built. Register prepares looks, effects and projectiles first, since Build fetches
 * them by name. Build adds the components, lets the record's model fill a MachineBuild, then wires
 * weapon, levels, tracks, deck spots and death handlers from what the model left there. WireShot
 * and Rig handle the parts that depend on muzzles and wheels, so they must run after the model.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// Builds any machine from its record: the battle's component set, its body and colliders by family,
/// the model, the wheel rig of cars (checked against the model), sounds and death effects.
/// </summary>
public static class MachineBuilder
{
    /// <summary>The track frames every tracked vehicle steps through.</summary>
    private static Texture[]? trackFrames;

    /// <summary>
    /// Called for each kind; the looks and effects steps return at once after their first run. The
    /// required "EffectPoint" child is the one Build creates, so renaming it there breaks this
    /// check.
    /// </summary>
    public static Template Register(MachineKind kind)
    {
        MachineLooks.Register();
        MachineEffects.Register();
        MachineProjectiles.Register();
        return Templates.Register(new Template(kind.Name, root => Build(root, kind)).RequireChild("EffectPoint"));
    }

    public static void Build(GameObject root, MachineKind kind)
    {
        var b = new MachineBuild(root, kind);
        // Both flying families share this flag, which decides the drag, the altitude hold and
        // where the engine sound is played.
        var air = kind.Family is NPCTypes.AirWithContinueFire or NPCTypes.AirWithStaticFire;

        // Catalog numbers first: a level's unit must hold them when its state machine sets it up.
        root.AddComponent<AttributesSetter>();
        var state = root.AddComponent<NPCStateManager>();
        state.UpdateDelay = kind.UpdateDelay;
        var behaviour = root.AddComponent<NPCBehaviour>();
        behaviour.SearchDelay = kind.SearchDelay;
        behaviour.StrafeRange = kind.StrafeRange;
        behaviour.AttackerAngle = kind.AttackerAngle;
        behaviour.Clip = kind.Clip;
        // Aircraft get no idle loop here because their engine clip goes to a separate source
        // further down; setting both would give the clip two players.
        if (!air)
        {
            behaviour.defaultIdle = kind.Engine;
        }

        var mover = root.AddComponent<NPCMovement>();
        mover.MoveUp = kind.Climb;
        mover.RotateSpeed = kind.RotateSpeed;
        root.AddComponent<NPCAnimator>();
        var weapon = root.AddComponent<NPCWeapon>();
        weapon.Weapon = kind.WeaponMode;
        weapon.AttackSound = kind.AttackSound;
        var type = root.AddComponent<NPCBehaviourType>();
        type.Type = kind.Family;
        type.Tier = kind.Tier;
        type.DeadEffect = kind.Death;
        type.moveUpTime = kind.MoveUpTime;
        type.AttackRotateSpeed = kind.AttackRotateSpeed;
        type.rotatespeed = kind.RotateSpeed;
        type.RetreatPointOffset = kind.RetreatPointOffset;
        type.retreatCoolDown = kind.RetreatCoolDown;
        type.ApplyTorqueOnDead = kind.SpinWreck;
        type.DeadReplacement = kind.Wreck != null ? Templates.Get(kind.Wreck) : null;
        type.BloodEffect = Templates.Get(kind.Style == MachineAnimations.Style.Wings ? MachineEffects.DragonHit : MachineEffects.MetalHit);
        type.DragonHitEffectParticle = Templates.Get(MachineEffects.DragonHit);
        // Cars leave lasting smoke here, and their explosion is spawned by the death handler at
        // the end of this method; other families explode through this field.
        type.Particle = Templates.Get(kind.Family == NPCTypes.Cars ? MachineEffects.WreckSmoke : MachineEffects.Explosion);
        var events = root.AddComponent<NPCEvents>();

        var body = root.AddComponent<Rigidbody>();
        body.Mass = kind.Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        root.AddComponent<Animator>().Controller = MachineAnimations.For(kind.Style);

        // The pivot must exist before the model runs, because parts hang under it, and its name
        // must be the one the animation clips address.
        b.Body = MachineLooks.Pivot(root.Transform, MachineAnimations.Body, Vector3.Zero);
        var effectPoint = new GameObject("EffectPoint", root.Transform);
        b.EffectPoint = effectPoint;
        // Fills the build's lists and optional parts. Code that reads them has to stay below this
        // call: the arrays made from the lists are copies, so a level or muzzle added later would
        // not reach the components.
        kind.Model(b);
        WireShot(b, weapon);
        // Read back from the build rather than from the local variable, so a model that assigns
        // its own effect point is respected.
        type.EffectPoint = b.EffectPoint;
        type.ChildThrowing = b.Turret;
        behaviour.Levels = b.Levels.ToArray();
        UnitLooks.AddMarker(root, kind.BadgeHeight);

        if (air)
        {
            // Nothing holds a flyer but its engine: knocks would otherwise drift and spin it for good.
            body.Drag = 1f;
            body.AngularDrag = 8f;
            root.AddComponent<AltitudeHold>();

            // Only the flight sound's own source: the engine never stops the shots' sounds.
            var engine = new GameObject("EngineSound", root.Transform);
            var engineSource = engine.AddComponent<AudioSource>();
            engineSource.SpatialBlend = 1f;
            engineSource.Volume = 0.5f;
            var sound = engine.AddComponent<AirPlaneMoveSound>();
            sound.Source = engineSource;
            sound.EngineSound = kind.Engine;
        }

        // Wheels are checked and rigged for this family alone; a wheel table on another family is
        // ignored.
        if (kind.Family == NPCTypes.Cars)
        {
            Rig(b, body);
        }

        // Tracks are recognised by what the model added, not by family. The frames are generated
        // for the first tracked vehicle and shared by later ones.
        if (b.Tracks.Count > 0)
        {
            mover.TankTrack = true;
            mover.Track = trackFrames ??= MachineLooks.TrackFrames();
            mover.TrackMat = b.Tracks.ToArray();
        }

        // Both conditions must hold: patrolling aircraft of the other flying family get no
        // Airfield.
        if (kind.Family == NPCTypes.AirWithContinueFire && kind.Tier == AirForceTier.PatrolingAttack)
        {
            root.AddComponent<Airfield>();
        }

        if (b.Spots.Count > 0)
        {
            root.AddComponent<CarrierAirWing>().Spots = b.Spots.ToArray();
        }

        // The sinking component is added at the moment of death, so a living ship carries none. It
        // moves the animated body pivot as its hull.
        if (kind.Family == NPCTypes.Ships)
        {
            events.OnDead += () => root.AddComponent<SinkingHull>().Hull = b.Body;
        }

        if (b.Breath != null)
        {
            // The dragon breathes fire while it attacks and stops when it looks for a new target.
            var breath = b.Breath;
            // Starts hidden so that a newly built dragon shows no fire before its first attack;
            // death also hides it, since no new search may follow.
            breath.SetActive(false);
            events.OnStartAttacking += () => breath.SetActive(true);
            events.OnStartSearching += () => breath.SetActive(false);
            events.OnDead += () => breath.SetActive(false);
        }

        // The handler reads the position when the unit dies, so sound and explosion appear where
        // it fell, not where it was built.
        var death = kind.DeathSound;
        events.OnDead += () =>
        {
            AudioSource.PlayClipAtPoint(death, root.Transform.Position);
            if (kind.Family == NPCTypes.Cars)
            {
                var pool = PoolManager.Pools[NPCManager.ProjectilesPool];
                pool.Spawn(Templates.Get(MachineEffects.Explosion), root.Transform.Position, Quaternion.Identity);
            }
        };
    }

    /// <summary>
    /// Copies the record's shot settings to the weapon. A kind without a shot keeps the weapon's
    /// own defaults. Muzzles serve as origin for both projectile and spark, so the two lists match
    /// index by index.
    /// </summary>
    private static void WireShot(MachineBuild b, NPCWeapon w)
    {
        var shot = b.Kind.Shot;
        if (shot == null)
        {
            return;
        }

        w.BulletPrefab = Templates.Find(shot.Projectile);
        w.spark = shot.Spark != null ? Templates.Find(shot.Spark) : null;
        w.ProjectileOrigin = b.Muzzles.ToArray();
        w.SparkOrigin = b.Muzzles.ToArray();
        w.LookAtObject = b.AimPivot;
        w.UseStatic = shot.UseStatic;
        w.Force = shot.Force;
        w.OriginOffset = shot.OriginOffset;
        w.SequencialShootingDelay = shot.SequencialShootingDelay;
        w.delayDeactivetime = shot.FlashTime;
    }

    /// <summary>The wheel rig: every wheel of the table must be in the model; the colliders are built from them.</summary>
    private static void Rig(MachineBuild b, Rigidbody body)
    {
        var kind = b.Kind;
        // An empty table would otherwise produce a car without wheels, so it is reported while the
        // template is built.
        if (kind.WheelTable.Count == 0)
        {
            throw new TemplateException($"Template '{kind.Name}' lacks its required part 'Wheels': its wheel table is empty.");
        }

        b.Wheels.AddRange(WheelsNamed(b, kind.WheelTable));

        var rig = b.Root.AddComponent<CarCreating>();
        rig.rb = body;
        rig.com = MachineLooks.Pivot(b.Root.Transform, "CenterOfMass", new Vector3(0f, 0.3f, 0f));
        // Body, centre of mass and wheels must be set before the colliders are created from them.
        // The centre of mass sits 0.3 above the root.
        rig.Wheels = b.Wheels.ToArray();
        rig.CreateWheelColliders();
    }

    /// <summary>Finds the wheels named in a vehicle's table, failing at once on one the model lacks.</summary>
    public static List<Transform> WheelsNamed(MachineBuild b, IReadOnlyList<string> names)
    {
        // The result keeps the order and length of the names, so a wheel's index in the table is
        // also its index in the rig.
        var wheels = new List<Transform>();
        foreach (var name in names)
        {
            var w = b.Body.FindDeep(name) ?? throw new TemplateException($"Template '{b.Kind.Name}' lacks its required part '{name}' named in its wheel table.");
            // A wheel must also carry its rotator; finding the name alone is not enough.
            if (w.GameObject.GetComponent<ObjectRotator>() == null)
            {
                throw new TemplateException($"Template '{b.Kind.Name}' lacks its required part ObjectRotator on wheel '{name}'.");
            }

            wheels.Add(w);
        }

        return wheels;
    }
}
