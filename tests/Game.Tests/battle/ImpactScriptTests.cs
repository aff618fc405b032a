/*
 * Lets physics bring bodies into contact with blocks and checks what the touched or falling
 * object's script does. Block supplies the surface with the script under test, Falling supplies a
 * unit free to drop, and half a second of frames is enough for the landing. The recoil test needs
 * no contact: it calls the script directly and reads the body's velocity.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.battle;

public class ImpactScriptTests
{
    /// <summary>A solid block the unit (dropped just above it) lands on.</summary>
    private static GameObject Block<T>(Vector3 at, int layer = 0) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        // The tests centre the block at y = -0.5, so a height of 1 puts its top face at y = 0.
        box.Size = new Vector3(4f, 1f, 4f);
        go.AddComponent<T>();
        return go;
    }

    private static NPCBehaviour Falling(NPCTeams team, Vector3 at)
    {
        var b = Shots.Body(team, at);
        var rb = b.GetComponent<Rigidbody>()!;
        // This replaces whatever constraints the body had, leaving only rotation locked so that
        // the unit can fall upright.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.UseGravity = true;
        return b;
    }

    [Fact]
    public void AKillZoneKillsAUnitWithFullHealth()
    {
        var host = new HeadlessHost();
        Block<InstantDeath>(new Vector3(0f, -0.5f, 0f));
        var unit = Falling(NPCTeams.TeamA, new Vector3(0f, 0.3f, 0f));
        host.RunSeconds(0.5f);
        // Health is still 100, so the kill zone sets the state directly and does not go through
        // damage.
        Assert.Equal((NPCStates.Dead, 100f), (unit.NPC_State!.State, unit.Health));
    }

    [Fact]
    public void ABarrierStopsAUnitSendsItSearchingAndLogsItsNameAndLayer()
    {
        var host = new HeadlessHost();
        Block<CollisionEnter>(new Vector3(0f, -0.5f, 0f));
        var unit = Falling(NPCTeams.TeamB, new Vector3(0f, 0.3f, 0f));
        // A chasing unit with a speed of 5 makes both effects visible: the state must change and
        // the speed must drop to 0.
        unit.NPC_State!.ChangeNPCState(NPCStates.Chase);
        unit.NPC_Mover!.MoveSpeed = 5f;
        using var log = Log.Capture();
        host.RunSeconds(0.5f);
        Assert.Equal((NPCStates.Search, 0f), (unit.NPC_State.State, unit.NPC_Mover.MoveSpeed));
        Assert.True(log.Contains(LogLevel.Info, "名字:unit,层级：11"));
    }

    /// <summary>
    /// The crate has a body and collider but no unit behaviour, so the barrier must cope without
    /// one and still log the name and layer.
    /// </summary>
    [Fact]
    public void ABarrierLeavesScenery()
    {
        var host = new HeadlessHost();
        Block<CollisionEnter>(new Vector3(0f, -0.5f, 0f));
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.6f, 0f);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        using var log = Log.Capture();
        host.RunSeconds(0.5f);
        Assert.True(log.Contains(LogLevel.Info, "名字:Crate,层级：0"));
    }

    /// <summary>
    /// The two blocks differ in layer and place only, so the layer decides which bomb bursts.
    /// </summary>
    [Fact]
    public void AGroundBlastBurstsOnTheGroundOnlyAndHidesItsObject()
    {
        var host = new HeadlessHost();
        var blast = Templates.Register("TestGroundBlast", _ => { });
        var ground = Block<DestroyObject>(new Vector3(0f, -0.5f, 0f), Layers.Ground);
        var shelf = Block<DestroyObject>(new Vector3(10f, -0.5f, 0f));
        GameObject Bomb(Vector3 at)
        {
            var go = new GameObject("Bomb");
            go.Transform.Position = at;
            go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            go.AddComponent<HitGroundBlast>().BLast = blast;
            return go;
        }

        var onGround = Bomb(new Vector3(0f, 0.3f, 0f));
        var onShelf = Bomb(new Vector3(10f, 0.3f, 0f));
        host.RunSeconds(0.5f);
        Assert.False(onGround.ActiveSelf);
        // The bomb is switched off, not destroyed, so its object still exists after the blast.
        Assert.False(onGround.IsDestroyed);
        Assert.True(onShelf.ActiveSelf);
        // Both bombs have landed, yet the pool holds one blast.
        Assert.Equal(1, PoolManager.Pools[NPCManager.ProjectilesPool].CountOf(blast));
        _ = (ground, shelf);
    }

    /// <summary>
    /// The speed gained must not depend on mass. A plain impulse of 1 would move a mass of 40 at
    /// only 0.025.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(40f)]
    public void ARecoilChangesTheBodysSpeedByOneAgainstTheKickersUpAxis(float mass)
    {
        var host = new HeadlessHost();
        var body = new GameObject("Catapult").AddComponent<Rigidbody>();
        body.Mass = mass;
        // Without gravity the kick is the only source of speed.
        body.UseGravity = false;
        body.GameObject.AddComponent<BoxCollider>();
        var arm = new GameObject("Arm", body.Transform);
        arm.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f); // the arm's up axis points along −z, so the kick is +z
        host.RunFrames(1);
        arm.AddComponent<RecoilAction>().RecoilForce(body);
        Assert.Equal(1f, body.Velocity.Length(), 3);
        Assert.Equal(1f, body.Velocity.Z, 3);
    }
}
