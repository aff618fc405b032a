/*
 * Proves that the campaign's levels are well formed and can be won. CampaignLevels.Problems checks
 * the data, once on the real levels and then on deliberately broken ones to pin down its messages.
 * After that BattleRun.Fight plays out real battles with a fixed seed: each level's stored
 * solution must win within cash, cap and time, and a mass of the cheapest approach must lose the
 * last level.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Levels;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;

namespace BattleSim.Content.Tests.Play;

public class CampaignLevelTests
{
    public static TheoryData<int> LevelNumbers()
    {
        ContentRegistry.RegisterAll();
        var data = new TheoryData<int>();
        // Level numbers start at 1, as in the problem messages, so users of this data subtract 1
        // to index CampaignLevels.All.
        for (var n = 1; n <= CampaignLevels.All.Count; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Fact]
    public void The_campaign_has_fifteen_levels_or_more_that_fit_the_grid_and_the_catalog()
    {
        ContentRegistry.RegisterAll();
        Assert.True(CampaignLevels.All.Count >= 15, $"{CampaignLevels.All.Count} levels");
        Assert.Empty(CampaignLevels.Problems(CampaignLevels.All));
        Assert.Contains(CampaignLevels.All, l => l.TimeLimit > 0);
    }

    [Theory]
    [InlineData("60,0,0", "Level 1: enemy text \"60,0,0\" names cell 60")]
    [InlineData("5,99,0", "Level 1: enemy text \"5,99,0\" names unit type 99")]
    [InlineData("5,0,7", "Level 1: enemy text \"5,0,7\" names upgrade level 7")]
    [InlineData("5;0;0", "Level 1: enemy text \"5;0;0\" is not three whole numbers")]
    [InlineData("five,0,0", "Level 1: enemy text \"five,0,0\" is not three whole numbers")]
    public void A_bad_level_text_is_named_with_its_level(string text, string expected)
    {
        ContentRegistry.RegisterAll();
        // The level has cash, a cap and one valid enemy, so the bad text is the only thing left to
        // report; Single also fails if one mistake is reported twice.
        var levels = new List<CampaignLevel> { new() { Cash = 10, Cap = 1, Enemy = { "0,0,0", text } } };
        var problem = Assert.Single(CampaignLevels.Problems(levels));
        Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void A_level_without_cash_or_cap_is_named()
    {
        ContentRegistry.RegisterAll();
        var json = "[{\"Name\":\"a\",\"Cash\":10,\"Cap\":2,\"Enemy\":[\"0,0,0\"]},{\"Name\":\"b\",\"Enemy\":[\"0,0,0\"]}]";
        // Level "a" is complete and adds nothing. Level "b" lacks both entries, and each gets its
        // own message, with cash before the cap.
        Assert.Equal(new[] { "Level 2 has no cash entry.", "Level 2 has no unit cap entry." }, CampaignLevels.Problems(CampaignLevels.Load(json)));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_is_won_by_its_stored_placement_within_its_budget(int number)
    {
        var level = CampaignLevels.All[number - 1];
        var (cost, units) = CampaignLevels.Budget(level.Solution);
        Assert.True(units > 0 && units <= level.Cap, $"{units} units for a cap of {level.Cap}");
        Assert.True(cost <= level.Cash, $"the placement costs {cost} of {level.Cash}");
        // The seed is fixed, so changes to unit numbers or battle rules can turn a stored solution
        // into a loss here; the solution or the level then needs adjusting.
        var o = BattleRun.Fight(new BattleSetup { ArmyA = level.Solution, ArmyB = level.Enemy, Rows = CampaignLevels.Rows, CellsPerRow = CampaignLevels.CellsPerRow }, seed: 1, maxSeconds: 300f);
        Assert.True(o.Winner == BattleOutcome.TeamA, $"level {number} {level.Name}: {o}");
        if (level.TimeLimit > 0)
        {
            // Leave the player half a minute to place.
            Assert.True(o.SimulatedSeconds + 30 < level.TimeLimit, $"won after {o.SimulatedSeconds:0} s of {level.TimeLimit}");
        }
    }

    [Fact]
    public void The_first_level_falls_to_a_few_swordsmen_and_the_last_not_to_a_field_of_them()
    {
        ContentRegistry.RegisterAll();
        var first = CampaignLevels.All[0];
        Assert.True(first.Solution.Count <= 5 && first.Solution.All(t => PlacementText.Parse(t, BattleSetup.DelimiterChars).CharacterID == 0));

        var last = CampaignLevels.All[^1];
        var price = GameMeta.GetCharacterMeta(0, 0)!.CharacterAttributes.CoinsPrice;
        // Takes as many swordsmen as both limits allow. The division rounds down: at a price of
        // 10, cash of 95 buys 9, and a cap of 8 would cut that to 8.
        var count = Math.Min(last.Cap!.Value, last.Cash!.Value / price);
        // Fills one line across the rows before starting the next: unit 0 goes to (0, 0), and unit
        // number Rows goes to (0, 1). No cell is used twice.
        var swordsmen = Enumerable.Range(0, count).Select(i => $"{CampaignLevels.CellA(i % CampaignLevels.Rows, i / CampaignLevels.Rows)},0,0").ToList();
        var o = BattleRun.Fight(new BattleSetup { ArmyA = swordsmen, ArmyB = last.Enemy, Rows = CampaignLevels.Rows, CellsPerRow = CampaignLevels.CellsPerRow }, seed: 1, maxSeconds: 300f);
        Assert.Equal(BattleOutcome.TeamB, o.Winner);
    }
}
