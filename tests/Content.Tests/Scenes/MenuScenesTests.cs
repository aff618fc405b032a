/*
 * Runs menu and battle scenes headless to check what a player would see or hear there. One test
 * lets the menu's background battle play through a full round and restart, one follows a stored
 * music setting into the battle, and one builds the draw list of each menu screen at two window
 * sizes. Each takes a TempDataFolder before loading a scene, so saved settings and static game
 * state start fresh.
 */
using BattleSim.Content.Scenes.Menus;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Scenes;

public class MenuScenesTests
{
    [Fact]
    public void The_menus_battle_fights_by_itself_to_the_end_and_lines_up_again_leaving_sandbox_as_it_was()
    {
        ContentRegistry.RegisterAll();
        using var data = new TempDataFolder();
        GameManager.Instance.Sandbox = true;
        var host = new HeadlessHost(1f / 30f);
        host.LoadScene("MainMenu");
        host.RunFrames(5);
        Assert.True(GameManager.Instance.Sandbox);
        var m = NPCManager.Instance!;
        Assert.Equal((MenuBattle.Rows * MenuBattle.CellsPerRow, MenuBattle.Rows * MenuBattle.CellsPerRow), (m.TeamACount, m.TeamBCount));

        // At 30 frames per simulated second, the limit of 30 * 400 = 12000 frames allows the
        // battle 400 seconds to lose one side.
        Assert.True(host.RunUntil(() => m.TeamACount == 0 || m.TeamBCount == 0, 30 * 400), $"still {m.TeamACount} against {m.TeamBCount}");
        var battle = host.ActiveScene.Find(o => o.GetComponent<MenuBattle>() != null)!.GetComponent<MenuBattle>()!;
        Assert.Equal(1, battle.Rounds);
        // Covers the pause before the restart and the landing of the new units, with one second to
        // spare.
        host.RunSeconds(MenuBattle.RestartSeconds + MenuBattle.LandingSeconds + 1f);
        Assert.Equal(2, battle.Rounds);
        // The full line-up again: 48 is the product of rows and cells per row checked at the
        // start.
        Assert.Equal((48, 48), (m.TeamACount, m.TeamBCount));
        Assert.Empty(host.ActiveScene.FindAll(o => o.Name.EndsWith("(DEAD)", StringComparison.Ordinal)));
        Assert.True(GameManager.Instance.Sandbox);
    }

    [Fact]
    public void Music_switched_off_stays_off_in_the_battle_while_its_other_sounds_play()
    {
        ContentRegistry.RegisterAll();
        using var data = new TempDataFolder();
        // A stored 1 means music off. It is written after TempDataFolder, whose reset reloads the
        // preferences and unmutes the group.
        Platform.Services.Prefs.SetInt(Rally_MainMenu.MusicKey, 1);
        var host = new HeadlessHost();
        host.LoadScene("GamePlay");
        host.RunFrames(2);
        var music = host.ActiveScene.Find(o => o.Name == "Music")!.GetComponents<Platform.Audio.AudioSource>();
        Assert.NotEmpty(music);
        // Muting the group silences only sources routed to it, so the routing is checked as well
        // as the mute. The listener must stay unpaused, or the other sounds would stop too.
        Assert.All(music, s => Assert.Same(Platform.Audio.AudioGroups.Music, s.OutputGroup));
        Assert.True(Platform.Audio.AudioGroups.Music.Mute);
        Assert.False(Platform.Audio.AudioListener.Pause);
    }

    [Theory]
    [InlineData("MainMenu", "Campaign")]
    [InlineData("LevelSelection", "SelectLevel")]
    [InlineData("PlayerSelection", "Champion")]
    public void Every_menu_screen_draws_its_texts_inside_the_window_at_both_sizes(string scene, string text)
    {
        ContentRegistry.RegisterAll();
        using var data = new TempDataFolder();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var host = new HeadlessHost();
            var input = new Platform.Input.VirtualInputSource { ScreenWidth = w, ScreenHeight = h };
            Platform.Input.InputService.Install(host.Runtime, input);
            host.LoadScene(scene);
            host.RunFrames(3);
            var list = new UiDrawList();
            UiRenderer.Build(list, w, h);
            Assert.Contains(text, list.GlyphText());
            // X may run from 0 up to but not including the width, Y from just above 0 up to the
            // height: at 1280x720 a baseline at X 1280 fails, one at Y 720 passes.
            Assert.All(list.Glyphs, g => Assert.True(g.Baseline.X >= 0 && g.Baseline.X < w && g.Baseline.Y > 0 && g.Baseline.Y <= h, $"{char.ConvertFromUtf32(g.Codepoint)} at {g.Baseline} outside {w}x{h}"));
        }
    }
}
