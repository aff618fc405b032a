using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>A corner of a user-interface triangle, in pixels from the window's top-left corner (y down).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, byte R, byte G, byte B, byte A);
