using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>Lays its children out in rows of <see cref="Columns"/>, left to right, top to bottom.</summary>
public sealed class CardGrid : Component
{
    public int Columns = 4;
    public Vector2 Cell = new(360f, 380f);
    public Vector2 Spacing = new(30f, 30f);

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var n = Transform.ChildCount;
        var cols = Math.Max(1, Math.Min(Columns, n));
        var width = (cols * Cell.X) + ((cols - 1) * Spacing.X);
        var left = -width * 0.5f;
        for (var i = 0; i < n; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(left + ((i % cols) * (Cell.X + Spacing.X)), -(i / cols) * (Cell.Y + Spacing.Y));
        }
    }
}
