/*
 * Drives the upgrade screen and the graphics settings through their components and checks the
 * widgets, the shared SaveData.Instance and the save file together. FlowFixture comes first in
 * each test that touches the game, then Screen builds the widgets, and Start initialises the game,
 * sets the gems and runs a frame so that the cards get built. Presses and setting calls then act
 * on the same static record that the assertions read. The settings test clears that record and
 * initialises again, so its last checks depend on what reached the disk.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class UpgradeAndSettingsTests
{
    /// <summary>
    /// A card needs these texts and the icon assigned, and a button below its root. The "?" caption
    /// matches no expected label, so a price or MaxText read later must have been written by the
    /// screen.
    /// </summary>
    private static readonly Template Card = new("TestUpgradeCard", root =>
    {
        RectTransform.Ensure(root);
        var info = root.AddComponent<UpgradeInfo>();
        info.TroopName = Ui.CreateText("Name", root.Transform, string.Empty);
        info.Health = Ui.CreateText("Health", root.Transform, string.Empty);
        info.Damage = Ui.CreateText("Damage", root.Transform, string.Empty);
        info.Speed = Ui.CreateText("Speed", root.Transform, string.Empty);
        info.Icon = Ui.CreateImage("Icon", root.Transform, Color.White);
        Ui.CreateButton("Upgrade", root.Transform, "?");
    });

    /// <summary>
    /// Wires all references before any frame runs. The NotEnough panel starts hidden, so finding it
    /// active later means a press showed it.
    /// </summary>
    private static UpgradeCharacters Screen()
    {
        var canvas = Ui.CreateCanvas();
        var logic = new GameObject("Logic").AddComponent<UpgradeLogic>();
        logic.NotEnoughGems = new GameObject("NotEnough");
        logic.NotEnoughGems.SetActive(false);
        logic.ShortText = Ui.CreateText("Short", canvas.Transform, string.Empty);
        var screen = new GameObject("Upgrades").AddComponent<UpgradeCharacters>();
        screen.upgrade = logic;
        screen.parent = Ui.CreateRect("Cards", canvas.Transform).Transform;
        screen.Prefab = Card;
        screen.GemsText = Ui.CreateText("Gems", canvas.Transform, string.Empty);
        return screen;
    }

    private static string Label(Button b) => b.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Gems are set after InitializeGame because initialising loads the save into the record and
    /// would replace them. The frame comes last, so the cards are built from the finished record.
    /// </summary>
    private static void Start(FlowFixture f, int gems)
    {
        GameInitialization.InitializeGame();
        Game.catalog.GameMeta.InitializeMetaList(false);
        SaveData.Instance.Gems = gems;
        f.Host.RunFrames(1);
    }

    [Fact]
    public void Each_ordinary_type_gets_a_card_with_its_stats_and_the_next_levels_price()
    {
        using var f = new FlowFixture(3, 2, 4, 1, 2);
        var screen = Screen();
        Start(f, 0);
        f.Host.RunFrames(1);
        Assert.Equal(3, screen.Info.Count);
        Assert.Equal(new[] { "Unit0", "Unit1", "Unit2" }, screen.Info.Select(i => i.TroopName!.Value));
        // The fixture's 3, 2, 4, 1, 2 give three ordinary types and two epics, with 4, 1 and 2
        // levels for the ordinary ones. The single-level type has no next price, so it reads
        // MaxText and cannot be pressed; the epics get no card.
        Assert.Equal(new[] { "100", UpgradeLogic.MaxText, "100" }, screen.ClassButtons.Select(Label));
        Assert.Equal(new[] { true, false, true }, screen.ClassButtons.Select(b => b.Interactable));
        Assert.Equal("10", screen.Info[0].Health!.Value);
        Assert.Equal("0", screen.GemsText!.Value);
    }

    /// <summary>
    /// A step costs 100 times the level it leads to. Three presses with 600 gems pay 100 + 200 +
    /// 300; with 650 the two extra presses at the top take nothing and 50 remain; with 250 the
    /// second press needs 200 but finds 150, so the level stays 1.
    /// </summary>
    [Theory]
    // levels of the type, gems, presses; then the saved level, gems left and the button's label
    [InlineData(4, 100, 1, 1, 0, "200", true)]
    [InlineData(4, 600, 3, 3, 0, UpgradeLogic.MaxText, false)]
    [InlineData(4, 650, 5, 3, 50, UpgradeLogic.MaxText, false)]
    [InlineData(2, 100, 1, 1, 0, UpgradeLogic.MaxText, false)]
    [InlineData(3, 250, 2, 1, 150, "200", true)]
    public void Upgrades_climb_level_by_level_to_the_top_which_reads_max(int levels, int gems, int presses, int level, int left, string label, bool interactable)
    {
        using var f = new FlowFixture(1, 0, levels);
        var screen = Screen();
        Start(f, gems);
        var button = screen.ClassButtons[0];
        for (var i = 0; i < presses; i++)
        {
            button.Press();
            f.Host.RunFrames(1);
        }

        Assert.Equal(level, SaveData.Instance.CharacterIDs[0].UpgradeID);
        Assert.Equal(level, screen.Info[0].upgradeid);
        // Health is 10 at level 0 and grows by 10 per level, so a card at level 3 must show 40.
        Assert.Equal((10 * (level + 1)).ToString(), screen.Info[0].Health!.Value);
        Assert.Equal(left, SaveData.Instance.Gems);
        Assert.Equal(left.ToString(), screen.GemsText!.Value);
        Assert.Equal(label, Label(button));
        Assert.Equal(interactable, button.Interactable);
        // Nothing in this test saves explicitly, so finding the level in the file shows that the
        // press itself wrote it.
        Assert.Contains($"\"UpgradeID\": {level}", File.ReadAllText(f.SaveFile));
    }

    [Fact]
    public void Too_few_gems_shows_why_and_changes_and_writes_nothing_however_often()
    {
        using var f = new FlowFixture(1, 0, 4);
        var screen = Screen();
        Start(f, 99);
        // Start sets the gems only in memory, so this save gives the file a baseline that already
        // holds 99.
        Rally_SaveLoad.SaveProgress();
        // The time is compared as well as the text, because rewriting identical content would
        // leave the text equal.
        var stamp = File.GetLastWriteTimeUtc(f.SaveFile);
        var text = File.ReadAllText(f.SaveFile);
        var panel = screen.upgrade!.NotEnoughGems!;
        for (var i = 0; i < 2; i++)
        {
            // Hidden again before each press, so the second press has to show the panel itself. No
            // frame runs in between: the panel must appear within the press.
            panel.SetActive(false);
            screen.ClassButtons[0].Press();
            Assert.True(panel.ActiveSelf);
        }

        Assert.Equal((99, 0), (SaveData.Instance.Gems, SaveData.Instance.CharacterIDs[0].UpgradeID));
        Assert.StartsWith("Costs 100 gems, you have 99", screen.upgrade.ShortText!.Value);
        Assert.Equal("100", Label(screen.ClassButtons[0]));
        Assert.Equal(text, File.ReadAllText(f.SaveFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(f.SaveFile));
    }

    /// <summary>
    /// Formatting has to stay in single precision: 3.6f widened to double would print as
    /// 3.5999999046325684.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2.5")]
    [InlineData(100f, "100")]
    [InlineData(3.6f, "3.6")]
    [InlineData(0.85f, "0.85")]
    public void Stats_read_as_the_shortest_number(float value, string shown) => Assert.Equal(shown, UpgradeInfo.Number(value));

    /// <summary>
    /// The three slider steps map to every second quality level: 0 to 0, 1 to 2 and 2 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void A_quality_step_is_stored_and_applied_at_once_and_again_at_the_next_start(int step, int level)
    {
        using var f = new FlowFixture();
        GameInitialization.InitializeGame();
        Assert.Equal(4, Application.QualityLevel); // a new save is at step 2
        var settings = new GameObject("Settings").AddComponent<GraphicsSettings>();
        var canvas = Ui.CreateCanvas().Transform;
        var slider = Ui.CreateSlider("Quality", canvas, 0f, 2f, 0f, wholeNumbers: true);
        var toggle = Ui.CreateToggle("Post", canvas, "Post", false);
        // The slider was created at 0 while the saved step is 2, so reading 2 afterwards shows
        // that the saved value was copied in.
        settings.SetSliderValueToLastTime(slider);
        settings.Toggle(toggle);
        Assert.Equal(2f, slider.Value);
        Assert.False(toggle.IsOn);

        slider.Value = step;
        settings.value(slider);
        settings.SaveQuality(slider);
        toggle.IsOn = true;
        settings.ToggleChange(toggle);
        Assert.Equal(level, Application.QualityLevel);
        Assert.True(RenderSettings.PostProcessing);

        // The next run applies the saved choices before any panel opens.
        Application.QualityLevel = 1;
        RenderSettings.PostProcessing = false;
        // With a blank record, a reset manager and a level of 1, which no step produces, the
        // values expected below can come only from the save file.
        SaveData.Instance = new SaveData();
        GameManager.Reset();
        GameInitialization.InitializeGame();
        Assert.Equal((step, true), (SaveData.Instance.qualitysetting, SaveData.Instance.Postprocessing));
        Assert.Equal(level, Application.QualityLevel);
        Assert.True(RenderSettings.PostProcessing);
        settings.Toggle(toggle);
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_quality_step_outside_the_three_changes_nothing(int step)
    {
        using var f = new FlowFixture();
        // Level 1 is not the result of a valid step, so clamping -1 to step 0 (level 0) or 3 to
        // step 2 (level 4) would be noticed.
        Application.QualityLevel = 1;
        new GameObject("Settings").AddComponent<GraphicsSettings>().value(step);
        Assert.Equal(1, Application.QualityLevel);
    }
}
