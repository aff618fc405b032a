/*
 * Builds one frame by starting the list, then walking each root canvas with its own scale; the
 * root list and painter are static and reused, so two calls must not overlap.
 */
namespace BattleSim.Platform.UI;

/// <summary>Builds the frame's user-interface draw list from the active scene's canvases.</summary>
public static class UiRenderer
{
    private static readonly List<Canvas> Roots = new();
    private static readonly UiPainter Painter = new();

    public static void Build(UiDrawList list, int screenWidth, int screenHeight)
    {
        list.Begin(screenWidth, screenHeight);
        Canvas.CollectRoots(Roots);
        foreach (var c in Roots)
        {
            Painter.Begin(list, c.ScaleFor(screenWidth, screenHeight), screenHeight);
            UiWalker.Walk(c, screenWidth, screenHeight, Painter);
        }

        list.SetClip(null);
    }
}
