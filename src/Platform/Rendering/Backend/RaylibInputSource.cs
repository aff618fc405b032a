/*
 * Copies Raylib's current input state into a snapshot, translating mouse buttons and keys through
 * two fixed tables. Each poll drains Raylib's queue of key presses and combines it with the keys
 * down at that moment, so a tap shorter than a frame is still seen. Held makes that decision per
 * key and remembers it until the next poll, so one instance should do all the polling.
 */
using System.Numerics;
using BattleSim.Platform.Input;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Reads the window's mouse, wheel, keyboard and size from Raylib once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Ours, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    // A key pressed and released between two frames (a quick tap) still shows as held for one frame.
    private readonly HashSet<KeyboardKey> tapped = new();
    /// <summary>
    /// Runs parallel to Keys. True means the last poll reported this key as held because of a tap
    /// alone.
    /// </summary>
    private readonly bool[] keyReleaseDue = new bool[Keys.Length];

    public void Poll(InputSnapshot snapshot)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        snapshot.ScreenWidth = w;
        snapshot.ScreenHeight = h;
        var m = Raylib.GetMousePosition();
        // Raylib measures y downwards from the top, the snapshot upwards from the bottom: in a
        // window 600 high, y = 100 becomes 500.
        snapshot.PointerPosition = new Vector2(m.X, h - m.Y);
        for (var b = 0; b < Buttons.Length; b++)
        {
            // The snapshot's button numbers are positions in Buttons: 0 left, 1 right, 2 middle.
            snapshot.SetButton(b, Raylib.IsMouseButtonDown(Buttons[b]));
        }

        snapshot.Wheel = Raylib.GetMouseWheelMove();
        tapped.Clear();
        // GetKeyPressed takes one key from the queue per call and returns 0 once it is empty.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)key);
        }

        for (var k = 0; k < Keys.Length; k++)
        {
            var (ours, theirs) = Keys[k];
            if (Held(Raylib.IsKeyDown(theirs), tapped.Contains(theirs), ref keyReleaseDue[k]))
            {
                // Only held keys are written; this method never sets a key to false.
                snapshot.SetKey(ours, true);
            }
        }
    }

    /// <summary>
    /// For a quick tap, the first poll has down false and pressed true, so it returns true and sets
    /// releaseDue; the next returns false and clears it. Another tap in that next poll also gives
    /// false, which keeps a released frame after the first.
    /// </summary>
    private static bool Held(bool down, bool pressed, ref bool releaseDue)
    {
        if (down)
        {
            releaseDue = false;
            return true;
        }

        if (pressed && !releaseDue)
        {
            releaseDue = true;
            return true;
        }

        releaseDue = false;
        return false;
    }

    /// <summary>
    /// The loops pair keys by offset, so both enums must number letters, digits and function keys
    /// consecutively in the same order; i = 2 pairs C with C.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        // These keys follow no common numbering, so each pair is spelled out. A key missing from
        // the table is not reported.
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
        });
        return list.ToArray();
    }
}
