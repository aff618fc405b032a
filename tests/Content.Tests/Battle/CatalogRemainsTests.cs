/*
 * Kills one placed unit and follows its remains along a timeline: an archer's limbs fall, rest and
 * sink, and a tank's turret comes off while its hull stays and smokes. Place builds a field whose
 * fight is held back and returns the unit, and each test then calls the death method itself. The
 * run times add up from that call, and several sit just before or after a change, so altering one
 * moves all later checks.
 */
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Units;
using BattleSim.Content.Units.Machines;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Tests.Battle;

/// <summary>What the catalog's own types leave on the field when they die.</summary>
public class CatalogRemainsTests
{
    [Fact]
    public void AShotArchersLimbsComeToRestOnTheGroundThenSinkAndTheBodyIsHidden()
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost();
        var archer = Place(host, RangedUnits.Archer);
        Assert.Equal(RangedUnits.Archer, archer.GameObject.Name);
        var doll = archer.NPC_BehaviourType!.RagDollScript!;
        var parts = doll.rb;
        Assert.Equal(6, parts.Length);
        // Kinematic bodies with their colliders off neither fall nor collide, so the doll can't
        // disturb the living unit.
        Assert.All(parts, p => Assert.True(p.IsKinematic && !p.GetComponent<Collider>()!.Enabled)); // inert while alive
        const float ground = 0f; // the top of the field's ground
        var standing = parts.Max(p => p.Transform.Position.Y);

        archer.Dead();
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        // Just short of 3 s, when the colliders go off: the limbs have had the longest time to
        // settle but are still held up by the ground.
        host.RunSeconds(2.9f);
        Assert.All(parts, p =>
        {
            var box = p.GetComponent<Collider>()!.Bounds;
            var low = box.Min.Y - ground;
            Assert.True(low is > -0.1f and < 0.35f, $"{p.Name}'s lowest point {low} m above the ground"); // on it, not in or above it
            Assert.True(box.Max.Y - ground < 0.75f, $"{p.Name} still stands {box.Max.Y - ground} m tall"); // lying, not upright
            Assert.True(p.Velocity.Length() < 0.3f, $"{p.Name} still moves at {p.Velocity}");
        });
        Assert.True(parts.Max(p => p.Transform.Position.Y) < standing - 0.5f); // the figure has fallen
        Assert.True(archer.GameObject.ActiveSelf);
        Assert.EndsWith("(DEAD)", archer.GameObject.Name);

        // Taken while the limbs still rest, so each one's sinking is measured from its own height,
        // not from a shared level.
        var resting = parts.Select(p => p.Transform.Position.Y).ToArray();
        host.RunSeconds(0.5f); // 3.4 s: colliders off since 3 s, sinking
        Assert.All(parts, p => Assert.False(p.GetComponent<Collider>()!.Enabled));
        for (var i = 0; i < parts.Length; i++)
        {
            Assert.True(parts[i].Transform.Position.Y < resting[i] - 0.3f, $"{parts[i].Name} does not sink: {resting[i]} -> {parts[i].Transform.Position.Y}");
        }
        Assert.True(archer.GameObject.ActiveSelf);
        // Together with the check at 3.4 s, this places the hiding of the body between 3.4 and 3.6
        // s after the death.
        host.RunSeconds(0.2f); // 3.6 s
        Assert.False(archer.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADeadTanksTurretIsFlungAndSinksWhileTheSmokingHullVanishesFiveSecondsLater()
    {
        var host = new HeadlessHost();
        var tank = Place(host, MachineNames.Tank);
        var turret = tank.NPC_BehaviourType!.ChildThrowing!;
        var hull = tank.GameObject;
        host.RunFrames(5);

        tank.DeadCar();
        Assert.Null(turret.Transform.Parent);
        Assert.EndsWith("(DEAD)", hull.Name);
        var smoke = tank.particle!;
        Assert.True(Vector3.Distance(smoke.Position, hull.Transform.Position) < 0.5f); // the wreck smokes where it stands
        Assert.True(smoke.GameObject.ActiveInHierarchy);
        var rb = turret.GetComponent<Rigidbody>()!;
        // Picked while it is still enabled, since the filter would no longer match it after
        // landing. Single also fails if the turret has more than one enabled box.
        var col = turret.GetComponents<Collider>().Single(c => c is BoxCollider { Enabled: true });
        host.RunSeconds(2f);
        Assert.False(col.Enabled); // touched the sinking floor: no longer solid
        Assert.False(rb.UseGravity);
        // Kept as the reference for the slow sinking, which is checked 2.9 s later.
        var y = turret.Transform.Position.Y;
        Assert.InRange(y, -1f, 1.5f); // came down on the field, not flung away or fallen for ever
        Assert.True(hull.ActiveSelf);
        // 4.9 s after the death the hull must still be there; the next run takes it to 5.1 s, when
        // it must be gone.
        host.RunSeconds(2.9f);
        Assert.True(turret.Transform.Position.Y < y, "the turret sinks slowly into the ground");
        Assert.True(hull.ActiveSelf);
        host.RunSeconds(0.2f); // 5.1 s after the death
        Assert.False(hull.ActiveSelf);
    }

    /// <summary>
    /// Puts one unit of the given type in team A's cell 9 against a single opponent in cell 0. The
    /// start delay of 100 s outlasts both tests, so no fighting interferes. The director is set
    /// inside the scene's build callback, so it can be read only after the scene has loaded.
    /// </summary>
    private static NPCBehaviour Place(HeadlessHost host, string type)
    {
        ContentRegistry.RegisterAll();
        BattleDirector? director = null;
        var id = BattleSim.Content.Scenes.AirSeaDemoScene.IdOf(type);
        SceneManager.Register("CatalogRemainsTests", _ => director = BattleField.Build(new BattleSetup { ArmyA = new[] { $"9,{id},1" }, ArmyB = new[] { "0,0,0" }, StartDelay = 100f }));
        host.LoadScene("CatalogRemainsTests");
        host.RunFrames(3);
        var unit = director!.Manager!.TeamA_NPC[0].AI;
        // Makes sure that the id led to the wanted type before a test relies on its parts.
        Assert.Equal(type, unit.GameObject.Name);
        return unit;
    }
}
