/*
 * Checks what contact reports contain, who receives them, in which order and how often. A test
 * opens a headless host and a scene, builds bodies through PhysicsScenes, puts ContactRecorder
 * components on the objects of interest, runs simulated time and reads the logs beside the final
 * positions. A recorder has to be attached before the contact happens, since it keeps only what
 * arrives while it is there. The trigger tests also part and rejoin a pair, because an entry marks
 * the start of an overlap and not its duration.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

using Physics = BattleSim.Platform.Physics.Physics;

public class ContactTests
{
    [Fact]
    public void DroppedBallReportsOneCollisionAtGroundLevelAndSettles()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var ground = PhysicsScenes.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var ball = PhysicsScenes.Ball(new Vector3(0, 3, 0));
        var log = ball.GameObject.AddComponent<ContactRecorder>();

        host.RunSeconds(4f);

        var hit = Assert.Single(log.Collisions);
        Assert.Same(ground, hit.GameObject);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 0.05f);
        // The normal points from the other object toward the receiver: up for the ball here, down
        // in the ground's own report below.
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        // Positive although the ball falls, so the value is the other side's velocity minus the
        // receiver's. With gravity near 9.8 the 2.5 m drop ends at about 7 m/s, which leaves a
        // margin over 5.
        Assert.True(hit.RelativeVelocity.Y > 5f, $"relative velocity {hit.RelativeVelocity}");
        var groundHit = Assert.Single(groundLog.Collisions);
        Assert.Same(ball.GameObject, groundHit.GameObject);
        Assert.True(groundHit.Normal.Y < -0.99f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void LayersMaskedOffFromEachOtherPassThroughWhileOthersStillCollide()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Physics.IgnoreLayerCollision(Layers.TeamA, Layers.TeamB);
        PhysicsScenes.Ground();
        var lower = PhysicsScenes.Box(new Vector3(0, 0.5f, 0), Vector3.One, "B", Layers.TeamB);
        var upper = PhysicsScenes.Box(new Vector3(0, 3f, 0), Vector3.One, "A", Layers.TeamA);
        // Control column: TeamA against Default is not masked, so the box dropped here must stop
        // on the lower one, at 1 + 0.5 = 1.5.
        var other = PhysicsScenes.Box(new Vector3(3, 0.5f, 0), Vector3.One, "C", Layers.Default);
        var onTop = PhysicsScenes.Box(new Vector3(3, 3f, 0), Vector3.One, "A2", Layers.TeamA);
        var log = upper.GameObject.AddComponent<ContactRecorder>();

        host.RunSeconds(3f);

        // Asked with the layers swapped, to show that the setting holds for the pair in either
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.TeamB, Layers.TeamA));
        // Both boxes of the masked column end with their centres at 0.5, one inside the other.
        Assert.Equal(0.5f, upper.Transform.Position.Y, 0.03f);
        Assert.Equal(0.5f, lower.Transform.Position.Y, 0.03f);
        Assert.All(log.Collisions, c => Assert.NotSame(lower.GameObject, c.GameObject));
        Assert.Equal(1.5f, onTop.Transform.Position.Y, 0.05f);
        _ = other;
    }

    [Fact]
    public void LayerChangeTakesEffectAtTheNextStepEvenForTouchingBodies()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Physics.IgnoreLayerCollision(Layers.NoUnit, Layers.Ground);
        PhysicsScenes.Ground();
        var ball = PhysicsScenes.Ball(new Vector3(0, 0.5f, 0));
        host.RunSeconds(1f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);

        // The ball is already resting on the ground, so an existing contact has to be dropped as
        // well. A second of free fall is nearly 5 m, well past the -2 checked below.
        ball.GameObject.Layer = Layers.NoUnit;
        host.RunSeconds(1f);
        Assert.True(ball.Transform.Position.Y < -2f, $"y {ball.Transform.Position.Y}");

        // Restoring the pair in the matrix applies to bodies already overlapping too.
        var second = PhysicsScenes.Ball(new Vector3(5, 0.5f, 0), name: "Second");
        host.RunSeconds(0.5f);
        // This call switches the Default and Ground pair off, so the second ball, at rest on the
        // ground until now, drops through it without any change to its own layer.
        Physics.IgnoreLayerCollision(Layers.Default, Layers.Ground);
        host.RunSeconds(1f);
        Assert.True(second.Transform.Position.Y < -2f, $"y {second.Transform.Position.Y}");
    }

    [Fact]
    public void TriggerReportsOneEntryForACrossingAndNoneAgainWhileABodyRestsInside()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, 0);
        var gateBox = gate.AddComponent<BoxCollider>();
        // Centred at (0, 1, 0), the gate spans x -0.5 to 0.5, y 0 to 2 and z -2 to 2.
        gateBox.Size = new Vector3(1, 2, 4);
        gateBox.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactRecorder>();

        // Crossing: a ball flying through without gravity.
        var runner = PhysicsScenes.Ball(new Vector3(-3, 1, 0), 0.3f, "Runner");
        runner.UseGravity = false;
        runner.Velocity = new Vector3(4, 0, 0);
        var runnerLog = runner.GameObject.AddComponent<ContactRecorder>();
        // At 4 m/s for 2 s the runner covers about 8 m, from x = -3 to about 5, and so has left
        // the gate again before the sitter is made.
        host.RunSeconds(2f);
        Assert.True(runner.Transform.Position.X > 3f, "the trigger does not stop anything");
        Assert.Same(gateBox, Assert.Single(runnerLog.Triggers));
        Assert.Empty(runnerLog.Collisions);

        // Resting inside: a ball dropped into the gate settles and falls asleep there.
        var sitter = PhysicsScenes.Ball(new Vector3(0, 1.5f, 1), 0.4f, "Sitter");
        var sitterLog = sitter.GameObject.AddComponent<ContactRecorder>();
        host.RunSeconds(6f);
        // Sleep has to be reached for the next check to mean anything: a body that falls asleep
        // inside must not count as having left and entered again.
        Assert.True(sitter.IsSleeping, "the ball should rest");
        Assert.Same(gateBox, Assert.Single(sitterLog.Triggers));
        Assert.Equal(new[] { "Runner", "Sitter" }, gateLog.Triggers.Select(t => t.Name));

        // Woken inside, still no new entry; taken out and put back, a new one.
        sitter.WakeUp();
        host.RunSeconds(1f);
        Assert.Single(sitterLog.Triggers);
        // z = 5 lies beyond the gate's end at z = 2 by more than the ball's size. The run after it
        // gives the overlap time to end, without which the return would be no new entry.
        sitter.Transform.Position = new Vector3(0, 0.4f, 5);
        host.RunSeconds(0.5f);
        sitter.Transform.Position = new Vector3(0, 0.4f, 1);
        host.RunSeconds(0.5f);
        Assert.Equal(2, sitterLog.Triggers.Count);
    }

    [Fact]
    public void CompoundReportsOncePerColliderPairToTheColliderAndTheBodyObjects()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0, 2, 0);
        // The body sits on the root, which has no collider of its own; the boxes made below are
        // children and become its colliders.
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var parts = new List<ContactRecorder>();
        for (var i = 0; i < 2; i++)
        {
            var part = new GameObject("Part" + i, root.Transform);
            part.Transform.LocalPosition = new Vector3(i == 0 ? -1 : 1, 0, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
            parts.Add(part.AddComponent<ContactRecorder>());
        }

        host.RunSeconds(3f);

        Assert.Equal(2, rb.Colliders.Count);
        // The boxes are 0.5 high and level with the root, so the cart rests at half of that.
        Assert.Equal(0.25f, root.Transform.Position.Y, 0.03f);
        Assert.All(parts, p => Assert.Equal("Ground", Assert.Single(p.Collisions).GameObject.Name));
        // A report goes to the object with the collider and also to the one with the body, so the
        // root hears both parts' contacts while each part hears just its own.
        Assert.Equal(2, rootLog.Collisions.Count);
        Assert.True(Rotations.Angle(root.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void ReportsComeInCreationOrderAndSkipObjectsHiddenByAnEarlierReport()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var balls = new List<Rigidbody>();
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Created right to left, all landing in the same step.
            var b = PhysicsScenes.Ball(new Vector3(6 - (2 * i), 1, 0), name: "B" + i);
            var log = b.GameObject.AddComponent<ContactRecorder>();
            // The ball is declared inside the loop, so each callback captures its own and adds the
            // right name.
            log.OnCollision = c => order.Add(b.Name);
            balls.Add(b);
        }

        // The first report hides B2: B2 hears nothing in that step.
        balls[0].GetComponent<ContactRecorder>()!.OnCollision = _ =>
        {
            order.Add("B0");
            balls[2].GameObject.SetActive(false);
        };

        host.RunSeconds(2f);
        // By position from the left the order would be B3, B2, B1, B0, so the result can only
        // follow creation. B2 is never shown again and stays out of the list.
        Assert.Equal(new[] { "B0", "B1", "B3" }, order);
    }

    [Fact]
    public void SwingingTriggerOnAPartEntersOnceUntilDisarmedAndArmedAgain()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var attacker = PhysicsScenes.Unit(Vector3.Zero, "Attacker", Layers.TeamA);
        var rootLog = attacker.GameObject.AddComponent<ContactRecorder>();
        var sword = new GameObject("Sword", attacker.Transform) { Layer = Layers.TeamA };
        sword.Transform.LocalPosition = new Vector3(0, 1.2f, 0.8f);
        var blade = sword.AddComponent<BoxCollider>();
        // The blade reaches from z = 0.2 to 1.4, ending 0.1 short of the target's axis at 1.5. It
        // turns about its own centre, so even at 20 degrees the tip is only about 0.2 to the side
        // and the overlap lasts through the swing.
        blade.Size = new Vector3(0.1f, 0.1f, 1.2f);
        blade.IsTrigger = true;
        var swordLog = sword.AddComponent<ContactRecorder>();
        sword.AddComponent<Swinger>();
        var target = PhysicsScenes.Unit(new Vector3(0, 0, 1.5f), "Target", Layers.TeamB);
        var targetLog = target.GameObject.AddComponent<ContactRecorder>();

        host.RunSeconds(2f);

        Assert.Same(target.GetComponent<CapsuleCollider>(), Assert.Single(swordLog.Triggers));
        // The attacker's root hears the entry too, as the owner of the body the blade is attached
        // to.
        Assert.Same(target.GetComponent<CapsuleCollider>(), Assert.Single(rootLog.Triggers));
        Assert.Same(blade, Assert.Single(targetLog.Triggers));
        Assert.Same(attacker, blade.AttachedRigidbody);
        Assert.DoesNotContain(targetLog.Collisions, c => c.Collider == blade);
        // A trigger exerts no push, so the attacker has not been moved back from the target.
        Assert.Equal(0f, attacker.Transform.Position.Z, 0.01f);

        blade.Enabled = false;
        // The frames with the blade off end the overlap; switching it off and on between two steps
        // would not show that.
        host.RunFrames(5);
        blade.Enabled = true;
        host.RunFrames(5);
        Assert.Equal(2, swordLog.Triggers.Count);
    }

    /// <summary>Swings its part to and fro about the vertical every physics step.</summary>
    public sealed class Swinger : Component
    {
        /// <summary>
        /// The angle is computed from the fixed time and not added up, so it cannot drift. One
        /// swing to and fro takes 2π / 6, about 1.05 s.
        /// </summary>
        protected override void FixedUpdate()
            => Transform.LocalRotation = Rotations.Euler(0, 20f * MathF.Sin(Timing.Time.FixedTime * 6f), 0);
    }
}
