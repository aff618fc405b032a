/*
 * Verifies where elements end up and where they can be hit, from the canvas scale through anchors,
 * pivots and nested scale to clicks. Rectangles are worked out by hand, with y growing upwards
 * from the bottom-left corner. CanvasRect is compared in canvas units and ScreenRect in window
 * pixels, which differ by the canvas's ScaleFactor. The last tests click at chosen points, so that
 * layout and hit testing have to agree.
 */
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Tests.UI;

public class LayoutTests
{
    // Window size, then the expected pixels per canvas unit and canvas size: the whole 1920×1080 reference stays visible.
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.6667f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(1440, 1080, 0.75f, 1920f, 1440f)]
    [InlineData(960, 1080, 0.5f, 1920f, 2160f)]
    public void The_canvas_fits_the_reference_into_any_window(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        // The scale is the smaller of w / 1920 and h / 1080, and the canvas is the window divided
        // by it. For 1440 × 1080 that is min(0.75, 1) = 0.75, giving 1920 × 1440: the spare room
        // goes to the height.
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(cw, f.Canvas.Size.X, 1);
        Assert.Equal(ch, f.Canvas.Size.Y, 1);
        Assert.Equal((w, h), (Screen.Width, Screen.Height));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Anchored_elements_keep_their_corner_and_scale_with_the_window(int w, int h)
    {
        using var f = new UiFixture(w, h);
        var s = f.Canvas.ScaleFactor;
        // Place uses its first argument as both anchor and pivot. With (1, 1) the offset is
        // measured from the window's top-right corner to the element's own top-right corner.
        var topRight = Ui.CreateRect("TopRight", f.Root).Place(Vector2.One, new Vector2(-40f, -30f), new Vector2(200f, 100f));
        var centre = Ui.CreateRect("Centre", f.Root).Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(300f, 120f));
        var bar = Ui.CreateRect("BottomBar", f.Root).Stretch(20f, 0f, 20f, 0f);
        // Stretch anchors the bar to the whole parent; lowering the top anchor to 0 pins it to the
        // bottom edge. Along the stretched axis SizeDelta is added to the parent's width, so -40
        // leaves 20 units free on each side, while 90 is the plain height.
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.SizeDelta = new Vector2(-40f, 90f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.AnchoredPosition = Vector2.Zero;

        // At 1280 × 720 the scale is 2/3, so this rectangle runs from about (1120, 633.3) to
        // (1253.3, 700).
        AssertRect(new Vector2(w - (240f * s), h - (130f * s)), new Vector2(w - (40f * s), h - (30f * s)), topRight.ScreenRect);
        AssertRect(new Vector2((w / 2f) - (50f * s), (h / 2f) - (60f * s)), new Vector2((w / 2f) + (250f * s), (h / 2f) + (60f * s)), centre.ScreenRect);
        AssertRect(new Vector2(20f * s, 0f), new Vector2(w - (20f * s), 90f * s), bar.ScreenRect);
    }

    [Fact]
    public void Pivot_offsets_and_scale_nest_through_children()
    {
        using var f = new UiFixture();
        var panel = Ui.CreateRect("Panel", f.Root).Place(new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(400f, 300f));
        var child = Ui.CreateRect("Child", panel.Transform);
        // The panel covers x 100 to 500 and y 680 to 980. These anchors take its right half at
        // full height, 300 to 500 by 680 to 980, and the offsets then pull the edges in by 10 and
        // 20.
        child.SetAnchors(new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-10f, -20f);
        Assert.Equal(new UiRect(new Vector2(310f, 700f), new Vector2(490f, 960f)), child.CanvasRect);
        Assert.Equal(new Vector2(180f, 260f), child.Size);

        // Scaling the panel about its top-left pivot halves everything below it towards that corner.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Distances from the pivot at (100, 980) are halved: x 310 becomes 100 + 105 = 205, and y
        // 700 becomes 980 - 140 = 840.
        Assert.Equal(new UiRect(new Vector2(205f, 840f), new Vector2(295f, 970f)), child.CanvasRect);

        // The local position is the anchored position, so moving the transform moves the element.
        panel.Transform.LocalPosition = new Vector3(388f, -100f, 0f);
        Assert.Equal(new Vector2(388f, -100f), panel.AnchoredPosition);
        // The panel moved 288 units to the right, from 100 to 388, and the child's left edge
        // follows from 205 to 493.
        Assert.Equal(493f, child.CanvasRect.Min.X, 3);
    }

    [Fact]
    public void A_button_is_hit_where_it_is_drawn_at_another_window_size()
    {
        using var f = new UiFixture(1280, 720);
        var clicks = 0;
        var b = f.Button("Corner", Vector2.Zero, () => clicks++);
        b.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(300f, 100f));
        f.Frame();

        // 20 canvas units in from the top-right corner at two thirds of a pixel per unit: 13.3 pixels.
        var third = 2f / 3f;
        var centre = new Vector2(1280f - ((20f + 150f) * third), 720f - ((20f + 50f) * third));
        // Eight pixels from the corner lies in the 13.3 pixel gap, so it misses.
        f.Click(new Vector2(1280f - 8f, 720f - 8f));
        // On screen the button reaches 33.3 pixels up and down and 100 sideways from its centre,
        // so 40 down and 110 left both miss. Unscaled half sizes of 50 and 150 would have caught
        // them.
        f.Click(centre - new Vector2(0f, 40f));
        f.Click(centre - new Vector2(110f, 0f));
        Assert.Equal(0, clicks);
        f.Click(centre);
        // 95 and 30 pixels lie just inside the half sizes of 100 and 33.3.
        f.Click(centre + new Vector2(95f, 30f));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_mask_clips_what_its_children_catch()
    {
        using var f = new UiFixture();
        var view = Ui.CreateRect("View", f.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        view.GameObject.AddComponent<RectMask>();
        var clicks = 0;
        var b = Ui.CreateButton("Inside", view.Transform, "x", () => clicks++);
        // The view spans x 760 to 1160 and the button 1060 to 1360, so only the strip from 1060 to
        // 1160 is left to click.
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(250f, 0f), new Vector2(300f, 100f));
        f.Frame();
        f.Click(new Vector2(960f + 150f, 540f));
        // x = 1260 is inside the button's own rectangle but outside the mask, so it adds no click.
        f.Click(new Vector2(960f + 300f, 540f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Only_the_active_scene_s_top_canvas_on_top_catches_the_press()
    {
        using var f = new UiFixture();
        var clicks = 0;
        f.Button("Under", Vector2.Zero, () => clicks++);
        var top = Ui.CreateCanvas("Dialog", sortOrder: 5);
        // The image has no click handler, yet as part of the canvas with the higher sort order it
        // keeps the press from the button below.
        var dim = Ui.CreateImage("Dim", top.Transform, new BattleSim.Platform.Rendering.Color(0f, 0f, 0f, 0.5f));
        dim.RectTransform.Stretch();
        f.Frame();
        f.Click(new Vector2(960f, 540f));
        Assert.Equal(0, clicks);
        // Hiding the upper canvas gives the button its presses back, which shows that the button
        // itself worked all along.
        top.GameObject.SetActive(false);
        f.Frame();
        f.Click(new Vector2(960f, 540f));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compares each edge to two decimals, because scales such as 2/3 leave rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertRect(Vector2 min, Vector2 max, UiRect actual)
    {
        Assert.Equal(min.X, actual.Min.X, 2);
        Assert.Equal(min.Y, actual.Min.Y, 2);
        Assert.Equal(max.X, actual.Max.X, 2);
        Assert.Equal(max.Y, actual.Max.Y, 2);
    }
}
