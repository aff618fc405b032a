/*
 * Checks melee blade contacts and the healer's area heal against real trigger physics in a
 * HeadlessHost. Each test creates the host first, then builds units with Body and, for blade
 * tests, a hand-moved trigger with Blade. The blade is armed by setting EnemyLayer and Damage,
 * then moved through the bodies with a frame run at each position, so that contacts are raised by
 * physics and not by direct calls. The healer tests call GiveHealing themselves. Results are read
 * from Health and from whether the blade's collider is still enabled.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.Tests.battle;

public class MeleeAndHealerTests
{
    /// <summary>A unit body (no gravity) with its behaviour, on its team's layer.</summary>
    private static NPCBehaviour Body(NPCTeams team, Vector3 at, float health = 100f)
    {
        var b = Units.Make(team, at);
        // The layer has to follow the team, because the blade picks its victims by comparing
        // layers with EnemyLayer.
        b.GameObject.Layer = team == NPCTeams.TeamA ? Layers.TeamA : Layers.TeamB;
        var rb = b.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Frozen bodies stay exactly where the test put them, so the distances worked out in the
        // tests hold for the whole run.
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var cap = b.GameObject.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        // Height 1.8 centred at 0.9 spans y from 0 to 1.8, so the blade's box at height 1 meets
        // the body while both roots stand at y = 0.
        cap.Center = new Vector3(0f, 0.9f, 0f);
        b.Health = health;
        b.TotalHealth = 100f;
        return b;
    }

    /// <summary>A free trigger blade on a kinematic body, moved by hand.</summary>
    private static NPCMeleeWeaponAttack Blade(Vector3 at)
    {
        var go = new GameObject("Sword");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        box.Center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<NPCMeleeWeaponAttack>();
    }

    /// <summary>
    /// Steps of 0.2 are shorter than the 0.8 width of a body, so none is jumped over. It moves
    /// toward larger x: with fromX equal to toX it runs one frame, with fromX above toX it runs
    /// none.
    /// </summary>
    private static void Sweep(HeadlessHost host, NPCMeleeWeaponAttack blade, float fromX, float toX)
    {
        for (var x = fromX; x <= toX; x += 0.2f)
        {
            blade.Transform.Position = new Vector3(x, 0f, 0f);
            host.RunFrames(1);
        }
    }

    /// <summary>
    /// The blow costs the first body 30 (100 to 70) and switches the blade's collider off, which is
    /// why the second body, two units on, keeps its 100.
    /// </summary>
    [Fact]
    public void AnArmedBladeHurtsOnlyTheFirstEnemyItPassesThrough()
    {
        var host = new HeadlessHost(0.02f);
        var first = Body(NPCTeams.TeamA, new Vector3(0, 0, 0));
        var second = Body(NPCTeams.TeamA, new Vector3(2, 0, 0));
        var blade = Blade(new Vector3(-2, 0, 0));
        host.RunFrames(1);
        blade.EnemyLayer = Layers.TeamA;
        blade.Damage = 30f;
        Sweep(host, blade, -2f, 4f);
        Assert.Equal((70f, 100f), (first.Health, second.Health));
        Assert.False(blade.Col!.Enabled);

        // Armed again at the next blow, it hits whoever it meets first.
        blade.Col.Enabled = true;
        // One frame at x = 4 lets the re-enabled collider start clear of both bodies.
        Sweep(host, blade, 4f, 4f);
        // Sweep cannot run backwards, so the return pass is written out here. It meets the body at
        // x = 2 first.
        for (var x = 4f; x >= -2f; x -= 0.2f)
        {
            blade.Transform.Position = new Vector3(x, 0f, 0f);
            host.RunFrames(1);
        }

        Assert.Equal((70f, 70f), (first.Health, second.Health));
    }

    /// <summary>
    /// Swapping which position the older body takes separates distance from creation order: the
    /// nearer body must lose the health in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABladeThatLandsInTwoEnemiesAtOnceHurtsTheNearerWhicheverCameFirst(bool nearerIsOlder)
    {
        var host = new HeadlessHost(0.02f);
        var older = Body(NPCTeams.TeamA, new Vector3(nearerIsOlder ? 1.2f : 0f, 0, 0));
        var younger = Body(NPCTeams.TeamA, new Vector3(nearerIsOlder ? 0f : 1.2f, 0, 0));
        var blade = Blade(new Vector3(-4, 0, 0));
        ((BoxCollider)blade.Col!).Size = new Vector3(1.2f, 0.3f, 0.3f);
        host.RunFrames(1);
        blade.EnemyLayer = Layers.TeamA;
        blade.Damage = 30f;

        // One step from clear of both into both, its centre 0.45 from one body and 0.75 from the other.
        blade.Transform.Position = new Vector3(0.75f, 0f, 0f);
        // Half the box (0.6) plus a body's radius (0.4) reaches 1.0, so both bodies are touched in
        // the same frame. The second frame would show a late hit on the farther one.
        host.RunFrames(2);

        var nearer = nearerIsOlder ? older : younger;
        var farther = nearerIsOlder ? younger : older;
        Assert.Equal((70f, 100f), (nearer.Health, farther.Health));
        Assert.False(blade.Col.Enabled);
    }

    /// <summary>
    /// The shield sits on the enemy's own layer but has no NPCBehaviour of its own, so the layer
    /// match alone must not count as a hit.
    /// </summary>
    [Fact]
    public void AlliesChildCollidersAndAnUnarmedBladeAreLeftAlone()
    {
        var host = new HeadlessHost(0.02f);
        var ally = Body(NPCTeams.TeamB, new Vector3(0, 0, 0));
        var enemy = Body(NPCTeams.TeamA, new Vector3(2, 0, 0));
        var shield = new GameObject("Shield", enemy.Transform) { Layer = Layers.TeamA };
        // The shield's centre is at x = 1.2 and it spans 1.1 to 1.3, in front of the body, which
        // begins at 1.6.
        shield.Transform.LocalPosition = new Vector3(-0.8f, 0, 0);
        var s = shield.AddComponent<BoxCollider>();
        s.Size = new Vector3(0.2f, 1.5f, 1f);
        s.Center = new Vector3(0f, 1f, 0f);
        var blade = Blade(new Vector3(-2, 0, 0));
        host.RunFrames(1);

        Sweep(host, blade, -2f, 4f); // never armed: layer 31
        Assert.Equal((100f, 100f), (ally.Health, enemy.Health));

        blade.EnemyLayer = Layers.TeamA;
        blade.Damage = 10f;
        // Brings the blade back to the clear side before the armed pass begins.
        blade.Transform.Position = new Vector3(-2, 0, 0);
        host.RunFrames(1);
        Sweep(host, blade, -2f, 1.1f); // through the ally and into the enemy's shield only
        Assert.Equal((100f, 100f), (ally.Health, enemy.Health));
        // Still enabled: touching the ally and the shield did not use up the blow.
        Assert.True(blade.Col!.Enabled);
        Sweep(host, blade, 1.2f, 3f);
        Assert.Equal(90f, enemy.Health);
    }

    /// <summary>
    /// A heal is worth 50, half of TotalHealth 100. The healer includes itself (40 to 90), and a
    /// unit that lands exactly on full health is still healed (50 to 100). The foe is within the
    /// radius but on the other team.
    /// </summary>
    [Fact]
    public void TheHealerHealsItsSideInsideItsRadiusByHalfTheirFullHealth()
    {
        var host = new HeadlessHost(0.02f);
        var healer = Body(NPCTeams.TeamA, Vector3.Zero, health: 40f);
        healer.AttackRange = 500f; // a radius of 5
        var aura = healer.GameObject.AddComponent<NPCHealer>();
        var near = Body(NPCTeams.TeamA, new Vector3(4.5f, 0, 0), health: 50f);
        var full = Body(NPCTeams.TeamA, new Vector3(0, 0, 3), health: 60f);
        var far = Body(NPCTeams.TeamA, new Vector3(6, 0, 0), health: 10f);
        var foe = Body(NPCTeams.TeamB, new Vector3(-2, 0, 0), health: 10f);
        host.RunFrames(1);
        // The radius is derived from AttackRange (500 gives 5) and has to be up to date before the
        // heal measures distances.
        aura.HealingRadiusUpdate();
        Assert.Equal(5f, aura.HealingRadius);

        aura.GiveHealing();
        Assert.Equal(90f, healer.Health);
        Assert.Equal(100f, near.Health);
        Assert.Equal(60f, full.Health); // would pass its full health: not healed
        Assert.Equal(10f, far.Health);
        Assert.Equal(10f, foe.Health);
    }

    /// <summary>
    /// No frames run between the calls, so the delay is counted in calls, 0.1 for each: a delay of
    /// 2 gives heals 20 calls apart, 0.5 gives 5 apart.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 1, 21, 41 })]
    [InlineData(0.5f, new[] { 1, 6, 11, 16 })]
    public void HealsComeAtTheFirstCallThenEveryTotalHealDelay(float delay, int[] calls)
    {
        var host = new HeadlessHost(0.02f);
        var healer = Body(NPCTeams.TeamA, Vector3.Zero, health: 10f);
        var aura = healer.GameObject.AddComponent<NPCHealer>();
        aura.TotalHealDealy = delay;
        host.RunFrames(1);
        var heals = new List<int>();
        for (var call = 1; call <= calls[^1]; call++)
        {
            var before = healer.Health;
            aura.GiveHealing();
            if (healer.Health > before)
            {
                heals.Add(call);
                // Back to 10 so the next heal of 50 fits. From 60 it would pass 100 and be
                // refused, and the call would go uncounted.
                healer.Health = 10f;
            }
        }

        Assert.Equal(calls, heals);
    }
}
