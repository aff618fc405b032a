namespace BattleSim.Platform.Rendering;

/// <summary>
/// How big and how opaque an overhead badge is drawn at a distance from the camera: full size and fully
/// shown near the fight, smaller as it fades further off, gone beyond <see cref="FadeEnd"/>, so a far
/// crowd is clear instead of a haze of small badges.
/// </summary>
public static class MarkerLayout
{
    /// <summary>Badges keep their full size and opacity up to this distance, then shrink as they fade.</summary>
    public const float FullSizeDistance = FadeStart;

    /// <summary>Badges start to fade here...</summary>
    public const float FadeStart = 42f;

    /// <summary>...and are gone here.</summary>
    public const float FadeEnd = 62f;

    /// <summary>Smallest size, as a fraction of the full one, reached at <see cref="FadeEnd"/>.</summary>
    public const float FarScale = 0.7f;

    /// <summary>Screen height the marker sizes are given for.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Digit height in pixels and opacity of a badge whose digits are <paramref name="textSize"/> pixels tall at the reference height.</summary>
    public static (float DigitPixels, float Alpha) Badge(float distance, float screenHeight, float textSize)
    {
        var t = Math.Clamp((distance - FullSizeDistance) / (FadeEnd - FullSizeDistance), 0f, 1f);
        var scale = 1f + ((FarScale - 1f) * t);
        var alpha = 1f - Math.Clamp((distance - FadeStart) / (FadeEnd - FadeStart), 0f, 1f);
        return (textSize * (screenHeight / ReferenceHeight) * scale, alpha);
    }
}
