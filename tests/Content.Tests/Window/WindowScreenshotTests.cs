/*
 * Starts the built program under xvfb-run as a child process, has it save a screenshot, and judges
 * the scene by counting pixels in the decoded picture. Both tests take the same path: a temp
 * folder, an argument list, a bounded wait, the exit code, then the PNG read as four bytes per
 * pixel. One looks for team and marker colours over the whole picture, the other for empty strips
 * along its four edges. Everything read from disk must be read before the finally block deletes
 * the folder.
 */
using System.Diagnostics;

namespace BattleSim.Content.Tests.Window;

public class WindowScreenshotTests
{
    [XvfbFact]
    public void Demo_scene_in_a_real_window_shows_both_armies_and_their_markers()
    {
        var dir = Directory.CreateTempSubdirectory("battlesim-window");
        try
        {
            var shot = Path.Combine(dir.FullName, "shots", "demo.png");
            var app = Path.Combine(AppContext.BaseDirectory, "BattleSim.dll");
            Assert.True(File.Exists(app), $"the program was not built next to the tests: {app}");
            // Prefers the dotnet host that the CLI names for its child processes; without that
            // variable the PATH decides.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // The arguments before the dotnet path belong to xvfb-run: -a picks a free display
            // number and -s hands its one following argument to the X server. ArgumentList keeps
            // that argument whole despite its spaces.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, app, "--scene", "Demo", "--frames", "30", "--screenshot", shot })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs, because a full pipe would block it
            // until the wait timed out. Only stderr is kept, for the failure message.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(WindowRuns.Finished(p, TimeSpan.FromMinutes(3)), "the window run did not finish");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var (w, h, px) = PngPixels.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            int blue = 0, red = 0, yellow = 0;
            for (var i = 0; i < px.Length; i += 4)
            {
                int r = px[i], g = px[i + 1], b = px[i + 2];
                // Packs the three channels into one int so the set counts distinct colours; the
                // fourth byte is ignored.
                colours.Add((r << 16) | (g << 8) | b);
                // The tests compare channels, not exact colours, so shading is tolerated: (40, 90,
                // 160) counts as blue, while a grey has no channel far enough ahead.
                if (b > r + 60 && b > g + 20)
                {
                    blue++;
                }

                if (r > g + 80 && r > b + 80)
                {
                    red++;
                }

                // A pixel such as (240, 200, 40) counts here and cannot also count as red: with
                // green above 180, red would have to exceed 260.
                if (r > 220 && g > 180 && b < 90)
                {
                    yellow++; // the overhead markers' badges, drawn in 2D over the world
                }
            }

            Assert.True(colours.Count > 200, $"the picture has only {colours.Count} colours");
            Assert.True(blue > 2000, $"only {blue} team-blue pixels");
            Assert.True(red > 2000, $"only {red} team-red pixels");
            // Crowded and far badges are left out on purpose; the near ones still show.
            Assert.True(yellow > 300, $"only {yellow} marker-yellow pixels");
        }
        finally
        {
            dir.Delete(true);
        }
    }
    [XvfbFact]
    public void A_battle_in_the_window_shows_no_void_at_the_frame_edges()
    {
        var dir = Directory.CreateTempSubdirectory("battlesim-window");
        try
        {
            var shot = Path.Combine(dir.FullName, "battle.png");
            var app = Path.Combine(AppContext.BaseDirectory, "BattleSim.dll");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // Points the data folder into the temp folder, so what the run writes there goes with
            // the final delete.
            psi.Environment["BATTLESIM_DATA_DIR"] = Path.Combine(dir.FullName, "data");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, app, "--scene", "BattleDemo", "--frames", "240", "--screenshot", shot })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(WindowRuns.Finished(p, TimeSpan.FromMinutes(3)), "the window run did not finish");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");

            // Without a sound card the program says so once, and nothing else reaches stderr.
            var errLines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(errLines.Length <= 1, "stderr: " + stderr.Result);

            var (w, h, px) = PngPixels.Read(shot);
            Assert.Equal((1280, 720), (w, h));

            // The window's clear colour and a grey below the horizon are what showed past the old slab.
            static bool Void(int r, int g, int b) =>
                (Math.Abs(r - 30) < 12 && Math.Abs(g - 34) < 12 && Math.Abs(b - 40) < 12) ||
                (Math.Abs(r - 140) < 10 && Math.Abs(g - 148) < 10 && Math.Abs(b - 140) < 10);

            // A dark unit part may match a few pixels; the void is a strip along an edge.
            int longest = 0, run = 0, groundBottom = 0, skyTop = 0;
            // Extends the current streak of void pixels or resets it, and keeps the longest: 3
            // void, 1 other, 5 void gives 5. The streak lives outside the function, so each edge
            // must start by zeroing it, or two edges would join into one strip.
            void Edge(int x, int y)
            {
                var i = ((y * w) + x) * 4;
                run = Void(px[i], px[i + 1], px[i + 2]) ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }

            foreach (var y in new[] { 0, h - 1 })
            {
                run = 0;
                for (var x = 0; x < w; x++)
                {
                    Edge(x, y);
                    var i = ((y * w) + x) * 4;
                    // The whole && chain is the condition, so this adds 1 only on the bottom row
                    // where green is the strongest channel. The next line does the same for the
                    // top row where blue exceeds red.
                    groundBottom += y == h - 1 && px[i + 1] > px[i] && px[i + 1] > px[i + 2] ? 1 : 0;
                    skyTop += y == 0 && px[i + 2] > px[i] ? 1 : 0;
                }
            }

            foreach (var x in new[] { 0, w - 1 })
            {
                run = 0;
                for (var y = 0; y < h; y++)
                {
                    Edge(x, y);
                }
            }

            Assert.True(longest < 40, $"a strip of {longest} void pixels along an edge");
            // More than half the row must match, which is at least 641 of 1280 pixels.
            Assert.True(groundBottom > w / 2, $"only {groundBottom} ground pixels along the bottom edge");
            Assert.True(skyTop > w / 2, $"only {skyTop} sky pixels along the top edge");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
