using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.WidgetDemo;

/// <summary>Shows where a world object stands, as a marker inside the arena panel.</summary>
public sealed class ArenaToken : Component
{
    public Transform? Target { get; set; }

    /// <summary>The world half-extent that maps to the arena's edge.</summary>
    public float WorldHalfExtent { get; set; } = 8f;

    /// <summary>The arena's half-size in canvas units, less a margin.</summary>
    public Vector2 ArenaHalfSize { get; set; } = new(400f, 90f);

    protected override void LateUpdate()
    {
        if (Target is not { } t || GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var p = t.Position / WorldHalfExtent;
        rt.AnchoredPosition = new Vector2(p.X * ArenaHalfSize.X, p.Z * ArenaHalfSize.Y);
    }
}
