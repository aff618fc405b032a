/*
 * Checks how MarkerPlanner decides which badges and health bars of a crowd are shown, and that
 * ScreenProjector agrees with the camera. Plan works in place: it sorts the array it is given,
 * nearest first, and writes sizes, opacities and bar centres into the items. The helpers build
 * such items, plan them with a fresh planner and look them up by id, as their index changes.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.Tests.Rendering;

public class MarkerPlannerTests
{
    private static MarkerPlacement At(int id, float x, float y, float distance, float bar = 1f) => new()
    {
        Marker = id,
        Centre = new Vector2(x, y),
        Distance = distance,
        Reach = 1f,
        TextSize = 16f,
        BarAlpha = bar,
    };

    private static MarkerPlacement[] Plan(float height, params MarkerPlacement[] items)
    {
        new MarkerPlanner().Plan(items, height);
        return items;
    }

    /// <summary>
    /// Looks up by id because Plan reorders the array; Single also fails if an item was lost or
    /// doubled.
    /// </summary>
    private static MarkerPlacement Find(MarkerPlacement[] items, int id) => items.Single(p => p.Marker == id);

    [Fact]
    public void Near_bars_are_all_shown_even_when_they_overlap_and_near_badges_keep_one_per_spot()
    {
        // Two units a few pixels apart close to the camera, handed over farthest first.
        var items = Plan(720f, At(1, 402f, 301f, 20f), At(0, 400f, 300f, 12f));
        Assert.Equal(0, items[0].Marker);
        Assert.Equal(1f, Find(items, 0).BadgeAlpha, 3);
        Assert.Equal(0f, Find(items, 1).BadgeAlpha, 3);
        Assert.All(items, p => Assert.Equal(1f, p.BarAlpha, 3));
        Assert.Equal(16f, Find(items, 0).Digits, 3);
        Assert.Equal(12f, Find(items, 0).Radius, 3);
        // The bar centre lies the badge radius plus 7 from the badge centre: 300 - 12 - 7 = 281.
        Assert.Equal(new Vector2(400f, 300f - 12f - 7f), Find(items, 0).BarCentre);
    }

    [Fact]
    public void In_a_far_crowd_the_nearest_bar_takes_its_spot_and_the_ones_behind_are_left_out()
    {
        // Markers 0, 1 and 2 crowd one spot and marker 1, at 64, is the nearest of them with a
        // bar. Marker 4 is nearer still, but its bar opacity is 0, so it must not claim the spot.
        // Marker 3 stands about 100 pixels away and competes with none.
        var items = Plan(
            720f,
            At(0, 600f, 205f, 70f),
            At(1, 603f, 205.5f, 64f),
            At(2, 605f, 204.6f, 80f),
            At(3, 700f, 200f, 75f),
            At(4, 601f, 200f, 30f, bar: 0f));
        var nearest = Find(items, 1);
        Assert.True(nearest.BarAlpha > 0.5f, $"nearest far bar shown at {nearest.BarAlpha}");
        Assert.Equal(0f, Find(items, 0).BarAlpha);
        Assert.Equal(0f, Find(items, 2).BarAlpha);
        Assert.True(Find(items, 3).BarAlpha > 0f, "a bar on a spot of its own is shown");
        Assert.All(items.Where(p => p.Distance > MarkerLayout.FadeEnd), p => Assert.Equal(0f, p.BadgeAlpha));
    }

    [Fact]
    public void A_far_bar_behind_a_near_one_is_hidden_and_bars_fade_out_with_distance()
    {
        var items = Plan(720f, At(0, 300f, 300f, 20f), At(1, 301f, 300f, 50f), At(2, 900f, 300f, MarkerPlanner.HealthBarFadeEnd + 1f));
        Assert.Equal(1f, Find(items, 0).BarAlpha, 3);
        Assert.Equal(0f, Find(items, 1).BarAlpha);
        Assert.Equal(0f, Find(items, 2).BarAlpha);
    }

    /// <summary>
    /// Digits scale with the window height: 16 * 240 / 720 = 5.3, against the full 16 at 720.
    /// </summary>
    [Theory]
    [InlineData(720f, 1f)]
    [InlineData(240f, 0f)] // digits of 5.3 pixels: too small to read
    public void Badges_too_small_to_read_are_dropped(float height, float alpha)
    {
        var items = Plan(height, At(0, 100f, 100f, 10f));
        Assert.Equal(alpha, items[0].BadgeAlpha, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projector_lands_where_the_camera_does(bool orthographic)
    {
        using var host = new HeadlessHost();
        InputService.Current.SetScreenSize(1280, 720);
        var go = new GameObject("Cam");
        go.Transform.SetPositionAndRotation(new Vector3(3f, 12f, -20f), Rotations.Euler(35f, -20f, 0f));
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 9f;
        var projector = new ScreenProjector(cam);
        // The last point lies behind the camera, so the two must agree there as well, not only on
        // what can be seen.
        foreach (var world in new[] { Vector3.Zero, new Vector3(-14f, 1f, 30f), new Vector3(40f, 2.4f, 80f), new Vector3(3f, 12f, -40f) })
        {
            var want = cam.WorldToScreenPoint(world);
            var got = projector.Project(world);
            Assert.True(Vector3.Distance(want, got) < 1e-2f, $"{world}: camera {want}, projector {got}");
        }
    }

    [Fact]
    public void Planning_a_crowd_again_allocates_nothing()
    {
        var planner = new MarkerPlanner();
        var crowd = Enumerable.Range(0, 2000).Select(i => At(i, (i * 37) % 1280, (i * 53) % 720, 5f + (i % 90))).ToArray();
        // The first call may allocate while the planner's buffers grow to 2000 markers; only the
        // second is measured, on this thread alone.
        planner.Plan(crowd, 720f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        planner.Plan(crowd, 720f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
