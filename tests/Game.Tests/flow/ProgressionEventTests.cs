/*
 * Runs a battle controller to a win or a loss and compares the texts that reach the analytics log.
 * The level event comes first and the outcome second, so the expected string fixes their order as
 * well as their wording.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.Tests.flow;

/// <summary>The battle scene's progression events reach the analytics log with their texts.</summary>
public class ProgressionEventTests
{
    [Theory]
    [InlineData(3, true, "Gameplay : Levels 3|Level Complete")]
    [InlineData(2, false, "Gameplay : Levels 2|Level Fail")]
    public void A_battle_reports_its_level_and_its_outcome(int level, bool won, string expected)
    {
        using var f = new FlowFixture();
        var game = GameManager.Instance;
        game.CurrentLevel = level;
        game.Initialized = true;
        SaveData.Instance.Level = level;
        var go = new GameObject("GameController") { Tag = GameManager.ControllerTag };
        // Kept inactive until the levels and delays are set, so the controller starts up with
        // complete data.
        go.SetActive(false);
        var c = go.AddComponent<Rally_GameController>();
        c.PlayableLevels = 6;
        c.GameWinDelay = 0.1f;
        c.GameLooseDelay = 0.1f;
        c.Levels = Enumerable.Range(1, 6).Select(_ => new Level_Data { Objectives = new[] { new Objectives_Info { Instruction = "Win" } } }).ToArray();
        go.SetActive(true);
        f.Host.RunFrames(1);

        if (won)
        {
            game.TaskComplete();
        }
        else
        {
            game.GameLoose(1);
        }

        // Outlasts the 0.1 s result delay.
        f.Host.RunSeconds(0.5f);
        // The time scale is static and would carry over into later tests.
        Time.TimeScale = 1f;
        // Keeps the last tab-separated field of a line, which is the event text.
        var logged = File.ReadAllLines(f.AnalyticsLog).Select(l => l.Split('\t')[^1]);
        Assert.Equal(expected, string.Join("|", logged));
    }
}
