/*
 * Plays one scripted session in the real game, run as a child process under xvfb-run, and judges
 * it from outside. The test prepares a save, writes the session to a script file and hands the
 * game both the data folder and the script. Once the process has ended, it checks the exit code,
 * the steps reported on standard output, the screenshots, the saved gems and the analytics log.
 * Those checks follow the session's steps, so a change to the visits, purchases or screenshots
 * must be matched there.
 */
using System.Diagnostics;
using BattleSim.Content.Tests.Scenes;
using BattleSim.Game.persistence;

namespace BattleSim.Content.Tests.Window;

public class FlowWindowTests
{
    /// <summary>
    /// A whole session in the real window: every step waits for what the interface draws, and a
    /// screenshot of every screen is kept in "flow-screens" beside the tests.
    /// </summary>
    public const string Session = """
        wait-text "点击继续" 90
        shot {0}/01-splash.png
        click "点击继续"
        wait-scene MainMenu 90
        wait-text "Campaign"
        wait 2
        shot {0}/02-menu.png
        click "Campaign"
        wait-scene LevelSelection 60
        wait-text "Level 1 · 第1关"
        shot {0}/03-levels.png
        click "Level · 关卡"
        wait-scene GamePlay 90
        wait 1
        shot {0}/04-level1.png
        key Escape
        wait-text "Paused"
        click-name PauseMenuButton
        wait-scene MainMenu 90
        click "Upgrades"
        wait-text "Upgrades · 升级"
        wait-text "Swordsman"
        wait 0.5
        shot {0}/05-upgrades.png
        click-name UpgradeButton 0
        wait-text "250"
        wait-text "900"
        shot {0}/06-upgraded.png
        click-name CloseUpgrades
        click "Settings"
        wait-text "Graphics quality · 画质"
        wait 0.5
        shot {0}/07-settings.png
        click-name CloseSettings
        click "Epic Units"
        wait-scene PlayerSelection 90
        wait-text "Champion"
        wait 1
        shot {0}/08-epic.png
        key Escape
        wait-scene MainMenu 90
        click "Sandbox"
        wait-scene GamePlay 90
        wait 1
        shot {0}/09-sandbox.png
        key Escape
        wait-text "Paused"
        click-name PauseMenuButton
        wait-scene MainMenu 90
        click-name Exit
        wait-text "Leave the game? · 退出游戏？"
        wait 0.5
        shot {0}/10-exit.png
        click-name ExitYes
        expect-quit 30
        """;

    [XvfbFact]
    public void A_player_goes_from_the_splash_through_the_menus_into_battle_and_out()
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "flow-screens");
        // Old screenshots are removed, so one from an earlier run cannot stand in for one this run
        // failed to take.
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, true);
        }

        Directory.CreateDirectory(shots);
        using var data = new TempDataFolder();
        // Saved after TempDataFolder has redirected the folder and reset the record. The session's
        // one upgrade takes the gems from 1000 to 900, the amount the script waits for and the
        // save must hold.
        SaveData.Instance = new SaveData { Gems = 1000 };
        Rally_SaveLoad.SaveProgress();
        var script = Path.Combine(data.Path, "session.txt");
        File.WriteAllText(script, Session.Replace("{0}", shots));

        var app = Path.Combine(AppContext.BaseDirectory, "BattleSim.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // With -a xvfb-run picks a free display, and -s hands the next argument to the X server.
        // Screen and window share the 1280x720 that the screenshots are checked against.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, app, "--script", script, "--size", "1280x720" })
        {
            psi.ArgumentList.Add(a);
        }

        // The child process has its own static state, so the override made in this process does
        // not reach it; the variable passes the folder on.
        psi.Environment["BATTLESIM_DATA_DIR"] = data.Path;
        psi.Environment["BATTLESIM_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would block it and the wait
        // would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(WindowRuns.Finished(p, TimeSpan.FromMinutes(4)), "the session did not finish");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}\n{stdout.Result}");

        var steps = stdout.Result.Split('\n').Count(l => l.StartsWith("script: line", StringComparison.Ordinal));
        // One step fewer than the script's non-blank lines is expected; the number follows Session
        // when lines are added.
        Assert.Equal(Session.Split('\n').Count(l => l.Trim().Length > 0) - 1, steps);
        foreach (var name in new[] { "01-splash", "02-menu", "03-levels", "04-level1", "05-upgrades", "06-upgraded", "07-settings", "08-epic", "09-sandbox", "10-exit" })
        {
            var (w, h, px) = PngPixels.Read(Path.Combine(shots, name + ".png"));
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            // Four bytes make a pixel, so a step of 16 samples every fourth one, 230400 in a
            // 1280x720 picture. Alpha is ignored.
            for (var i = 0; i < px.Length; i += 16)
            {
                colours.Add((px[i] << 16) | (px[i + 1] << 8) | px[i + 2]);
            }

            // A blank or nearly plain screen stays below this many colours.
            Assert.True(colours.Count > 100, $"{name} has only {colours.Count} colours");
        }

        // The session's progress reached the save and the analytics log.
        Assert.Contains("\"Gems\": 900", File.ReadAllText(data.SaveFile));
        // The event's name is the last tab-separated field of a log line.
        var events = File.ReadAllLines(data.AnalyticsLog).Select(l => l.Split('\t')[^1]).ToArray();
        // The two Main Menu entries in a row surround the visit to PlayerSelection, which adds no
        // event of its own.
        Assert.Equal("Main Menu|Level Selection|Gameplay : Levels 1|Main Menu|Main Menu|SandBox|Gameplay : Levels 1|Main Menu", string.Join("|", events));
    }
}
