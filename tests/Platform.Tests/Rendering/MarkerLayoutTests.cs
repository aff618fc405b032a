/*
 * Pins down how MarkerLayout.Badge turns distance, window height and text size into a digit size
 * and an opacity. Size grows with the height relative to 720, so 16 becomes 24 at 1080, and past
 * FadeEnd both results stay at their far values.
 */
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.Tests.Rendering;

public class MarkerLayoutTests
{
    [Theory]
    [InlineData(10f, 720f, 16f, 16f, 1f)]
    [InlineData(MarkerLayout.FullSizeDistance, 720f, 16f, 16f, 1f)]
    [InlineData(MarkerLayout.FullSizeDistance, 1080f, 16f, 24f, 1f)]
    [InlineData(MarkerLayout.FadeEnd, 720f, 16f, 16f * MarkerLayout.FarScale, 0f)]
    [InlineData(500f, 720f, 16f, 16f * MarkerLayout.FarScale, 0f)]
    public void BadgeSizeAndFadeFollowDistanceAndWindowHeight(float distance, float height, float text, float digits, float alpha)
    {
        var (d, a) = MarkerLayout.Badge(distance, height, text);
        Assert.Equal(digits, d, 3);
        Assert.Equal(alpha, a, 3);
    }

    [Fact]
    public void FarBadgesFadeSteadilyBetweenStartAndEnd()
    {
        var last = 1f;
        for (var z = MarkerLayout.FadeStart; z <= MarkerLayout.FadeEnd; z += 2f)
        {
            var (_, a) = MarkerLayout.Badge(z, 720f, 16f);
            Assert.True(a <= last + 1e-6f, $"alpha rose at {z} m");
            last = a;
        }

        // The loop goes in steps of 2, so it has to land on FadeEnd, or near enough, for this to
        // hold.
        Assert.Equal(0f, last, 3);
    }
}
