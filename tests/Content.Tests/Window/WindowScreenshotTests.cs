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
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, app, "--scene", "Demo", "--frames", "30", "--screenshot", shot })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the window run did not finish");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var (w, h, px) = PngPixels.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            int blue = 0, red = 0, yellow = 0;
            for (var i = 0; i < px.Length; i += 4)
            {
                int r = px[i], g = px[i + 1], b = px[i + 2];
                colours.Add((r << 16) | (g << 8) | b);
                if (b > r + 60 && b > g + 20)
                {
                    blue++;
                }

                if (r > g + 80 && r > b + 80)
                {
                    red++;
                }

                if (r > 220 && g > 180 && b < 90)
                {
                    yellow++; // the overhead markers' badges, drawn in 2D over the world
                }
            }

            Assert.True(colours.Count > 200, $"the picture has only {colours.Count} colours");
            Assert.True(blue > 2000, $"only {blue} team-blue pixels");
            Assert.True(red > 2000, $"only {red} team-red pixels");
            Assert.True(yellow > 1000, $"only {yellow} marker-yellow pixels");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
