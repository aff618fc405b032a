/*
 * Checks that a mixed scene ends in exactly the same state when repeated and when stepped on
 * several threads. Run builds the scene in a fixed order, steps it frame by frame with scripted
 * disturbances, then returns body states as raw bits and a count of reports. A comparison holds
 * only if both calls use the same step count and crowd size, and if creation order does not vary.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

using Physics = BattleSim.Platform.Physics.Physics;

public class DeterminismTests
{
    /// <summary>
    /// A busy little battle: a crowd of units walking into each other, a pile of boxes and balls, a car,
    /// a trigger, objects hidden and shown. Returns every body's state, bit for bit, and the reports.
    /// </summary>
    private static (List<int> State, int Reports) Run(int steps, bool multiThreaded, int crowd = 24)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // Set before any body exists, so the whole run is stepped in one mode.
        Physics.MultiThreaded = multiThreaded;
        PhysicsScenes.Ground();
        var bodies = new List<Rigidbody>();
        var logs = new List<ContactRecorder>();
        for (var i = 0; i < crowd; i++)
        {
            var u = PhysicsScenes.Unit(new Vector3((i % 6) - 2.5f, 0, (i / 6 * 1.2f) - 8f), "U" + i, i % 2 == 0 ? Layers.TeamA : Layers.TeamB);
            // Even units walk toward +x and odd ones toward -x, so neighbours in a row, 1 m apart,
            // walk into each other.
            u.GameObject.AddComponent<BodyTests.Mover>().Step = new Vector3(i % 2 == 0 ? 0.03f : -0.03f, 0, 0.01f * (i % 3));
            bodies.Add(u);
        }

        for (var i = 0; i < 12; i++)
        {
            var b = i % 2 == 0
                ? PhysicsScenes.Box(new Vector3(0.1f * i, 1 + (1.1f * i), 3), new Vector3(1, 0.8f, 1.2f), "Box" + i)
                : PhysicsScenes.Ball(new Vector3(0.1f * i, 1 + (1.1f * i), 3.2f), 0.45f, "Ball" + i);
            b.Transform.Rotation = Rotations.Euler(7 * i, 13 * i, 3 * i);
            logs.Add(b.GameObject.AddComponent<ContactRecorder>());
            bodies.Add(b);
        }

        var (car, _) = WheelTests.Car(new Vector3(6, 1.2f, 0));
        car.Velocity = new Vector3(0, 0, 2);
        bodies.Add(car);
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, -5);
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(8, 2, 1);
        gateBox.IsTrigger = true;
        logs.Add(gate.AddComponent<ContactRecorder>());

        for (var s = 0; s < steps; s++)
        {
            host.RunFrames(1);
            // The disturbances come after frames 301 and 501, so a run of 250 steps has neither
            // and 1000 has both.
            if (s == 300)
            {
                // Counting from the end skips the crowd, whatever its size: the car is ^1, so ^5
                // is Box8 and ^10 below is Ball3.
                bodies[^5].GameObject.SetActive(false);
                bodies[3].AddForce(new Vector3(0, 4, 1), ForceMode.Impulse);
            }

            if (s == 500)
            {
                bodies[^5].GameObject.SetActive(true);
                bodies[^10].AddTorque(new Vector3(1, 2, 3), ForceMode.Impulse);
            }
        }

        // One frame must be exactly one physics step, or the frame numbers above would not fix the
        // moment of the disturbances.
        Assert.Equal(steps, host.Runtime.TotalPhysicsSteps);
        var state = new List<int>();
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            // Thirteen values per body, with velocities included, so a difference that has not yet
            // moved anything still shows.
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z })
            {
                state.Add(BitConverter.SingleToInt32Bits(f));
            }
        }

        return (state, logs.Sum(l => l.Collisions.Count + l.Triggers.Count));
    }

    [Fact]
    public void SameSceneRunTwiceEndsBitIdentical()
    {
        using (new HeadlessHost())
        {
            Assert.False(Physics.MultiThreaded, "headless runs step on one thread unless asked");
        }

        var first = Run(1000, multiThreaded: false);
        var second = Run(1000, multiThreaded: false);
        // Two scenes in which nothing touched would also be equal, so some contacts are required.
        Assert.True(first.Reports > 10, $"the scene should have contacts ({first.Reports})");
        Assert.Equal(first.Reports, second.Reports);
        Assert.Equal(first.State, second.State);
    }

    [Fact]
    public void MultiThreadedSteppingGivesTheSameResultAsSingleThreaded()
    {
        // Enough bodies that Jitter2 actually spreads the work over its threads.
        var single = Run(250, multiThreaded: false, crowd: 600);
        // Same steps and crowd as the run before it; the threading mode is the sole difference.
        var multi = Run(250, multiThreaded: true, crowd: 600);
        Assert.Equal(single.Reports, multi.Reports);
        Assert.Equal(single.State, multi.State);
    }
}
