using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>Maps an element's own units to canvas units: canvas = Offset + Scale × own.</summary>
internal readonly struct UiSpace
{
    public UiSpace(Vector2 scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
    }

    public static UiSpace Identity => new(Vector2.One, Vector2.Zero);

    public Vector2 Scale { get; }
    public Vector2 Offset { get; }

    public Vector2 ToCanvas(Vector2 own) => Offset + (Scale * own);

    public Vector2 ToLocal(Vector2 canvas) => new(
        Scale.X == 0f ? 0f : (canvas.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (canvas.Y - Offset.Y) / Scale.Y);

    public UiRect ToCanvas(UiRect own) => new(ToCanvas(own.Min), ToCanvas(own.Max));

    /// <summary>This space with an extra scale about <paramref name="pivot"/> (own units).</summary>
    public UiSpace ScaledAbout(Vector2 pivot, Vector2 scale) => new(Scale * scale, Offset + (Scale * (pivot - (pivot * scale))));
}
