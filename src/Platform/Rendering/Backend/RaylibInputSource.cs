using System.Numerics;
using BattleSim.Platform.Input;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Reads the window's mouse, wheel, keyboard and size from Raylib once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Ours, KeyboardKey Raylib)[] Keys = BuildKeys();

    public void Poll(InputSnapshot snapshot)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        snapshot.ScreenWidth = w;
        snapshot.ScreenHeight = h;
        var m = Raylib.GetMousePosition();
        snapshot.PointerPosition = new Vector2(m.X, h - m.Y);
        snapshot.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        snapshot.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        snapshot.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        snapshot.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (ours, theirs) in Keys)
        {
            if (Raylib.IsKeyDown(theirs))
            {
                snapshot.SetKey(ours, true);
            }
        }
    }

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
