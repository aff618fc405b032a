/*
 * Stores a rectangle as two corners. The two-corner constructor sorts them on each axis, and the
 * other constructor and Intersect go through it, so Width and Height don't come out negative.
 */
using System.Globalization;
using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>An axis-aligned rectangle, y up (canvas units or pixels from the bottom-left corner).</summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    public UiRect(Vector2 min, Vector2 max)
    {
        Min = Vector2.Min(min, max);
        Max = Vector2.Max(min, max);
    }

    /// <summary>
    /// A negative size is allowed: x 10 with width -4 gives Min.X 6 and Max.X 10.
    /// </summary>
    public UiRect(float x, float y, float width, float height)
        : this(new Vector2(x, y), new Vector2(x + width, y + height))
    {
    }

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        // Without the outer Max, spans 0 to 10 and 20 to 30 would give corners 20 and 10, which
        // the constructor would swap into the gap between them. Clamped, the result is empty at
        // 20.
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return new UiRect(min, max);
    }

    public bool Equals(UiRect other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is UiRect r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);

    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
