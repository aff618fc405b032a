namespace BattleSim.Platform.Rendering;

/// <summary>
/// Size of the drawing surface in pixels. The window host keeps it current (the window can be resized);
/// headless it stays at the default window size. Screen points are pixels from the top-left corner, y down.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    public static float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>Set by the host when the surface changes size; tests may set it too.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
