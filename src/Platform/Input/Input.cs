using System.Numerics;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Input;

/// <summary>
/// Input as game code reads it. Positions are pixels from the bottom-left corner of the window (y up).
/// A left-button press that lands on user interface which blocks touches belongs to the interface:
/// the mouse-button queries do not report it, from its press to its release; touches stay raw.
/// </summary>
public static class Input
{
    private static InputService S => InputService.Current;

    public static Vector2 MousePosition => S.PointerPosition;

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta => S.PointerDelta;

    /// <summary>Wheel steps this frame; positive is away from the player.</summary>
    public static float MouseScrollDelta => S.WheelDelta;

    public static int TouchCount => S.Touches.Count;

    public static IReadOnlyList<Touch> Touches => S.Touches;

    /// <summary>True while the pointer is over user interface that blocks touches.</summary>
    public static bool IsPointerOverUI => S.EventSystem.IsPointerOverUI;

    /// <summary>True from a left press on blocking user interface to its release, inclusive.</summary>
    public static bool PointerConsumedByUI => S.EventSystem.PointerConsumedByUI;

    /// <summary>The back key (Escape on the desktop) is held.</summary>
    public static bool BackKeyHeld => S.GetKey(KeyCode.Escape);

    public static bool BackKeyDown => S.GetKeyDown(KeyCode.Escape);

    public static Touch GetTouch(int index)
    {
        var t = S.Touches;
        if (index < 0 || index >= t.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {t.Count} touches this frame.");
        }

        return t[index];
    }

    public static bool GetMouseButton(int button) => S.GetButtonRaw(button) && !Consumed(button);

    public static bool GetMouseButtonDown(int button) => S.GetButtonDownRaw(button) && !Consumed(button);

    public static bool GetMouseButtonUp(int button) => S.GetButtonUpRaw(button) && !Consumed(button);

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>The named axis from -1 to 1 (see <see cref="InputAxes"/>).</summary>
    public static float GetAxis(string name) => S.GetAxis(name);

    /// <summary>Same as <see cref="GetAxis"/>: keys give -1, 0 or 1 at once, without smoothing.</summary>
    public static float GetAxisRaw(string name) => S.GetAxis(name);

    private static bool Consumed(int button) => button == 0 && S.EventSystem.PointerConsumedByUI;
}
