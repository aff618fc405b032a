/*
 * Restarts two short tweens whenever its object is enabled: the PanelGroup's alpha from 0 to 1 and
 * the scale of a descendant named "Card", if there is one.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>A panel that fades in, growing from a little smaller, each time it is shown.</summary>
public sealed class FadeIn : Component
{
    public const float Seconds = 0.18f;

    protected override void OnEnable()
    {
        if (GetComponent<PanelGroup>() is not { } group)
        {
            return;
        }

        group.Alpha = 0f;
        // Unscaled time lets the fade finish even while game time is paused.
        Tween.Alpha(GameObject, () => group.Alpha, a => group.Alpha = a, 1f, Seconds).SetUnscaledTime();
        if (Transform.FindDeep("Card")?.GameObject is { } card)
        {
            card.Transform.LocalScale = new System.Numerics.Vector3(0.94f);
            Tween.Scale(card, System.Numerics.Vector3.One, Seconds).SetEase(Ease.OutBack).SetUnscaledTime();
        }
    }
}
