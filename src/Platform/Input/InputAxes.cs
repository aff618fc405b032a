namespace BattleSim.Platform.Input;

/// <summary>
/// The named axes and their desktop keys. On-screen sticks feed the same names.
/// Placement pans with WASD or the arrows ("Horizontal", "Vertical") and moves forward with E / back with Q
/// ("Vertical 3"); the battle camera flies with the same keys ("Horizontal 1", "Vertical 1") and looks
/// around by dragging with the right mouse button ("Mouse X", "Mouse Y").
/// </summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Horizontal1 = "Horizontal 1";
    public const string Vertical1 = "Vertical 1";
    public const string Vertical3 = "Vertical 3";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private static readonly Dictionary<string, InputAxis> Axes = new(StringComparer.Ordinal);

    static InputAxes()
    {
        KeyCode[] right = { KeyCode.D, KeyCode.RightArrow };
        KeyCode[] left = { KeyCode.A, KeyCode.LeftArrow };
        KeyCode[] up = { KeyCode.W, KeyCode.UpArrow };
        KeyCode[] down = { KeyCode.S, KeyCode.DownArrow };
        Define(new InputAxis(Horizontal, right, left));
        Define(new InputAxis(Vertical, up, down));
        Define(new InputAxis(Horizontal1, right, left));
        Define(new InputAxis(Vertical1, up, down));
        Define(new InputAxis(Vertical3, new[] { KeyCode.E }, new[] { KeyCode.Q }));
        Define(new InputAxis(MouseX, Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), AxisMouseDelta.X));
        Define(new InputAxis(MouseY, Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), AxisMouseDelta.Y));
    }

    /// <summary>Pixels of right-drag in one frame that push a mouse axis all the way.</summary>
    public static float MousePixelsForFullAxis { get; set; } = 12f;

    public static IEnumerable<string> Names => Axes.Keys;

    /// <summary>Adds an axis or replaces the one of that name.</summary>
    public static void Define(InputAxis axis) => Axes[axis.Name] = axis;

    public static bool TryGet(string name, out InputAxis axis) => Axes.TryGetValue(name, out axis!);
}
