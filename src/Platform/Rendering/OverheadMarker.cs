using System.Globalization;
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// An on-screen badge that follows a scene object at a world offset and shows a number (a unit's upgrade
/// level), with a health bar over it for a few seconds after the object is hurt. Its screen position comes
/// from the main camera.
/// </summary>
public sealed class OverheadMarker : Component
{
    /// <summary>Seconds of game time a health bar stays fully shown after a change.</summary>
    public const float HealthBarHoldSeconds = 3f;

    /// <summary>Seconds it then takes to fade out.</summary>
    public const float HealthBarFadeSeconds = 1f;

    private int number;
    private string label = "0";
    private double healthShownAt = double.NegativeInfinity;

    /// <summary>The object followed; this object's own transform when empty.</summary>
    public Transform? Target { get; set; }

    /// <summary>World offset above the target.</summary>
    public Vector3 Offset { get; set; } = new(0f, 2.4f, 0f);

    public int Number
    {
        get => number;
        set
        {
            if (number != value || label.Length == 0)
            {
                number = value;
                label = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The text drawn (the number, formatted once when it changes).</summary>
    public string Label => label;

    public Color Color { get; set; } = new(1f, 0.85f, 0.2f);

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Height of the digits in pixels at the 720-pixel window height; scales with the window.</summary>
    public float TextSize { get; set; } = 18f;

    /// <summary>Multiplies the distances at which the badge shrinks and fades (sparse markers may reach further).</summary>
    public float Reach { get; set; } = 1f;

    /// <summary>Health left, from 0 to 1, as last reported.</summary>
    public float Health { get; private set; } = 1f;

    /// <summary>Reports the object's health (a fraction of full); a loss shows the bar from now on.</summary>
    public void ShowHealth(float fraction)
    {
        fraction = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        if (fraction < Health)
        {
            healthShownAt = Time.ElapsedPrecise;
        }

        Health = fraction;
    }

    /// <summary>How opaque the health bar is at game time <paramref name="now"/>: 0 at full health or once it has faded.</summary>
    public float HealthBarAlpha(double now)
    {
        if (Health >= 1f || Health <= 0f)
        {
            return 0f;
        }

        var age = (float)(now - healthShownAt);
        if (age < 0f || age >= HealthBarHoldSeconds + HealthBarFadeSeconds)
        {
            return 0f;
        }

        return age <= HealthBarHoldSeconds ? 1f : 1f - ((age - HealthBarHoldSeconds) / HealthBarFadeSeconds);
    }

    /// <summary>The world point the marker sits on.</summary>
    public Vector3 WorldPosition => (Target.Exists() ? Target : Transform).Position + Offset;

    /// <summary>Pixels from the top-left and distance in front of the main camera; null without a camera.</summary>
    public Vector3? ScreenPosition => Camera.Main is { } cam ? cam.WorldToScreenPoint(WorldPosition) : null;

    /// <summary>True when the marker is in front of the main camera and inside the screen.</summary>
    public bool IsOnScreen => ScreenPosition is { } p && p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= Screen.Width && p.Y <= Screen.Height;

    protected override void OnEnable() => RenderSystem.Of(this).Markers.Add(this);

    protected override void OnDisable() => RenderSystem.Of(this).Markers.Remove(this);
}
