using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>One element as a walk over a canvas sees it: its rectangle, space, and what its panel groups and masks say.</summary>
internal struct UiNode
{
    public GameObject GameObject;

    /// <summary>The element's rectangle in its own units (which are its parent's units before its scale).</summary>
    public UiRect Local;

    public Vector2 PivotPoint;

    /// <summary>Own units to canvas units, the element's scale included.</summary>
    public UiSpace Space;

    public UiRect CanvasRect;

    /// <summary>Alpha of the panel groups above and on this element.</summary>
    public float Alpha;

    public bool Interactable;
    public bool BlocksTouches;

    /// <summary>The clip rectangle in canvas units from masks above (not the element's own mask).</summary>
    public UiRect Clip;
    public bool HasClip;

    public float ScaleFactor;

    public readonly bool IsClippedAway(Vector2 canvasPoint) => HasClip && !Clip.Contains(canvasPoint);
}
