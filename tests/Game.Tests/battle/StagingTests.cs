/*
 * Checks side effects of unit behaviour that a player would see: a fire thrower's flame, a part
 * flung off at death and the moving texture of tank tracks. Each test creates a HeadlessHost
 * before its objects, then calls the unit's or mover's methods directly and reads the resulting
 * components. Frames are run only where a test needs time or start-up to pass, so the order of
 * direct calls and frames matters.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Game.Tests.battle;

public class StagingTests
{
    [Fact]
    public void AFireThrowersFlameShowsOnlyInItsAttack()
    {
        // The host is not kept because no frame runs here: every change of the flame comes from
        // the direct calls below.
        _ = new HeadlessHost();
        var m = Units.Manager();
        var unit = Units.Register(m, NPCTeams.TeamA, Vector3.Zero);
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 5));
        var type = unit.NPC_BehaviourType!;
        type.Era = NPCEra.FireThrower;
        type.Flame = new GameObject("Flame", unit.Transform).AddComponent<ParticleSystem>();
        type.Smoke = new GameObject("Smoke", unit.Transform).AddComponent<ParticleSystem>();
        unit.TargetAI_T = enemy.Transform;
        unit.TargetAI_B = enemy;
        // True only when both effect objects are active, so the check after an attack covers flame
        // and smoke together.
        bool Shown() => type.Flame.GameObject.ActiveSelf && type.Smoke.GameObject.ActiveSelf;

        unit.Strafe();
        Assert.False(Shown());
        unit.Attack();
        Assert.True(Shown());
        // Damage puts the flame out, so Attack is called again before Chase and before Search;
        // otherwise those checks would start from a flame already hidden.
        unit.ReceiveDamage(1f);
        Assert.False(Shown());
        unit.Attack();
        unit.Chase();
        Assert.False(Shown());
        unit.Attack();
        unit.Search();
        Assert.False(Shown());
    }

    [Fact]
    public void ADeathByThrowingFlingsTheLookPartAway()
    {
        using var save = new TempSaveFolder();
        var host = new HeadlessHost();
        var m = Units.Manager();
        var unit = Units.Register(m, NPCTeams.TeamA, Vector3.Zero);
        var turret = new GameObject("Turret", unit.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 2, 0);
        unit.NPC_BehaviourType!.ChildThrowing = turret;
        unit.NPC_BehaviourType.DeadEffect = DeadType.ByThrowingChild;
        host.RunFrames(1);
        unit.Dead();
        Assert.Null(turret.Transform.Parent);
        var rb = turret.GetComponent<Rigidbody>()!;
        // Read before another frame runs, so neither gravity nor the constant force has changed it
        // yet: 5 up and 5 backwards for an unrotated unit, which faces +z.
        Assert.Equal(new Vector3(0, 5, -5), rb.Velocity);
        Assert.False(turret.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotNull(turret.GetComponent<BattleSim.Platform.Physics.ConstantForce>());
        Assert.NotNull(unit.GameObject.GetComponent<DeathMovement>());
        // The unit was the one TeamA entry, so zero shows that its death took it off the manager's
        // list.
        Assert.Equal(0, m.TeamACount);
    }

    [Fact]
    public void TrackFramesAdvanceAtMostEveryStepOf0144Seconds()
    {
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("tank");
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<BoxCollider>();
        var mover = go.AddComponent<NPCMovement>();
        var left = new GameObject("L", go.Transform).AddComponent<MeshRenderer>();
        left.Material = new Material("TrackL", Color.White);
        var right = new GameObject("R", go.Transform).AddComponent<MeshRenderer>();
        right.Material = new Material("TrackR", Color.White);
        mover.TankTrack = true;
        // Separate texture objects are needed because the loop below detects an advance by
        // comparing references; a single repeated texture would show no change.
        mover.Track = new[] { Texture.Generate(1, 1, static (_, _) => Color.White, "t0"), Texture.Generate(1, 1, static (_, _) => Color.White, "t1"), Texture.Generate(1, 1, static (_, _) => Color.White, "t2") };
        mover.TrackMat = new[] { left, right };
        mover.MoveSpeed = 1f;
        mover.Init();
        mover.StartMovement(new GameObject("target").Transform, true, false, false);
        // With last starting as null, the first texture put on the track counts as a change too.
        var changes = 0;
        Texture? last = null;
        for (var i = 0; i < 50; i++) // one second of steps
        {
            // Called by hand once per 0.02 s frame, so 50 rounds cover one second. A wait of 0.144
            // s that can end only on a step lasts 0.16 s, or 8 steps, which gives about 6 changes;
            // the accepted range leaves room for that and for the first texture.
            mover.FixedUpdateMe();
            if (left.Material.MainTexture != last)
            {
                changes++;
                last = left.Material.MainTexture;
            }

            host.RunFrames(1);
        }

        Assert.InRange(changes, 6, 8); // 1 / 0.144 ≈ 7
        Assert.Same(left.Material.MainTexture, right.Material.MainTexture);
    }
}
