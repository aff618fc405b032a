using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// Lays its children out left to right, top to bottom, in as many columns as lets them fit its own
/// rectangle largest; when they do not fit at full size they all shrink alike.
/// </summary>
public sealed class CardGrid : Component
{
    public int MinColumns = 4;
    public int MaxColumns = 8;
    public Vector2 Cell = new(360f, 380f);
    public Vector2 Spacing = new(30f, 30f);

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var n = Transform.ChildCount;
        if (n == 0 || GetComponent<RectTransform>() is not { } own)
        {
            return;
        }

        var room = own.SizeDelta;
        var (cols, scale) = (Math.Min(MinColumns, n), 0f);
        for (var c = Math.Min(MinColumns, n); c <= Math.Min(MaxColumns, n); c++)
        {
            var rows = (n + c - 1) / c;
            var s = MathF.Min(1f, MathF.Min(room.X / ((c * Cell.X) + ((c - 1) * Spacing.X)), room.Y / ((rows * Cell.Y) + ((rows - 1) * Spacing.Y))));
            if (s > scale + 1e-4f)
            {
                (cols, scale) = (c, s);
            }
        }

        var width = ((cols * Cell.X) + ((cols - 1) * Spacing.X)) * scale;
        var left = -width * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(left + ((i % cols) * (Cell.X + Spacing.X) * scale), -(i / cols) * (Cell.Y + Spacing.Y) * scale);
            child.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
