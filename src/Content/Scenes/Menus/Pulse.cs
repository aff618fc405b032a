/*
 * Fades the Text on its own object along a cosine of unscaled time, so the rhythm ignores the time
 * scale.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>Breathes a text's opacity, to draw the eye to a prompt.</summary>
public sealed class Pulse : Component
{
    public float Period = 1.6f;
    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text != null)
        {
            // k runs from 1 to 0 and back: alpha is 1 at 0 s, 0.45 at 0.8 s.
            var k = 0.5f + (0.5f * MathF.Cos(Time.UnscaledElapsed * MathF.Tau / Period));
            text.Color = text.Color.WithAlpha(0.45f + (0.55f * k));
        }
    }
}
