using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Tests.Battle;

/// <summary>
/// A short soak of random sandbox battles (the long one is "bench -- soak"), and the field's edge
/// that keeps them from running for ever.
/// </summary>
public class ReliabilityTests
{
    private const float Limit = 600f;

    // Smaller armies than the bench's soak, so that twenty battles stay quick.
    private const int PerSide = 24;

    [Fact]
    public void RandomBattlesEndWithAResultWithinTenMinutesAndRepeatExactly()
    {
        var undecided = new List<string>();
        for (var n = 0; n < 20; n++)
        {
            var battle = SoakBattle.Make(n, PerSide);
            var o = BattleRun.Fight(battle.Setup(), battle.Seed, Limit);
            if (o.Winner is not (BattleOutcome.TeamA or BattleOutcome.TeamB or BattleOutcome.Draw) && !HealersHoldBothSides(o))
            {
                undecided.Add($"battle {n}: {o.Summary}; {battle.CommandLine()}");
            }

            // Every fifth one again on a single physics worker: the very same battle.
            if (n % 5 == 0)
            {
                var again = BattleRun.Fight(battle.Setup(), battle.Seed, Limit, threads: 1);
                Assert.Equal(o, again with { Statistics = o.Statistics });
            }
        }

        Assert.True(undecided.Count == 0, string.Join("\n", undecided));
    }

    // A wounded unit at half health or less is lifted by half its full health at every heal of any
    // healer in reach, so evenly matched lines that both have healers can stand for good. That is
    // the game's healing, not a hang: the run stops at its limit and says that both sides still fight.
    private static bool HealersHoldBothSides(BattleOutcome o) =>
        o.Winner == BattleOutcome.Timeout && o.Statistics is { } s
        && new[] { s.TeamA, s.TeamB }.All(t => t.Types.Any(x => x.Name == FootSoldiers.Healer && x.Placed > x.Lost));

    // The same line of giants, a healer behind each, on both sides: neither side may come off
    // better than the other (a blow that landed on the unit made first once won it 24 to 0).
    [Fact]
    public void GiantsWithAHealerEachOnBothSidesComeOffEvenly()
    {
        List<string> Side(bool teamA) => Enumerable.Range(0, 24)
            .Select(i => $"{((i / 2) * 20) + (teamA ? 19 - (i % 2) : i % 2)},{(i % 2 == 0 ? 2 : 3)},3")
            .ToList();
        var setup = new BattleSetup { ArmyA = Side(true), ArmyB = Side(false), Sandbox = true, Rows = SimulateCommand.Rows, CellsPerRow = SimulateCommand.CellsPerRow };

        var o = BattleRun.Fight(setup, 1, Limit);

        Assert.True(Math.Abs(o.LossesA - o.LossesB) <= 2, o.Summary + $" (A lost {o.LossesA}, B lost {o.LossesB})");
        Assert.True(o.Winner != BattleOutcome.Timeout || HealersHoldBothSides(o), o.Summary);
    }

    [Fact]
    public void AUnitThatFallsOffTheFieldDiesAndTheBattleEnds()
    {
        var setup = new BattleSetup { ArmyA = new[] { "9,0,0" }, ArmyB = new[] { "0,2,3" }, Sandbox = true };
        var dropped = false;
        var o = BattleRun.Fight(setup, 1, 120f, h =>
        {
            // The giant that would win is put beside the field, over nothing, once the fight has begun.
            if (!dropped && h.Runtime.Clock.GameTime > 3 && NPCManager.Instance is { TeamB_NPC.Count: 1 } m)
            {
                dropped = true;
                m.TeamB_NPC[0].AI.GetComponent<Rigidbody>()!.Position = new Vector3(400f, 1f, 0f);
            }
        });

        Assert.True(dropped);
        Assert.Equal(BattleOutcome.TeamA, o.Winner);
        Assert.True(o.SimulatedSeconds < 15, $"took {o.SimulatedSeconds} s");
    }

    [Fact]
    public void TheRimKeepsAUnitOnTheField()
    {
        var setup = new BattleSetup { ArmyA = new[] { "9,0,0" }, ArmyB = new[] { "0,3,0" }, Sandbox = true };
        var lowest = float.MaxValue;
        var farthest = 0f;
        BattleRun.Fight(setup, 1, 8f, h =>
        {
            if (NPCManager.Instance is not { TeamA_NPC.Count: 1 } m)
            {
                return;
            }

            // Shoved hard toward the side of the field, again and again.
            var body = m.TeamA_NPC[0].AI.GetComponent<Rigidbody>()!;
            if (h.Runtime.Clock.GameTime > 2)
            {
                body.Velocity = new Vector3(40f, body.Velocity.Y, 0f);
                lowest = MathF.Min(lowest, body.Position.Y);
                farthest = MathF.Max(farthest, body.Position.X);
            }
        });

        Assert.True(farthest > 40f, $"the unit only got to x = {farthest}");
        Assert.True(lowest > -1f, $"the unit fell to y = {lowest}");
    }
}
