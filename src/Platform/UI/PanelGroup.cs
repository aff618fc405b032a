using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// Alpha, interactable and blocks-touches for an element and everything below it. A group that does not
/// block touches lets presses through to what is underneath (another element or the world); one that is
/// not interactable keeps the controls below from responding, yet still catches presses.
/// </summary>
public sealed class PanelGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksTouches { get; set; } = true;

    /// <summary>Ignore the groups above, as a dialog over a disabled screen does.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Shows or hides the panel in one call: alpha 1 or 0, interactable and blocking or neither.</summary>
    public void SetVisible(bool visible)
    {
        Alpha = visible ? 1f : 0f;
        Interactable = visible;
        BlocksTouches = visible;
    }

    /// <summary>True when no enabled group on the object or above it says "not interactable".</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PanelGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
