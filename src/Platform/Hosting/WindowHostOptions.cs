namespace BattleSim.Platform.Hosting;

/// <summary>How the window host runs: which scene, how many frames, where to write a screenshot.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Battle Simulator";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Scene loaded before the first frame.</summary>
    public string StartScene { get; set; } = "SplashScreen";

    /// <summary>Exit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Write a PNG of the last rendered frame here, then exit.</summary>
    public string? ScreenshotPath { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>A session to play in the window, step by step (see the script runner); null: the player plays.</summary>
    public string? ScriptPath { get; set; }

    /// <summary>Open at the size and mode the player left the window in last time, and remember them on closing.</summary>
    public bool RememberWindow { get; set; }

    /// <summary>Ask for 4× multisampled edges (smoother, slower on a software rasteriser).</summary>
    public bool Antialiasing { get; set; }

    /// <summary>
    /// Run the next frames' game while the last frame's draws go to the graphics driver (on by default;
    /// BATTLESIM_OVERLAP=0 turns it off, to compare or to find a fault).
    /// </summary>
    public bool Overlap { get; set; } = OverlapByDefault;

    public static bool OverlapByDefault => Environment.GetEnvironmentVariable("BATTLESIM_OVERLAP") != "0";
}
