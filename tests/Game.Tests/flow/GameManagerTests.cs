/*
 * Checks the game-wide state object and how it reports to the level controller of the current
 * scene. Each test makes a TempSaveFolder and, where scene objects are needed, a HeadlessHost,
 * then calls GameManager and reads back both its own fields and what a FakeLevelController
 * recorded. The controller is reached through its GameController tag and not handed over, so
 * TaggedController must run before the call under test. Other tests leave the tag out or replace
 * the controller to pin down that lookup.
 */
using BattleSim.Game.flow;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.flow;

public class GameManagerTests
{
    [Fact]
    public void FreshStateHoldsTheDefaults()
    {
        using var folder = new TempSaveFolder();
        var g = GameManager.Instance;
        Assert.Same(g, GameManager.Instance);
        Assert.Equal((false, 1, 1, "", 0), (g.Initialized, g.CurrentLevel, g.CurrentPlayer, g.GameStatus, g.Objectives));
        Assert.Null(g.Prefab_to_Instantiate);
        Assert.Null(g.MetaOfPlayer);
        Assert.Equal((0, 0, 0), (g.PriceOfObjectToInstantiate, g.characterId, g.UpgradeId));
        Assert.Equal((false, false, false), (g.Sandbox, g.BattleStarted, g.isPlacing));
        Assert.Equal(new[] { "SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", "GamePlay", "rerazar" }, Enum.GetNames<Scenes>());
        // Pins the numbers as well as the names, so inserting a scene in the middle or reordering
        // them fails here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Enum.GetValues<Scenes>().Select(s => (int)s));
    }

    [Fact]
    public void TaskCompleteCountsObjectivesDownToZeroAndAlwaysChecksTheLevel()
    {
        using var folder = new TempSaveFolder();
        using var host = new HeadlessHost();
        var controller = TaggedController();
        var g = GameManager.Instance;
        g.Objectives = 2;

        var seen = new List<int>();
        // Runs inside OnLevelCheck and notes the count at that moment. Starting from 2, the three
        // calls must show 1, 0 and 0, which proves that the count drops first and stops at zero.
        controller.Checked = reason => seen.Add(g.Objectives);
        g.TaskComplete();
        g.TaskComplete();
        g.TaskComplete();

        Assert.Equal(0, g.Objectives);
        Assert.Equal(new[] { 1, 0, 0 }, seen); // lowered before the controller looks
        // Completion reports reason 0, and the third call still reports although no objective was
        // left.
        Assert.Equal(new[] { 0, 0, 0 }, controller.Reasons);
    }

    [Fact]
    public void SecondDefeatReportOnlyWarns()
    {
        using var folder = new TempSaveFolder();
        using var host = new HeadlessHost();
        var controller = TaggedController();
        using var log = Log.Capture();

        GameManager.Instance.GameLoose(1);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.Equal(new[] { 1 }, controller.Reasons);
        Assert.Empty(log.Entries);

        // Uses another reason than the first call, so a second report that got through would show
        // up as 1, 0 in the list.
        GameManager.Instance.GameLoose(0);
        Assert.Equal(new[] { 1 }, controller.Reasons);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Game loose being called multiple times !"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void PlayerSwitchAndTimerPauseReachTheController()
    {
        using var folder = new TempSaveFolder();
        using var host = new HeadlessHost();
        var controller = TaggedController();
        var g = GameManager.Instance;

        g.SwitchPlayer(2, true);
        g.SwitchPlayer(0, false);
        Assert.Equal(new[] { (2, true), (0, false) }, controller.Switches);

        g.PauseTimer();
        Assert.True(controller.TimerPaused);
        g.ResumeTimer();
        Assert.False(controller.TimerPaused);
    }

    [Fact]
    public void ControllerIsFoundAnewAtEveryCall()
    {
        using var folder = new TempSaveFolder();
        using var host = new HeadlessHost();
        var g = GameManager.Instance;
        g.Objectives = 3;

        // An untagged controller is not the scene's controller.
        var stray = new GameObject("Stray").AddComponent<FakeLevelController>();
        var first = TaggedController();
        g.TaskComplete();

        // Destroyed at once, not at the end of the frame, so the next lookup can find only the
        // second controller. A reference kept from the first call would still point at this one.
        GameObject.DestroyImmediate(first.GameObject);
        var second = TaggedController();
        g.TaskComplete();
        g.PauseTimer();

        // A scene reload replaces the controller too.
        host.NewScene("GamePlay");
        var third = TaggedController();
        g.TaskComplete();

        Assert.Empty(stray.Reasons);
        Assert.Single(first.Reasons);
        Assert.Single(second.Reasons);
        Assert.True(second.TimerPaused);
        Assert.Single(third.Reasons);
        // The pause given to the second controller does not carry over, since the flag lives on
        // the controller and not in the game state.
        Assert.False(third.TimerPaused);
    }

    [Fact]
    public void WithoutATaggedControllerTheStateStillChanges()
    {
        using var folder = new TempSaveFolder();
        using var host = new HeadlessHost();
        // Gives the scene an object without the tag, so the lookup has something to pass over.
        new GameObject("Unit");
        var g = GameManager.Instance;
        g.Objectives = 1;
        using var log = Log.Capture();

        g.TaskComplete();
        g.GameLoose(1);
        g.SwitchPlayer(0, true);
        g.PauseTimer();
        g.ResumeTimer();
        // Lets a frame pass so that anything logged late would still be captured.
        host.RunFrames(1);

        Assert.Equal(0, g.Objectives);
        Assert.Equal("Loose", g.GameStatus);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Sets the tag before adding the component, so the controller can be found as soon as it
    /// exists.
    /// </summary>
    private static FakeLevelController TaggedController()
    {
        var go = new GameObject("GameController") { Tag = "GameController" };
        return go.AddComponent<FakeLevelController>();
    }

    private sealed class FakeLevelController : Component, ILevelController
    {
        public List<int> Reasons { get; } = new();
        public List<(int, bool)> Switches { get; } = new();
        /// <summary>
        /// Called during a level check, so a test can look at game state before the manager's call
        /// returns.
        /// </summary>
        public Action<int>? Checked { get; set; }
        public bool TimerPaused { get; set; }

        public void OnLevelCheck(int reasonIndex)
        {
            Reasons.Add(reasonIndex);
            Checked?.Invoke(reasonIndex);
        }

        public void SwitchPlayer(int PlayerIndex, bool isActive) => Switches.Add((PlayerIndex, isActive));
    }
}
