/*
 * Tests the battle controller: rewards by time left, raising the saved level, the result dialogs,
 * the countdown and the load of the next level. Frame sets up the shared GameManager and SaveData,
 * builds a controller with its dialogs and levels, and runs one frame, so a test begins with the
 * battle already started. Tests then report results through GameManager and advance the simulated
 * clock in steps chosen to fall on either side of the configured delays. Disposing the Frame puts
 * the shared state back for the next test.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class Rally_GameControllerTests
{
    private sealed class Frame : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the temporary save folder and the
        /// host exist before SaveData or any game object is touched.
        /// </summary>
        public readonly TempSaveFolder Save = new();
        public readonly HeadlessHost Host = new(0.05f);
        public readonly Rally_GameController C;

        /// <summary>
        /// A timeLimit of 0 gives an untimed level; timed: false with a limit keeps the minutes and
        /// seconds but switches the countdown off.
        /// </summary>
        public Frame(int level, int savedLevel, bool sandbox = false, int playable = 6, int timeLimit = 0, bool timed = true, params Reward_Data[] rewards)
        {
            var game = GameManager.Instance;
            game.CurrentLevel = level;
            game.Sandbox = sandbox;
            game.Initialized = true;
            SaveData.Instance.Level = savedLevel;
            var go = new GameObject("GameController") { Tag = GameManager.ControllerTag };
            // The controller must not start before its levels and dialogs are assigned, so the
            // object is activated only at the end.
            go.SetActive(false);
            C = go.AddComponent<Rally_GameController>();
            C.PlayableLevels = playable;
            // Both result delays are 1 s; the waits in the tests are measured against this value.
            C.GameWinDelay = 1f;
            C.GameLooseDelay = 1f;
            var d = C.Game_Elements;
            (d.LevelComplete, d.FinalComplete, d.LevelFailed, d.LoadingScreen, d.Timer) = (Obj("Complete"), Obj("Final"), Obj("Failed"), Obj("Loading"), Obj("Timer"));
            var canvas = Ui.CreateCanvas();
            d.Timer_txt = Ui.CreateText("Timer_txt", canvas.Transform, string.Empty);
            d.InstructionText = Ui.CreateText("Instruction", canvas.Transform, string.Empty);
            C.SFX_Elements.CountDown = Obj("CountDown");
            C.Levels = Enumerable.Range(1, playable).Select(n => new Level_Data
            {
                Objectives = new[] { new Objectives_Info { Instruction = "Win level " + n } },
                isTimeBased = timed && timeLimit > 0,
                Minutes = timeLimit / 60,
                Seconds = timeLimit % 60,
                GiveReward = rewards.Length > 0,
                RewardLevels = rewards,
            }).ToArray();
            go.SetActive(true);
            Host.RunFrames(1);
        }

        public Game_Dialogues D => C.Game_Elements;

        public void Dispose()
        {
            // A finished battle can leave time frozen at 0, and the scale is static, so without
            // this the next test's clock would stand still.
            Time.TimeScale = 1f;
            GameManager.Reset();
            Save.Dispose();
        }

        private static GameObject Obj(string name) => new(name);
    }

    /// <summary>
    /// The amount of 99 is not what gets paid: coin entries are expected to pay 10 each, so paying
    /// by RewardAmount would give 198 where the rows below expect 20.
    /// </summary>
    private static Reward_Data Band(int min, int max, params RewardTypes[] entries) =>
        new() { MinTime = min, MaxTime = max, RewardInfo = entries.Select(t => new Reward_Info { RewardType = t, RewardAmount = 99 }).ToArray() };

    [Theory]
    [InlineData(false, 0, 100, 100, 20)] // no countdown: the time stays full, 100 %; two coin entries pay 10 each
    [InlineData(false, 0, 0, 50, 0)]
    [InlineData(true, 30, 0, 50, 20)] // 30 s of 60 left: 50 %, the band's upper end
    [InlineData(true, 30, 51, 100, 0)]
    [InlineData(true, 60, 100, 100, 20)]
    [InlineData(true, 1, 0, 1, 20)] // 1.67 % truncates to 1
    [InlineData(true, 0, 0, 0, 20)]
    public void Rewards_are_paid_by_the_band_of_time_left(bool timed, int secondsLeft, int min, int max, int gems)
    {
        using var f = new Frame(1, 1, timeLimit: 60, timed: timed, rewards: Band(min, max, RewardTypes.Coins, RewardTypes.Other, RewardTypes.Coins));
        // Drops the controller's pending timed calls, so the countdown can't change the seconds
        // set by hand.
        f.C.CancelInvoke();
        if (timed)
        {
            f.C.LevelTime = secondsLeft;
        }

        // The share of time left is cut to a whole percent and both band ends count: 30 of 60 s is
        // 50, inside 0 to 50 but outside 51 to 100. The entry of type Other adds nothing, so the
        // band pays 2 x 10 = 20.
        f.C.GiveRewards();
        Assert.Equal(gems, SaveData.Instance.Gems);
    }

    [Theory]
    [InlineData(3, 3, false, 4)] // a campaign victory at the saved level opens the next
    [InlineData(2, 3, false, 3)] // an older level changes nothing
    [InlineData(3, 3, true, 3)] // sandbox battles never move the campaign
    public void The_saved_level_is_raised_only_by_a_campaign_victory_at_it(int level, int saved, bool sandbox, int after)
    {
        using var f = new Frame(level, saved, sandbox);
        GameManager.Instance.TaskComplete();
        f.Host.RunSeconds(0.5f);
        // Half a second in, the 1 s win delay is still running; the repeat must leave the same
        // level and dialog as a single report.
        GameManager.Instance.TaskComplete(); // a second report during the delay
        f.Host.RunSeconds(2f);
        Assert.Equal(after, SaveData.Instance.Level);
        Assert.True(f.D.LevelComplete!.ActiveSelf);
        Assert.False(f.D.FinalComplete!.ActiveSelf);
    }

    [Fact]
    public void The_last_level_shows_the_final_dialog_freezes_two_seconds_later_and_has_no_next_level()
    {
        using var f = new Frame(6, 6);
        GameManager.Instance.TaskComplete();
        // 0.9 s and then 1.1 s in total fall just before and just after the 1 s win delay.
        f.Host.RunSeconds(0.9f);
        Assert.False(f.D.FinalComplete!.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.D.FinalComplete.ActiveSelf);
        Assert.False(f.D.LevelComplete!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Brings the total to 3.2 s, past the 1 s delay plus the 2 s during which the dialog is
        // shown with time still running.
        f.Host.RunSeconds(2.1f);
        Assert.Equal(0f, Time.TimeScale);
        // Level 6 of 6 is the last, so the call must neither raise CurrentLevel nor open the
        // loading screen.
        f.C.NextLevel();
        Assert.Equal(6, GameManager.Instance.CurrentLevel);
        Assert.False(f.D.LoadingScreen!.ActiveSelf);
    }

    [Fact]
    public void A_timed_minute_counts_down_warns_in_red_and_is_lost_at_zero()
    {
        using var f = new Frame(1, 1, timeLimit: 60, rewards: Band(0, 100, RewardTypes.Coins));
        // The first second is already taken off after the one frame run by Frame, so 60 s reads as
        // 00:59.
        Assert.Equal("00:59", f.D.Timer_txt!.Value);
        Assert.True(f.D.Timer!.ActiveSelf);
        GameManager.Instance.PauseTimer();
        f.Host.RunSeconds(5f);
        Assert.Equal("00:59", f.D.Timer_txt.Value);
        GameManager.Instance.ResumeTimer();
        // 44 ticks take 59 down to 15; the extra half second keeps the check away from the moment
        // of a tick.
        f.Host.RunSeconds(44.5f);
        Assert.Equal("00:15", f.D.Timer_txt.Value);
        Assert.Equal(f.C.WarningColor, f.D.Timer_txt.Color);
        Assert.True(f.C.SFX_Elements.CountDown!.ActiveSelf);
        f.Host.RunSeconds(15f);
        Assert.Equal("00:00", f.D.Timer_txt.Value);
        // The loss is recorded as soon as the clock reaches zero, but the dialog follows only
        // after the 1 s loose delay.
        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
        Assert.False(f.C.SFX_Elements.CountDown.ActiveSelf);
        f.Host.RunSeconds(1.1f);
        Assert.True(f.D.LevelFailed!.ActiveSelf);
        Assert.Equal(1, SaveData.Instance.Level);

        // The army wins after the clock ran out: still lost, nothing paid.
        GameManager.Instance.TaskComplete();
        f.Host.RunSeconds(2f);
        // The level has a coin band covering 0 to 100 percent, so a late win that was accepted
        // would show up in the gems as well as in the level.
        Assert.Equal((1, 0), (SaveData.Instance.Level, SaveData.Instance.Gems));
        Assert.False(f.D.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void Next_level_and_menu_load_in_the_background_behind_the_loading_bar()
    {
        using var f = new Frame(2, 2);
        // The registered builder leaves an object named Next in the scene; finding it later proves
        // that the scene was really built and not only renamed.
        SceneManager.Register("GamePlay", _ => new GameObject("Next"));
        var fill = Ui.CreateImage("Fill", Ui.CreateCanvas().Transform, BattleSim.Platform.Rendering.Color.White);
        f.D.FillBar = fill;
        f.C.NextLevel();
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
        Assert.True(f.D.LoadingScreen!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "GamePlay", 60));
        Assert.NotNull(GameObject.Find("Next"));
    }
}
