using System.Numerics;

namespace BattleSim.Platform.Input;

/// <summary>Input set by code: tests and headless runs press buttons, hold keys and move the pointer with it.</summary>
public sealed class VirtualInputSource : IInputSource
{
    private readonly InputSnapshot state = new();
    private float wheel;

    /// <summary>Pointer in pixels from the bottom-left corner (y up).</summary>
    public Vector2 PointerPosition
    {
        get => state.PointerPosition;
        set => state.PointerPosition = value;
    }

    public int ScreenWidth
    {
        get => state.ScreenWidth;
        set => state.ScreenWidth = Math.Max(1, value);
    }

    public int ScreenHeight
    {
        get => state.ScreenHeight;
        set => state.ScreenHeight = Math.Max(1, value);
    }

    /// <summary>The left button stands for a finger on a touch screen rather than the mouse.</summary>
    public bool IsTouchScreen { get; set; }

    public void SetButton(int button, bool held) => state.SetButton(button, held);

    public void SetKey(KeyCode key, bool held) => state.SetKey(key, held);

    /// <summary>Moves the pointer and holds the left button.</summary>
    public void PointerDown(Vector2 position)
    {
        state.PointerPosition = position;
        state.SetButton(0, true);
    }

    /// <summary>Releases the left button, optionally after moving the pointer.</summary>
    public void PointerUp(Vector2? position = null)
    {
        if (position is { } p)
        {
            state.PointerPosition = p;
        }

        state.SetButton(0, false);
    }

    /// <summary>Adds wheel steps reported at the next poll.</summary>
    public void Scroll(float steps) => wheel += steps;

    public void ReleaseAll()
    {
        state.Clear();
        wheel = 0f;
    }

    void IInputSource.Poll(InputSnapshot snapshot)
    {
        snapshot.PointerPosition = state.PointerPosition;
        snapshot.ScreenWidth = state.ScreenWidth;
        snapshot.ScreenHeight = state.ScreenHeight;
        for (var b = 0; b < 3; b++)
        {
            snapshot.SetButton(b, state.IsButtonHeld(b));
        }

        foreach (var k in Enum.GetValues<KeyCode>())
        {
            snapshot.SetKey(k, state.IsKeyHeld(k));
        }

        snapshot.Wheel = wheel;
        snapshot.FromTouchScreen = IsTouchScreen && state.IsButtonHeld(0);
        wheel = 0f;
    }
}
