/*
 * Runs the game under xvfb-run on its scripted playthrough scene and checks the exit code, the
 * report line it prints and the save it leaves. The game gets a temporary data folder through an
 * environment variable, so it starts without earlier progress. The folder is deleted in the
 * finally block, whether the checks pass or not.
 */
using System.Diagnostics;
using BattleSim.Content.Scenes.Play;

namespace BattleSim.Content.Tests.Window;

public class PlaythroughWindowTests
{
    [XvfbFact]
    public void The_scripted_playthrough_wins_the_first_level_in_a_real_window_and_saves_the_reward()
    {
        var dir = Directory.CreateTempSubdirectory("battlesim-playthrough");
        try
        {
            var app = Path.Combine(AppContext.BaseDirectory, "BattleSim.dll");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.Environment["BATTLESIM_DATA_DIR"] = dir.FullName;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, app, "--scene", Playthrough.SceneName, "--frames", "40000" })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            // Reading starts before the wait, so output that fills a pipe cannot stall the game.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(WindowRuns.Finished(p, TimeSpan.FromMinutes(4)), "the window run did not finish");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            // Picks the report out of the other output; if none was printed, this is null and the
            // comparison below fails.
            var report = stdout.Result.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(Playthrough.ReportPrefix, StringComparison.Ordinal));
            Assert.Equal("playthrough: placed 3, result won, gems 0 -> 10, level 1 -> 2", report);
            var save = File.ReadAllText(Path.Combine(dir.FullName, "SavedGame.json"));
            // The save must agree with the report's end values, 10 gems and level 2, whatever the
            // spacing after the colon.
            Assert.Matches("\"Gems\":\\s*10", save);
            Assert.Matches("\"Level\":\\s*2", save);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
