/*
 * Shows one class panel at a time and moves a shared highlight image onto the selected tab. The
 * two public methods are independent, so a tab press needs both calls to change panel and
 * highlight together.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>The class tabs: one panel shown at a time, the highlight on the pressed tab.</summary>
public sealed class ArmySelection : Component
{
    public GameObject[] armyClass = Array.Empty<GameObject>();
    public GameObject? HighlightedImage;

    public void ShowClass(GameObject showingClass)
    {
        foreach (var panel in armyClass)
        {
            panel.SetActive(false);
        }

        // Comes after the loop, which has just hidden this panel too if it is listed in armyClass.
        showingClass.SetActive(true);
    }

    public void SwitchHighlighted()
    {
        // With no selected object the highlight stays where it was.
        var tab = EventSystem.Current.SelectedGameObject;
        if (HighlightedImage == null || tab == null)
        {
            return;
        }

        HighlightedImage.Transform.SetParent(tab.Transform, false);
        if (HighlightedImage.GetComponent<RectTransform>() is { } rt)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(229.2f, 197.1f);
        }
    }
}
