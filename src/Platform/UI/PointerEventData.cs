using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>What a pointer handler is told: positions in pixels from the window's bottom-left corner (y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer that caught it.</summary>
    public GameObject? Hit { get; internal set; }
}
