using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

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
        Assert.Equal(0f, hit.Point.Y, 0.05f);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y > 5f, $"relative velocity {hit.RelativeVelocity}");
        var groundHit = Assert.Single(groundLog.Collisions);
        Assert.Same(ball.GameObject, groundHit.GameObject);
        Assert.True(groundHit.Normal.Y < -0.99f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"velocity {ball.Velocity}");
    }
}
