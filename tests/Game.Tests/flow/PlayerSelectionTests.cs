/*
 * Tests the unit selection screen: buying an epic unit with gems, gating by level, paging between
 * entries and leaving with the back key. Screen builds the component and its widgets by hand, and
 * FlowFixture supplies the host, the save file and the catalog. A test creates the fixture first,
 * then initializes the game and syncs the epic list, then sets SaveData, and only then builds the
 * screen and runs a frame so that it draws from that state. GameManager.Instance and
 * SaveData.Instance are shared statics, so what a test writes there is what the screen reads.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class PlayerSelectionTests
{
    /// <summary>
    /// Makes one entry per argument, whose value is the level that entry requires. The ids start at
    /// 4 because FlowFixture(4, n) numbers its ordinary units 0 to 3 and its epics from 4, so entry
    /// i lines up with EpicCharacters[i]. Speeds of 10, 20 and 30 let a test tell the entries apart
    /// by their bars.
    /// </summary>
    private static Rally_PlayerSelection Screen(params int[] levelRequired)
    {
        var canvas = Ui.CreateCanvas().Transform;
        var s = new GameObject("Select").AddComponent<Rally_PlayerSelection>();
        s.Selection_UI = new Selection_Elements
        {
            LoadingScreen = new GameObject("Loading"),
            FillBar = Ui.CreateImage("Fill", canvas, Platform.Rendering.Color.White),
            Speed_Bar = Ui.CreateImage("Speed", canvas, Platform.Rendering.Color.White),
            Handling_Bar = Ui.CreateImage("Handling", canvas, Platform.Rendering.Color.White),
            Acceleration_Bar = Ui.CreateImage("Acceleration", canvas, Platform.Rendering.Color.White),
            InfoText = Ui.CreateText("Info", canvas, string.Empty),
            PlayBtn = Ui.CreateButton("Play", canvas, "Play"),
            NextBtn = new GameObject("Next"),
            PrevBtn = new GameObject("Prev"),
        };
        s.PriceButton = Ui.CreateButton("Price", canvas, "0").GameObject;
        s.PriceText = s.PriceButton.GetComponentInChildren<Text>();
        s.CharacterName = Ui.CreateText("Name", canvas, string.Empty);
        s.LockImage = new GameObject("Lock");
        s.TotalGems = Ui.CreateText("Gems", canvas, string.Empty);
        s.EnoughPanel = new GameObject("Enough");
        // Hidden at the start, so a panel found active later was opened by a refused purchase.
        s.EnoughPanel.SetActive(false);
        s.ShortText = Ui.CreateText("Short", canvas, string.Empty);
        s.Players = levelRequired.Select((lv, i) => new PlayerAttributes
        {
            Name = "E" + i,
            Info = "Reach level " + lv,
            PlayerObject = new GameObject("Model" + i),
            Speed = 10 * (i + 1),
            Handling = 50,
            Acceleration = 100,
            LevelRequired = lv,
            characterId = 4 + i,
        }).ToArray();
        return s;
    }

    /// <summary>
    /// The price object doubles as the unlock button; its Interactable flag shows whether the unit
    /// can still be bought.
    /// </summary>
    private static Button Unlock(Rally_PlayerSelection s) => s.PriceButton!.GetComponent<Button>()!;

    [Theory]
    [InlineData(FlowFixture.EpicPrice, true)]
    [InlineData(FlowFixture.EpicPrice + 50, true)]
    [InlineData(FlowFixture.EpicPrice - 1, false)]
    [InlineData(0, false)]
    public void An_epic_unit_is_bought_with_enough_gems_and_nothing_changes_with_too_few(int gems, bool bought)
    {
        using var f = new FlowFixture(4, 3);
        GameInitialization.InitializeGame();
        Game.catalog.GameMeta.InitializeMetaList(false);
        // Set after the sync and saved straight away, so the file already holds these gems and an
        // empty epic record before the purchase is tried.
        SaveData.Instance.Gems = gems;
        Rally_SaveLoad.SaveProgress();
        // Kept as whole text, because a refused purchase must leave the file exactly as it was and
        // not merely keep the same gems.
        var before = File.ReadAllText(f.SaveFile);
        var s = Screen(1, 1, 1);
        f.Host.RunFrames(1);
        Assert.Equal("300", s.PriceText!.Value);
        Assert.Equal("Epic4", s.CharacterName!.Value);
        Assert.True(s.LockImage!.ActiveSelf);

        s.UnlockEpic();
        f.Host.RunFrames(1);
        Assert.Equal(bought, SaveData.Instance.EpicCharacters[0].Unlock);
        // With a price of 300, 350 gems leave 50 and exactly 300 leave 0, while 299 stay 299.
        Assert.Equal(bought ? gems - FlowFixture.EpicPrice : gems, SaveData.Instance.Gems);
        Assert.Equal(SaveData.Instance.Gems.ToString(), s.TotalGems!.Value);
        Assert.Equal(!bought, s.EnoughPanel!.ActiveSelf);
        // A bought unit disables its button, which keeps it from being paid for twice; a refused
        // one stays clickable for a later try.
        Assert.Equal(!bought, Unlock(s).Interactable);
        Assert.Equal(!bought, s.LockImage.ActiveSelf);
        if (bought)
        {
            Assert.Equal(Rally_PlayerSelection.UnlockedText, s.PriceText.Value);
            // Looks in the file as well as in memory, since the purchase has to be saved at once
            // and not at some later point.
            Assert.Contains("\"Unlock\": true", File.ReadAllText(f.SaveFile));
        }
        else
        {
            Assert.Equal(before, File.ReadAllText(f.SaveFile));
            Assert.StartsWith($"Costs 300 gems, you have {gems}", s.ShortText!.Value);
        }

        // Only the entry on display may be unlocked; the other two epics keep their lock.
        Assert.All(SaveData.Instance.EpicCharacters.Skip(1), e => Assert.False(e.Unlock));
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, false)]
    public void Below_its_required_level_an_entry_shows_its_info_and_cannot_be_played(int saved, int required, bool gated)
    {
        using var f = new FlowFixture(4, 1);
        GameInitialization.InitializeGame();
        Game.catalog.GameMeta.InitializeMetaList(false);
        // The comparison is inclusive: saved level 2 is gated by a requirement of 3, while 3 and 4
        // are let through.
        SaveData.Instance.Level = saved;
        // More than the price, so the unlock at the end can't fail for lack of gems.
        SaveData.Instance.Gems = 1000;
        var s = Screen(required);
        f.Host.RunFrames(1);
        Assert.Equal(gated, s.Players[0].Locked);
        Assert.Equal(gated ? "Reach level 3" : string.Empty, s.Selection_UI.InfoText!.Value);
        Assert.Equal(!gated, s.Selection_UI.PlayBtn!.Interactable);

        // The unlock does not depend on the level.
        s.UnlockEpic();
        Assert.True(SaveData.Instance.EpicCharacters[0].Unlock);
    }

    [Fact]
    public void Paging_shows_one_entry_at_a_time_with_its_bars_and_play_chooses_it()
    {
        using var f = new FlowFixture(4, 3);
        GameInitialization.InitializeGame();
        Game.catalog.GameMeta.InitializeMetaList(false);
        var s = Screen(1, 1, 1);
        f.Host.RunFrames(1);
        // One digit per model, 1 when active, so "010" proves both that the second is shown and
        // that the others are hidden.
        string Shown() => string.Concat(s.Players.Select(p => p.PlayerObject!.ActiveSelf ? "1" : "0"));
        (bool, bool) Arrows() => (s.Selection_UI.PrevBtn!.ActiveSelf, s.Selection_UI.NextBtn!.ActiveSelf);

        Assert.Equal("100", Shown());
        Assert.Equal((false, true), Arrows());
        // The bar is the attribute divided by 100: speed 10 fills 0.1 and speed 20 fills 0.2.
        Assert.Equal(0.1f, s.Selection_UI.Speed_Bar!.FillAmount, 4);
        s.Next();
        Assert.Equal("010", Shown());
        Assert.Equal((true, true), Arrows());
        Assert.Equal(0.2f, s.Selection_UI.Speed_Bar.FillAmount, 4);
        Assert.Equal("Epic5", s.CharacterName!.Value);
        s.Next();
        Assert.Equal((true, false), Arrows());
        s.Next(); // no further entry
        // Paging stops at the last index instead of wrapping round to 0.
        Assert.Equal(2, s.current);
        s.Previous();

        s.PlayLevel();
        // Stepping back leaves index 1, and the chosen player is stored counting from one, hence
        // 2. It is not the characterId, which is 5 here.
        Assert.Equal(2, GameManager.Instance.CurrentPlayer);
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "GamePlay", 20));
    }

    [Fact]
    public void The_back_key_closes_the_not_enough_panel_then_returns()
    {
        using var f = new FlowFixture(4, 1);
        GameInitialization.InitializeGame();
        Game.catalog.GameMeta.InitializeMetaList(false);
        var s = Screen(1);
        f.Host.RunFrames(1);
        // No gems were granted, so this purchase is refused and opens the panel the first back
        // press has to close.
        s.UnlockEpic();
        Assert.True(s.EnoughPanel!.ActiveSelf);
        f.PressBack();
        Assert.False(s.EnoughPanel.ActiveSelf);
        // The first press is used up by the panel, so the scene must not change yet; the second
        // press is the one that leaves.
        Assert.Equal("Start", f.Host.ActiveScene.Name);
        f.PressBack();
        Assert.True(s.Selection_UI.LoadingScreen!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == "MainMenu", 20));
    }
}
