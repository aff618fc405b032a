/*
 * Exercises the level selection screen: which levels are open, how the buttons are ordered, how
 * the highlight and page move, and how the player leaves. Screen builds the component with its
 * buttons, and the test then runs one frame, after which the screen is set up and can be checked.
 * The save record and the Initialized flag are therefore put in place before that frame. Later
 * steps call the screen's methods or press keys and advance the host to let slides and scene loads
 * happen.
 */
using System.Globalization;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class LevelSelectionTests
{
    /// <summary>A page of level buttons named as given, each with its open face as first child.</summary>
    private static Rally_LevelSelection Screen(bool locked, int playable, params string[] names)
    {
        var canvas = Ui.CreateCanvas();
        var page = Ui.CreateRect("Page", canvas.Transform);
        foreach (var n in names)
        {
            var b = Ui.CreateButton(n, page.Transform, string.Empty);
            // The created button brings its own Text child. It has to go at once, because Open and
            // the screen's locked look rely on the face being child 0.
            GameObject.DestroyImmediate(b.Transform.Find("Text")!.GameObject);
            _ = new GameObject("Face", b.Transform);
        }

        var select = new GameObject("Select").AddComponent<Rally_LevelSelection>();
        select.Locked = locked;
        select.PlayableLevels = playable;
        select.LevelsPanel = new[] { page.GameObject };
        select.Left = Ui.CreateButton("Left", canvas.Transform, "<");
        select.Right = Ui.CreateButton("Right", canvas.Transform, ">");
        select.LoadingScreen = new GameObject("Loading");
        return select;
    }

    /// <summary>
    /// Gives one letter per button: o for open, x for not clickable, and ? for a clickable button
    /// whose face is hidden while locking is on. No expected string holds ?, so that mixed state
    /// fails the test.
    /// </summary>
    private static string Open(Rally_LevelSelection s) =>
        string.Concat(s.LevelButtons.Select(b => b.Interactable ? (b.Transform.GetChild(0).GameObject.ActiveSelf || !s.Locked ? "o" : "?") : "x"));

    /// <summary>
    /// With locking on, the number of open levels is the saved level kept between 1 and the
    /// playable count: 3 opens 3, 7 opens 6, and 0 still opens 1. With locking off, the saved level
    /// does not matter and all 6 playable levels open. The two buttons beyond the playable count
    /// stay shut in each case.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 6, "oooxxxxx")]
    [InlineData(true, 1, 6, "oxxxxxxx")]
    [InlineData(true, 6, 6, "ooooooxx")]
    [InlineData(true, 7, 6, "ooooooxx")]
    [InlineData(true, 10, 6, "ooooooxx")]
    [InlineData(true, 0, 6, "oxxxxxxx")]
    [InlineData(false, 1, 6, "ooooooxx")]
    public void Levels_up_to_the_saved_one_are_open_and_the_rest_locked(bool locked, int savedLevel, int playable, string expected)
    {
        using var f = new FlowFixture();
        SaveData.Instance.Level = savedLevel;
        Rally_SaveLoad.SaveProgress();
        GameManager.Instance.Initialized = true;
        var s = Screen(locked, playable, Enumerable.Range(1, 8).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray());
        f.Host.RunFrames(1);
        Assert.Equal(expected, Open(s));
        // A saved level of 0 is not just shown as 1; the record in memory and the save file are
        // both corrected.
        if (savedLevel == 0)
        {
            Assert.Equal(1, SaveData.Instance.Level);
            Assert.Contains("\"Level\": 1", File.ReadAllText(f.SaveFile));
        }
    }

    [Fact]
    public void Buttons_are_ordered_by_the_number_in_their_name_and_a_click_plays_that_position()
    {
        using var f = new FlowFixture();
        SaveData.Instance.Level = 3;
        GameManager.Instance.Initialized = true;
        // Sorted as text, 10 would come before 2, so this order shows that the names are compared
        // as numbers.
        var s = Screen(true, 6, "10", "2", "1");
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "1", "2", "10" }, s.LevelButtons.Select(b => b.GameObject.Name));
        // The third button is named 10 but starts level 3: the level is the position plus one, not
        // the name.
        s.LevelButtons[2].Press();
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
        Assert.True(s.LoadingScreen!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "GamePlay", 20));
    }

    [Fact]
    public void The_arrows_move_the_highlight_and_slide_the_page_and_stop_at_the_ends()
    {
        using var f = new FlowFixture();
        GameManager.Instance.Initialized = true;
        var s = Screen(false, 6, "1", "2", "3", "4", "5");
        f.Host.RunFrames(1);
        var page = s.LevelsPanel[0].Transform;
        // Read after the first frame, so the distances below are measured from where the screen
        // itself placed the page.
        var x0 = page.LocalPosition.X;
        Assert.Equal(1.2f, s.LevelButtons[0].Transform.LocalScale.X, 3);
        Assert.False(s.Left!.Interactable);
        Assert.True(s.Right!.Interactable);

        for (var i = 0; i < 4; i++)
        {
            s.ShowNext();
            f.Host.RunFrames(1); // quick presses: each slide still counts in full
        }

        f.Host.RunSeconds(0.3f);
        Assert.Equal(4, s.index);
        Assert.False(s.Right.Interactable);
        Assert.True(s.Left.Interactable);
        // Four steps of 288 make 1152. A slide cut short by the next press would leave the page
        // nearer to its start.
        Assert.Equal(x0 - 1152f, page.LocalPosition.X, 2);
        Assert.Equal(1.2f, s.LevelButtons[4].Transform.LocalScale.X, 3);
        Assert.Equal(1f, s.LevelButtons[0].Transform.LocalScale.X, 3);

        s.ShowNext(); // past the end: nothing moves
        f.Host.RunSeconds(0.3f);
        Assert.Equal(4, s.index);
        Assert.Equal(x0 - 1152f, page.LocalPosition.X, 2);

        for (var i = 0; i < 4; i++)
        {
            // All four presses fall within one frame, and the page must still return exactly to
            // its starting position.
            s.ShowPrevious();
        }

        f.Host.RunSeconds(0.3f);
        Assert.Equal(0, s.index);
        Assert.False(s.Left.Interactable);
        Assert.True(s.Right.Interactable);
        Assert.Equal(x0, page.LocalPosition.X, 2);
    }

    [Fact]
    public void The_back_key_and_the_back_button_return_to_the_previous_screen()
    {
        using var f = new FlowFixture();
        GameManager.Instance.Initialized = true;
        var s = Screen(true, 6, "1");
        // Even with the loading sequence on, the back key must change the scene within the two
        // frames that PressBack runs.
        s.LoadingSequence = true;
        f.Host.RunFrames(1);
        f.PressBack();
        Assert.Equal("MainMenu", f.Host.ActiveScene.Name);

        // The back button does not wait out the loading sequence; a level would.
        f.Host.NewScene("Again");
        var t = Screen(true, 6, "1");
        t.LoadingSequence = true;
        f.Host.RunFrames(1);
        t.BackBtn();
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "MainMenu", 20));
    }
}
