using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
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
            if (o.Winner is not (BattleOutcome.TeamA or BattleOutcome.TeamB or BattleOutcome.Draw))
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

    // Every wounded unit near a healer is lifted by half its health at each heal, so with a healer
    // for every giant and heals every 8 units the two lines stood for ten minutes without a loss.
    [Fact]
    public void GiantsWithAHealerEachStillFightItOut()
    {
        List<string> Side(bool teamA) => Enumerable.Range(0, 24)
            .Select(i => $"{((i / 2) * 20) + (teamA ? 19 - (i % 2) : i % 2)},{(i % 2 == 0 ? 2 : 3)},3")
            .ToList();
        var setup = new BattleSetup { ArmyA = Side(true), ArmyB = Side(false), Sandbox = true, Rows = SimulateCommand.Rows, CellsPerRow = SimulateCommand.CellsPerRow };

        var o = BattleRun.Fight(setup, 1, Limit);

        Assert.True(o.Winner is BattleOutcome.TeamA or BattleOutcome.TeamB or BattleOutcome.Draw, o.Summary);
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
