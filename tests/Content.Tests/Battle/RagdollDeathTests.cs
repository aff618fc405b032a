/*
 * Follows one archer from standing to hidden in a headless scene, checking its six ragdoll bodies
 * at chosen moments after Dead() is called. The order matters: the bodies must lie still on the
 * ground by 2.9 s, have sunk with colliders off by 3.4 s, and the whole object must be inactive by
 * 3.6 s. Heights saved at one stage are the yardstick for the next.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Tests.Battle;

public class RagdollDeathTests
{
    [Fact]
    public void AShotArchersLimbsComeToRestOnTheGroundThenSinkAndTheBodyIsHidden()
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost();
        BattleDirector? director = null;
        // The test lasts under four seconds, well inside the 100 s start delay, so the death comes
        // from the direct call to Dead(). The builder also hands out the director, which stays
        // null until the scene is loaded.
        SceneManager.Register("RagdollDeathTests", _ => director = BattleField.Build(new BattleSetup { ArmyA = new[] { $"9,{BattleSim.Content.Scenes.AirSeaDemoScene.IdOf(RangedUnits.Archer)},1" }, ArmyB = new[] { "0,0,0" }, StartDelay = 100f }));
        host.LoadScene("RagdollDeathTests");
        host.RunFrames(3);
        var archer = director!.Manager!.TeamA_NPC[0].AI;
        Assert.Equal(RangedUnits.Archer, archer.GameObject.Name);
        var doll = archer.NPC_BehaviourType!.RagDollScript!;
        var parts = doll.rb;
        Assert.Equal(6, parts.Length);
        Assert.All(parts, p => Assert.True(p.IsKinematic && !p.GetComponent<Collider>()!.Enabled)); // inert while alive
        const float ground = 0f; // the top of the field's ground
        // Must be taken before Dead(), as it is the height the fall is measured from.
        var standing = parts.Max(p => p.Transform.Position.Y);

        archer.Dead();
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        // Stops just short of 3 s, while the colliders still hold the limbs up and their bounds
        // can be measured.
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

        // Saved before the sinking starts; each part is compared with its own resting height, not
        // with a common one.
        var resting = parts.Select(p => p.Transform.Position.Y).ToArray();
        host.RunSeconds(0.5f); // 3.4 s: colliders off since 3 s, sinking
        Assert.All(parts, p => Assert.False(p.GetComponent<Collider>()!.Enabled));
        for (var i = 0; i < parts.Length; i++)
        {
            Assert.True(parts[i].Transform.Position.Y < resting[i] - 0.3f, $"{parts[i].Name} does not sink: {resting[i]} -> {parts[i].Transform.Position.Y}");
        }
        Assert.True(archer.GameObject.ActiveSelf);
        host.RunSeconds(0.2f); // 3.6 s
        Assert.False(archer.GameObject.ActiveSelf);
    }
}
