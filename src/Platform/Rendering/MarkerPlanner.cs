using System.Numerics;

namespace BattleSim.Platform.Rendering;

/// <summary>One overhead marker on screen this frame: where it is, and what of it is shown.</summary>
public struct MarkerPlacement
{
    /// <summary>The caller's index of the marker.</summary>
    public int Marker;

    /// <summary>Badge centre in pixels from the top-left.</summary>
    public Vector2 Centre;

    /// <summary>Distance in front of the camera.</summary>
    public float Distance;

    public float Reach;
    public float TextSize;

    /// <summary>In: the health bar's opacity for the time since the last hurt. Out: as shown.</summary>
    public float BarAlpha;

    /// <summary>Out: height of the digits in pixels.</summary>
    public float Digits;

    /// <summary>Out: badge opacity; 0 when it is not drawn.</summary>
    public float BadgeAlpha;

    /// <summary>Out: badge radius in pixels (without its dark rim).</summary>
    public float Radius;

    /// <summary>Out: health bar size over its size at the reference height.</summary>
    public float BarScale;

    /// <summary>Out: centre of the health bar in pixels from the top-left.</summary>
    public Vector2 BarCentre;
}

/// <summary>
/// Decides which overhead markers a frame shows. Near the fight every marker is shown as it is; in a far
/// crowd, where badges and bars would pile into a carpet nobody can read, the nearest marker takes its
/// spot on screen and the ones behind it are left out, and badges too small to read are dropped.
/// </summary>
public sealed class MarkerPlanner
{
    /// <summary>Health bars reach further than badges: who is losing matters more than upgrade numbers.</summary>
    public const float HealthBarFadeEnd = 95f;

    /// <summary>A badge whose digits are smaller than this many pixels cannot be read.</summary>
    public const float MinDigitPixels = 6f;

    /// <summary>Bars nearer than this are all shown; beyond it one bar per bar-sized spot.</summary>
    public const float BarThinningStart = MarkerLayout.FadeStart;

    /// <summary>Width and height of a health bar's spot at the reference height (the smallest bar's size).</summary>
    public const float BarSpotWidth = 26f;
    public const float BarSpotHeight = 8f;

    /// <summary>Pixels from the badge's edge up to the bar's centre, at the reference height.</summary>
    private const float BarLift = 7f;

    private readonly HashSet<long> badgeSpots = new();
    private readonly HashSet<long> barSpots = new();
    private float[] keys = new float[256];

    /// <summary>Sorts <paramref name="items"/> nearest first and fills in what of each is shown.</summary>
    public void Plan(Span<MarkerPlacement> items, float screenHeight)
    {
        if (keys.Length < items.Length)
        {
            keys = new float[Math.Max(items.Length, keys.Length * 2)];
        }

        var order = keys.AsSpan(0, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            order[i] = items[i].Distance;
        }

        order.Sort(items);
        badgeSpots.Clear();
        barSpots.Clear();
        var scale = screenHeight / MarkerLayout.ReferenceHeight;
        var spot = MathF.Max(10f, 34f * scale);
        var barW = MathF.Max(8f, BarSpotWidth * scale);
        var barH = MathF.Max(3f, BarSpotHeight * scale);
        for (var i = 0; i < items.Length; i++)
        {
            ref var m = ref items[i];
            var (digits, alpha) = MarkerLayout.Badge(m.Distance / MathF.Max(0.01f, m.Reach), screenHeight, m.TextSize);
            if (digits < MinDigitPixels)
            {
                alpha = 0f;
            }

            // A badge that would land on a nearer one's spot is left out: one badge per spot, not a heap of coins.
            if (alpha > 0.01f && !badgeSpots.Add(Key(m.Centre, spot, spot)))
            {
                alpha = 0f;
            }

            m.Digits = digits;
            m.BadgeAlpha = alpha > 0.01f ? alpha : 0f;
            m.Radius = (digits * 0.5f) + (4f * scale);
            m.BarScale = MathF.Max(0.75f, digits / 16f) * scale;
            m.BarCentre = m.Centre - new Vector2(0f, m.Radius + (BarLift * scale));
            var bar = m.BarAlpha * Math.Clamp((HealthBarFadeEnd - m.Distance) / (HealthBarFadeEnd - MarkerLayout.FadeStart), 0f, 1f);
            if (bar > 0.01f)
            {
                var taken = !barSpots.Add(Key(m.BarCentre, barW, barH));
                if (taken && m.Distance > BarThinningStart)
                {
                    bar = 0f;
                }
            }

            m.BarAlpha = bar > 0.01f ? bar : 0f;
        }
    }

    private static long Key(Vector2 p, float w, float h) =>
        ((long)MathF.Floor(p.X / w) << 32) ^ (uint)(int)MathF.Floor(p.Y / h);
}
