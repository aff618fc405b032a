using System.Numerics;

namespace BattleSim.Platform.Input;

/// <summary>
/// The raw state an input source reports once per frame: pointer in pixels from the bottom-left
/// corner of the window (y up), buttons and keys held, wheel steps since the last report, window size.
/// </summary>
public sealed class InputSnapshot
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] buttons = new bool[3];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel steps since the last report; positive is away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>The press comes from a finger on a touch screen, not from the mouse.</summary>
    public bool FromTouchScreen { get; set; }

    public int ScreenWidth { get; set; } = Screen.ReferenceWidth;
    public int ScreenHeight { get; set; } = Screen.ReferenceHeight;

    internal static int KeySlots => KeyCount;

    /// <summary>Mouse button held: 0 left, 1 right, 2 middle.</summary>
    public bool IsButtonHeld(int button) => button is >= 0 and < 3 && buttons[button];

    public void SetButton(int button, bool held)
    {
        if (button is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
        }

        buttons[button] = held;
    }

    public bool IsKeyHeld(KeyCode key) => (int)key > 0 && (int)key < keys.Length && keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((int)key > 0 && (int)key < keys.Length)
        {
            keys[(int)key] = held;
        }
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        Wheel = 0f;
        FromTouchScreen = false;
    }
}
