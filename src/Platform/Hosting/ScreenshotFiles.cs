using System.Globalization;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Hosting;

/// <summary>Where F12 puts a screenshot: the data folder, named by the local time it was taken.</summary>
public static class ScreenshotFiles
{
    public const string Prefix = "Screenshot-";

    /// <summary>A path for a screenshot taken at <paramref name="now"/> that no file has yet.</summary>
    public static string PathFor(DateTime now)
    {
        var folder = PersistentData.Path;
        var stem = Prefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(folder, stem + ".png");
        for (var i = 2; File.Exists(path); i++)
        {
            path = System.IO.Path.Combine(folder, $"{stem}-{i}.png");
        }

        return path;
    }
}
