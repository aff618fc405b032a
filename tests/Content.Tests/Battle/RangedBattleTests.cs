using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Battle;

/// <summary>Whole battles with the ranged, kamikaze, fire and mounted types, headless.</summary>
public class RangedBattleTests
{
    private const int Rows = 20;

    private static int Id(string name)
    {
        ContentRegistry.RegisterAll();
        return RangedDemoScene.TypeId(name);
    }

    // Team A's front cells are the last of each row (toward the enemy), team B's the first.
    private static IEnumerable<string> Line(int count, int type, int level, bool teamA, int depth = 0, int firstRow = 0) =>
        Enumerable.Range(firstRow, count).Select(i => $"{(i * 10) + (teamA ? 9 - depth : depth)},{type},{level}");

    private static BattleOutcome Fight(IEnumerable<string> a, IEnumerable<string> b, int seed = 1, Action<HeadlessHost>? everyFrame = null) =>
        BattleRun.Fight(new BattleSetup { ArmyA = a.ToList(), ArmyB = b.ToList(), Sandbox = true, Rows = Rows }, seed, maxSeconds: 300f, everyFrame);

    [Fact]
    public void ArchersBehindTheLineTurnALosingFight()
    {
        var thirty = Line(20, 0, 1, teamA: false).Concat(Line(10, 0, 1, teamA: false, depth: 1, firstRow: 5)).ToList();
        var alone = Fight(Line(20, 0, 1, teamA: true), thirty);
        Assert.Equal(BattleOutcome.TeamB, alone.Winner);

        var withArchers = Fight(Line(20, 0, 1, teamA: true).Concat(Line(20, Id(RangedUnits.Archer), 1, teamA: true, depth: 3)), thirty);
        Assert.Equal(BattleOutcome.TeamA, withArchers.Winner);
        Assert.Equal(30, withArchers.LossesB);
    }

    /// <summary>
    /// Two lines of one ranged type facing each other from their front cells: they stand within reach
    /// from the start and never close in, so every loss comes from a shot landing at long range.
    /// </summary>
    [Theory]
    [InlineData(RangedUnits.Archer, 0)]
    [InlineData(RangedUnits.Archer, 3)]
    [InlineData(RangedUnits.Musketeer, 0)]
    [InlineData(RangedUnits.Catapult, 0)]
    [InlineData(RangedUnits.Mage, 0)]
    [InlineData(RangedUnits.VolleyGunner, 0)]
    public void AMirrorOfRangedUnitsShootsEachOtherDown(string name, int level)
    {
        var type = Id(name);
        var o = BattleRun.Fight(
            new BattleSetup { ArmyA = Line(6, type, level, teamA: true).ToList(), ArmyB = Line(6, type, level, teamA: false).ToList(), Sandbox = true, Rows = Rows },
            seed: 1,
            maxSeconds: 40f);
        // At least a whole line falls (an instant shot lands before the answer of its victim, so one side may lose none).
        Assert.True(o.LossesA + o.LossesB >= 6, $"{name}: losses {o.LossesA} and {o.LossesB} after {o.SimulatedSeconds:0.#} s");
    }

    /// <summary>Two of every type against a foot army twice their number.</summary>
    private static List<string> EveryType(bool teamA)
    {
        var army = new List<string>();
        var row = 0;
        foreach (var t in UnitBuilder.All)
        {
            army.AddRange(Line(2, Id(t.Name), row % 4, teamA, depth: 2, firstRow: row % (Rows - 1)));
            row += 2;
        }

        return army;
    }

    [Fact]
    public void TheSameSeedRepeatsAMixedBattle()
    {
        var b = Line(Rows, 0, 2, teamA: false).Concat(Line(Rows, 1, 1, teamA: false, depth: 1)).ToList();
        var first = Fight(EveryType(teamA: true), b, seed: 11);
        var second = Fight(EveryType(teamA: true), b, seed: 11);
        Assert.Equal(first, second);
        Assert.NotEqual(BattleOutcome.Timeout, first.Winner);
    }

    [Fact]
    public void ALongRangedBattleLeavesNoProjectileOutsideThePoolAndReusesThem()
    {
        HeadlessHost? host = null;
        var shots = new HashSet<NPCProjectileBullet>();
        var launches = 0;
        var a = Line(Rows, Id(RangedUnits.Archer), 0, teamA: true, depth: 2)
            .Concat(Line(Rows / 2, Id(RangedUnits.VolleyGunner), 0, teamA: true, depth: 4))
            .Concat(Line(Rows / 2, Id(RangedUnits.Mage), 0, teamA: true, depth: 4, firstRow: Rows / 2));
        var b = Line(Rows, Id(RangedUnits.Catapult), 0, teamA: false, depth: 6).Where((_, i) => i % 2 == 0)
            .Concat(Line(Rows, 1, 3, teamA: false));
        var flying = new HashSet<NPCProjectileBullet>();
        var outcome = Fight(a, b, everyFrame: h =>
        {
            host = h;
            var now = GameObject.FindObjectsOfType<NPCProjectileBullet>();
            foreach (var s in now)
            {
                // Out now and not last frame: a launch (of a new projectile or a returned one).
                if (!flying.Contains(s))
                {
                    launches++;
                }

                shots.Add(s);
            }

            flying.Clear();
            flying.UnionWith(now);
        });
        Assert.NotEqual(BattleOutcome.Timeout, outcome.Winner);

        // Spent arrows lie a while, then everything is back.
        host!.RunSeconds(MathF.Max(NPCProjectileBullet.LieTime, NPCProjectileBullet.MaxFlightTime) + 0.5f);
        var pool = PoolManager.Pools[NPCManager.ProjectilesPool];
        Assert.All(shots, s =>
        {
            Assert.False(s.IsDestroyed);
            Assert.False(pool.IsSpawned(s.Transform));
        });
        Assert.Empty(GameObject.FindObjectsOfType<NPCProjectileBullet>());
        Assert.True(launches > 2 * shots.Count, $"{launches} launches from {shots.Count} projectiles");
    }

    [Fact]
    public void TheRangedDemoIsFoughtToTheEnd()
    {
        ContentRegistry.RegisterAll();
        var setup = RangedDemoScene.Setup(presentation: false);
        var o = BattleRun.Fight(setup, seed: 1, maxSeconds: 300f);
        Assert.NotEqual(BattleOutcome.Timeout, o.Winner);
        Assert.Equal((RangedDemoScene.Army().Count, 100), (o.TotalA, o.TotalB));
    }
}
