/*
 * Places its button children in a row, and does so again only when the child count differs from
 * the last pass.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>Lines its children up from the left, one card width apart, whenever their number changes.</summary>
public sealed class CardRow : Component
{
    public float CardWidth = 150f;
    public float Gap = 14f;
    public float Padding = 16f;
    /// <summary>
    /// -1 matches no count, so the first pass always runs.
    /// </summary>
    private int laid = -1;

    protected override void LateUpdate()
    {
        var n = Transform.ChildCount;
        if (n == laid)
        {
            return;
        }

        laid = n;
        // Counts placed cards, not children, so skipped ones leave no gap. With the defaults,
        // cards start at 16, 180 and 344.
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.IsDestroyed || child.GetComponent<RectTransform>() is not { } rt || child.GetComponent<Button>() == null)
            {
                continue;
            }

            rt.AnchorMin = new Vector2(0f, 0.5f);
            rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.AnchoredPosition = new Vector2(Padding + (k * (CardWidth + Gap)), 0f);
            k++;
        }
    }
}
