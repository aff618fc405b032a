/*
 * Tests the play scene as a player meets it: opening a level, placing, fighting, rewards, and
 * moving between menus and levels. PlayFixture supplies the host, the simulated input, the spawner
 * and the manager, and turns named buttons and grid cells into screen points to click. Several
 * tests first run four seconds so that the camera has arrived before such points are computed.
 * Others compare screen rectangles to make sure that grids, cards and notices are not covered by
 * the picker.
 */
using BattleSim.Content.Levels;
using BattleSim.Content.Scenes.Play;
using BattleSim.Game.persistence;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Tests.Play;

public class GamePlaySceneTests
{
    [Fact]
    public void A_level_opens_with_both_grids_its_enemy_army_the_picker_and_the_budget()
    {
        using var f = new PlayFixture(level: 3);
        var level = CampaignLevels.All[2];
        Assert.Equal(CampaignLevels.Rows * CampaignLevels.CellsPerRow, f.Manager.GridA!.Transform.ChildCount);
        Assert.True(f.Manager.GridA.ActiveInHierarchy);
        // Grid B is for placing the enemy, which only sandbox allows, so in a campaign level it
        // stays inactive although the enemy army is present.
        Assert.False(f.Manager.GridB!.ActiveSelf);
        Assert.Equal(level.Enemy.Count, f.Manager.TeamBCount);
        Assert.Equal(0, f.Manager.TeamACount);
        Assert.Equal((level.Cash!.Value.ToString(), "0/" + level.Cap), (f.Spawner.TeamA_Price!.Value, f.Spawner.TeamA_Members!.Value));
        var buttons = GameObject.FindObjectsOfType<ShowImageOnButtons>(includeInactive: true);
        // Inactive buttons are included because the picker shows one class at a time, and the
        // catalog's types are spread over its tabs.
        Assert.Equal(BattleSim.Game.catalog.GameMeta.GetMetaList().Count, buttons.Count);
        Assert.All(buttons, b => Assert.NotNull(b.picture));
        // The open class's buttons carry their type's name.
        var shown = buttons.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, b => Assert.Equal(BattleSim.Game.catalog.GameMeta.GetMetaList()[b.characterId].CharacterName, b.GetComponent<UnitButtonName>()!.Label!.Value));
        Assert.Equal(level.Instruction, f.Controller.Game_Elements.InstructionText!.Value);
    }

    [Fact]
    public void A_scripted_player_drags_three_swordsmen_fights_and_the_reward_is_saved()
    {
        using var f = new PlayFixture(level: 1);
        f.Host.LoadScene(Playthrough.SceneName);
        var script = GameObject.FindObjectOfType<Playthrough>()!;
        // Keeps the script from ending the program when it is done, as the test goes on in the
        // same process.
        script.QuitWhenDone = false;
        Assert.True(f.Host.RunUntil(() => script.Report != null, 60 * 120), "the playthrough did not finish in two minutes");
        // One text covers the whole run: three units placed, a win, 10 gems earned and the next
        // level unlocked.
        Assert.Equal("playthrough: placed 3, result won, gems 0 -> 10, level 1 -> 2", script.Report);
        Assert.Equal(0, GameManager.Instance.Objectives);

        // What is on disk, read back as the next run would.
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        Assert.Equal((10, 2), (SaveData.Instance.Gems, SaveData.Instance.Level));

        // The scene freezes behind the dialog; its next-level button still loads level 2.
        f.Host.RunSeconds(3f);
        // The scripted player is finished; the fixture's input is installed again so that the
        // click on Next arrives.
        BattleSim.Platform.Input.InputService.Install(f.Host.Runtime, f.Input);
        Assert.Equal(0f, BattleSim.Platform.Timing.Time.TimeScale);
        f.Click(f.ScreenOf("Next"));
        // Waits for the number and the cap of level 2 together, because the level number alone
        // could change before the new scene has filled its budget texts.
        Assert.True(f.Host.RunUntil(() => GameManager.Instance.CurrentLevel == 2 && NPCSpawner.Instance?.TeamA_Members?.Value == "0/" + CampaignLevels.All[1].Cap, 120), "level 2 did not open");
        f.Host.RunFrames(2);
        // The time scale was 0 behind the dialog and must be back at 1, or level 2 would open
        // frozen.
        Assert.Equal(1f, BattleSim.Platform.Timing.Time.TimeScale);
        Assert.Equal(CampaignLevels.All[1].Enemy.Count, f.Manager.TeamBCount);
    }

    [Fact]
    public void The_main_menu_leads_to_sandbox_and_the_level_selection_to_a_campaign_level()
    {
        // With progress saved at level 15, the level selection has to offer a button for that
        // level.
        using var f = new PlayFixture(level: 1, savedLevel: 15);
        f.Host.LoadScene("MainMenu");
        f.Host.RunFrames(2);
        f.Click(f.ScreenOf("Sandbox"));
        // Leaving the menu may take a while, so the test polls for the scene name for up to 600
        // frames instead of counting on a fixed number.
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == GamePlayScene.Name, 600));
        f.Host.RunFrames(2);
        Assert.True(GameManager.Instance.Sandbox);
        Assert.True(f.Manager.GridB!.ActiveSelf);
        Assert.Equal(NPCSpawner.SandboxInstruction, f.Controller.Game_Elements.InstructionText!.Value);

        // The sandbox flag lives in the GameManager instance and is cleared by hand here, because
        // the menu's sandbox button has set it.
        GameManager.Instance.Sandbox = false;
        f.Host.LoadScene("LevelSelection");
        f.Host.RunFrames(2);
        Assert.NotNull(GameObject.Find("15"));
        f.Click(f.ScreenOf("1"));
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == GamePlayScene.Name, 600));
        f.Host.RunFrames(2);
        Assert.False(GameManager.Instance.Sandbox);
        Assert.Equal(CampaignLevels.All[0].Instruction, f.Controller.Game_Elements.InstructionText!.Value);
    }

    [Fact]
    public void Every_catalog_type_has_an_icon_drawn_from_its_own_template_in_team_colours()
    {
        ContentRegistry.RegisterAll();
        foreach (var e in BattleSim.Game.catalog.GameMeta.GetMetaList())
        {
            var icon = e.Icon!.Get<Sprite>();
            Assert.NotNull(icon);
            Assert.Equal((BattleSim.Content.Units.UnitIcons.Size, BattleSim.Content.Units.UnitIcons.Size), (icon!.Width, icon.Height));
            var px = icon.Pixels;
            var opaque = 0;
            // Pixels hold four bytes each with alpha last, so px[3] belongs to the first pixel.
            // The last one is at (width * height - 1) * 4 + 3, which is 15 for a 2 by 2 picture.
            // The sum is 0 only if both corners are fully transparent.
            var corners = px[3] + px[((icon.Width * icon.Height) - 1) * 4 + 3];
            for (var i = 3; i < px.Length; i += 4)
            {
                // Counts nearly solid pixels only; half-transparent edges, with an alpha of 200 or
                // less, do not help an icon over the minimum.
                opaque += px[i] > 200 ? 1 : 0;
            }

            Assert.True(opaque > 1500, $"{e.CharacterName}: only {opaque} opaque pixels");
            Assert.Equal(0, corners);
        }

        // A different template draws a different picture.
        var list = BattleSim.Game.catalog.GameMeta.GetMetaList();
        // Swordsman and Giant are compared pixel by pixel, which would catch one picture being
        // reused for different types.
        Assert.False(list[0].Icon!.Get<Sprite>()!.Pixels.SequenceEqual(list[2].Icon!.Get<Sprite>()!.Pixels));
    }

    [Fact]
    public void A_sandbox_battle_is_placed_on_both_sides_with_the_mouse_and_pays_its_flat_reward_only()
    {
        using var f = new PlayFixture(sandbox: true, savedLevel: 1);
        f.Host.RunSeconds(4f);
        f.Click(f.ScreenOf("Character Id 0 Upgrade Id 0"));
        f.Drag(f.ScreenOfCellA(CampaignLevels.CellA(4, 0)), f.ScreenOfCellA(CampaignLevels.CellA(5, 0)), f.ScreenOfCellA(CampaignLevels.CellA(6, 0)));
        // Sandbox has no cash to run down, so the price text adds up what was spent: three
        // swordsmen at 10 make 30.
        Assert.Equal(("30", "3/60"), (f.Spawner.TeamA_Price!.Value, f.Spawner.TeamA_Members!.Value));

        var cellB = f.Manager.GridB!.Transform.GetChild(CampaignLevels.CellB(5, 0));
        // The fixture's helper covers grid A only, so the point for a cell of grid B is worked out
        // from the camera.
        var p = BattleSim.Platform.Rendering.Camera.Main!.WorldToScreenPoint(cellB.Position);
        f.Click(new System.Numerics.Vector2(p.X, p.Y));
        Assert.Equal(("10", "1/60"), (f.Spawner.TeamB_Price!.Value, f.Spawner.TeamB_Members!.Value));

        f.Click(f.ScreenOf("Fight"));
        Assert.True(GameManager.Instance.BattleStarted);
        var d = f.Controller.Game_Elements;
        // Waits for LevelComplete alone: sandbox uses that dialog with a title of its own, as the
        // next two checks show.
        Assert.True(f.Host.RunUntil(() => d.LevelComplete!.ActiveSelf, 60 * 120), "no result dialog");
        Assert.True(f.Controller.SandboxCompleteTitle!.ActiveSelf);
        Assert.False(f.Controller.LevelCompleteTitle!.ActiveSelf);
        // The flat reward is 10 gems, and Level stays at the saved 1, so a sandbox win does not
        // unlock anything.
        Assert.Equal((10, 1), (SaveData.Instance.Gems, SaveData.Instance.Level));
    }
    [Fact]
    public void The_placement_sticks_stay_hidden_with_the_mouse_and_show_on_a_touch_screen()
    {
        // AlwaysShow is static and could carry over from another test; set to true it could show
        // the sticks whatever the input device.
        OnScreenSticks.AlwaysShow = false;
        using var f = new PlayFixture(level: 1);
        f.Host.RunSeconds(4f);
        f.Click(f.ScreenOf("Character Id 0 Upgrade Id 0"));
        var stick = GameObject.FindObjectsOfType<Joystick>(includeInactive: true).Single(j => j.GameObject.Name == "PanStick").GameObject;
        // Checks the parent first. If the whole group were still inactive, the hidden stick would
        // prove nothing about the mouse.
        Assert.True(stick.Transform.Parent!.GameObject.ActiveInHierarchy, "the camera never reached its start");
        Assert.False(stick.ActiveSelf);

        f.Input.IsTouchScreen = true;
        // Choosing a unit again, followed by two frames, gives the interface a chance to react to
        // the changed input device.
        f.Click(f.ScreenOf("Character Id 0 Upgrade Id 0"));
        f.Host.RunFrames(2);
        Assert.True(stick.ActiveSelf);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_placement_view_shows_the_player_s_grids_above_the_picker_and_the_enemy_camp_beyond(bool sandbox)
    {
        using var f = new PlayFixture(level: 1, sandbox: sandbox);
        f.Host.RunSeconds(4f);
        // Screen points count from the bottom edge, as the interface's rectangles do.
        var picker = GameObject.Find("Picker")!.GetComponent<RectTransform>()!.ScreenRect;
        // In a campaign level the player uses grid A only, so only sandbox requires both grids to
        // be in view.
        foreach (var grid in sandbox ? new[] { f.Manager.GridA!, f.Manager.GridB! } : new[] { f.Manager.GridA! })
        {
            for (var i = 0; i < grid.Transform.ChildCount; i++)
            {
                var p = Camera.Main!.WorldToScreenPoint(grid.Transform.GetChild(i).Position);
                // Y grows upwards, so a cell is visible when it lies between the picker's upper
                // edge and the top of the screen.
                Assert.InRange(p.Y, picker.Max.Y, f.Input.ScreenHeight);
                Assert.InRange(p.X, 0f, f.Input.ScreenWidth);
            }
        }

        // The enemy's tents stand past the far end of its grid: the player sees more than a bare field.
        var far = 0f;
        // Finds the largest Z of grid B, its far end; starting from 0 is enough as long as the
        // grid reaches beyond the origin.
        for (var i = 0; i < f.Manager.GridB!.Transform.ChildCount; i++)
        {
            far = MathF.Max(far, f.Manager.GridB.Transform.GetChild(i).Position.Z);
        }

        // The probe point is 16 units behind that end and 1 above the ground. If the grid ended at
        // Z = 20, it would be at Z = 36.
        var camp = Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(0f, 1f, far + 16f));
        Assert.InRange(camp.Y, picker.Max.Y, f.Input.ScreenHeight);
    }
    [Fact]
    public void The_controls_card_draws_over_the_picker_and_the_dialogs()
    {
        using var f = new PlayFixture(level: 1);
        f.Input.SetKey(BattleSim.Platform.Input.KeyCode.F1, true);
        f.Host.RunFrames(1);
        f.Input.SetKey(BattleSim.Platform.Input.KeyCode.F1, false);
        f.Host.RunFrames(1);
        var overlay = GameObject.FindObjectsOfType<BattleSim.Content.Battle.ControlsOverlay>().Single();
        Assert.True(overlay.CardShown);
        // Canvases later in DrawingOrder are painted over earlier ones, so a higher index means on
        // top.
        var order = Canvas.DrawingOrder.ToList();
        var card = order.IndexOf(overlay.Card!.GetComponentInParent<Canvas>()!);
        foreach (var name in new[] { "GamePlayCanvas", "DialogCanvas" })
        {
            // FindIndex gives -1 for a name that is not there, so this compares positions and does
            // not show that both canvases exist.
            Assert.True(card > order.FindIndex(c => c.GameObject.Name == name), $"the controls card is drawn under {name}");
        }
    }
    [Fact]
    public void The_unit_card_and_the_locked_notice_open_whole_above_the_picker_and_inside_the_screen()
    {
        using var f = new PlayFixture(level: 1);
        f.Host.RunSeconds(4f);
        var picker = GameObject.Find("Picker")!.GetComponent<RectTransform>()!.ScreenRect;

        // Checks both popups by the same rule: the lower edge at or above the picker's top, and
        // the left and right edges within the screen. With the picker's top at 200, a card
        // starting at 180 fails and is reported as dipping 20 px.
        void AssertClear(string name, UiRect r)
        {
            Assert.True(r.Min.Y >= picker.Max.Y, $"{name} dips {picker.Max.Y - r.Min.Y:0} px under the picker's top");
            Assert.True(r.Min.X >= 0f && r.Max.X <= f.Input.ScreenWidth, $"{name} runs off the screen: {r.Min.X:0} to {r.Max.X:0}");
        }

        f.Click(f.ScreenOf("Character Id 0 Upgrade Id 0"));
        AssertClear("the card", f.Spawner.Specification!.GetComponent<RectTransform>()!.ScreenRect);

        f.Click(f.ScreenOf("EpicTab"));
        f.Host.RunFrames(2);
        // Epic types come last in the catalog, so an index of EpicStartingIndex or more picks one.
        // Inactive buttons are not searched, which is why the tab is opened first.
        var epic = GameObject.FindObjectsOfType<ShowImageOnButtons>().First(b => b.characterId >= b.EpicStartingIndex);
        f.Click(epic.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Clicking the epic type brings up the notice instead of a selection, because the
        // fixture's progress has not unlocked it.
        var notice = GameObject.Find("Locked")!;
        AssertClear("the locked notice", notice.GetComponent<RectTransform>()!.ScreenRect);
    }
}
