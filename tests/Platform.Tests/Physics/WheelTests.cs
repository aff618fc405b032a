using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

public class WheelTests
{
    private const float CarMass = 1500f;

    /// <summary>
    /// A car body with four wheels set up as the car rig does (mass 50, radius 4.5, damping rate 5,
    /// suspension 4.5, centre (0, 2.2, 0), spring 35000, damper 3000, target 0.5) on wheel objects of
    /// scale 0.2: wheels of radius 0.9 with 0.9 of travel, hanging from 0.44 above their objects.
    /// </summary>
    internal static (Rigidbody Body, List<WheelCollider> Wheels) Car(Vector3 at)
    {
        var car = new GameObject("Car") { Layer = Layers.TeamA };
        car.Transform.Position = at;
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(2f, 0.6f, 4f);
        chassis.Center = new Vector3(0f, 0.5f, 0f);

        // Low, as the car rig's marker puts it: a sideways skid does not tip the car.
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var holder = new GameObject("Wheels", car.Transform);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new GameObject("Wheel", holder.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            w.Transform.LocalScale = new Vector3(0.2f);
            var wc = w.AddComponent<WheelCollider>();
            wc.Mass = 50f;
            wc.Radius = 4.5f;
            wc.WheelDampingRate = 5f;
            wc.SuspensionDistance = 4.5f;
            wc.Center = new Vector3(0f, 2.2f, 0f);
            wc.SuspensionSpring = new JointSpring(35000f, 3000f, 0.5f);
            wheels.Add(wc);
        }

        return (rb, wheels);
    }

    /// <summary>Where the springs carry the weight: rest extension less the sag m g / (4 k), wheel radius below.</summary>
    internal static float RideHeight => -0.44f + (0.5f * 0.9f) - (CarMass * 9.81f / 4f / 35000f) + 0.9f;

    [Fact]
    public void FourWheelCarSettlesLevelAtItsRideHeight()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var (car, wheels) = Car(new Vector3(0, 1.5f, 0));

        host.RunSeconds(4f);

        Assert.Equal(RideHeight, car.Transform.Position.Y, 0.02f);
        Assert.True(Rotations.Angle(car.Transform.Rotation, Quaternion.Identity) < 0.5f);
        Assert.All(wheels, w => Assert.True(w.GetGroundHit(out var hit) && hit.Collider.Name == "Ground"));
        Assert.All(wheels, w => Assert.Equal(CarMass * 9.81f / 4f, w.GetGroundHit(out var hit) ? hit.Force : 0f, CarMass * 0.5f));
        Assert.True(car.Velocity.Length() < 0.05f);
        wheels[0].GetWorldPose(out var pose, out _);
        Assert.Equal(0.9f, pose.Y, 0.02f);
    }

    [Fact]
    public void PushedCarRollsOnAlongItsHeadingAndResistsSliding()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var (car, wheels) = Car(new Vector3(0, RideHeight, 0));
        host.RunSeconds(1f);

        car.AddForce(new Vector3(0, 0, 3f * CarMass), ForceMode.Impulse);
        host.RunSeconds(2f);
        Assert.InRange(car.Velocity.Z, 2.6f, 3f);
        Assert.True(car.Transform.Position.Z > 5.5f);
        Assert.Equal(RideHeight, car.Transform.Position.Y, 0.03f);
        Assert.InRange(wheels[0].Rpm, 25f, 33f);

        car.AddForce(new Vector3(3f * CarMass, 0, 0), ForceMode.Impulse);
        host.RunSeconds(0.5f);
        Assert.True(MathF.Abs(car.Velocity.X) < 0.3f, $"sideways {car.Velocity.X}");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void CarWithoutItsWheelsDropsOntoItsBody()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        PhysicsScenes.Ground();
        var (car, _) = Car(new Vector3(0, RideHeight, 0));
        car.Velocity = new Vector3(0, 0, 2f);
        host.RunSeconds(1f);

        GameObject.Destroy(car.Transform.Find("Wheels")!.GameObject);
        host.RunSeconds(2f);

        // The chassis box's bottom is 0.2 above the car's origin.
        Assert.Equal(-0.2f, car.Transform.Position.Y, 0.03f);
        Assert.True(car.Velocity.Length() < 0.1f, "it slides to a stop on its body");
    }
}
