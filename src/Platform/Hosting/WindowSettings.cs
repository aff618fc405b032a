using BattleSim.Platform.Services;

namespace BattleSim.Platform.Hosting;

/// <summary>The window's size and mode in the settings store, so the game opens as the player left it.</summary>
public static class WindowSettings
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>Smallest window kept: a stored size below it (or a damaged value) is ignored.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    public static (int Width, int Height, bool Fullscreen) Load(int defaultWidth, int defaultHeight)
    {
        var w = Prefs.GetInt(WidthKey, defaultWidth);
        var h = Prefs.GetInt(HeightKey, defaultHeight);
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384)
        {
            (w, h) = (defaultWidth, defaultHeight);
        }

        return (w, h, Prefs.GetInt(FullscreenKey, 0) != 0);
    }

    public static void Save(int width, int height, bool fullscreen)
    {
        if (width >= MinWidth && height >= MinHeight)
        {
            Prefs.SetInt(WidthKey, width);
            Prefs.SetInt(HeightKey, height);
        }

        Prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }
}
