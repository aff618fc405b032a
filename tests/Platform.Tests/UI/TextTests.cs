/*
 * Covers text from font choice to drawn glyphs: which face serves a character, how TextLayout.Lay
 * breaks, aligns and sizes lines, and what a label puts in the draw list. Layout tests call Lay
 * directly with a box size and need no fixture; only the last test goes through a canvas and
 * window scale. UiFonts is static and gathers code points as text is laid out, so its state
 * carries over between tests.
 */
using System.Numerics;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Some labels mix Latin letters with Chinese, so the loop below meets both the regular and the
    /// fallback face.
    /// </summary>
    private static readonly string[] GameTexts = { "平局", "A获胜", "B获胜", "沙盒模式", "最大", "未解锁" };

    [Fact]
    public void The_bundled_fonts_cover_the_game_s_Chinese_labels_and_are_rasterised_from_the_start()
    {
        Assert.False(UiFonts.Face(UiFonts.Regular).IsStandIn);
        Assert.False(UiFonts.Face(UiFonts.Fallback).IsStandIn);
        foreach (var text in GameTexts)
        {
            // Runes are whole code points, which is what the font lookups take; chars would split
            // any character outside the basic plane.
            foreach (var r in text.EnumerateRunes())
            {
                var face = UiFonts.FaceFor(r.Value, FontStyle.Normal);
                Assert.True(UiFonts.Face(face).HasGlyph(r.Value), $"no glyph for {r}");
                Assert.Contains(r.Value, UiFonts.CodepointsOf(face));
                Assert.Equal(r.Value < 128 ? UiFonts.Regular : UiFonts.Fallback, face);
            }
        }

        Assert.Equal(UiFonts.Bold, UiFonts.FaceFor('A', FontStyle.Bold));
        // Bold has its own face for Latin only; a bold Chinese character still comes from the
        // fallback face.
        Assert.Equal(UiFonts.Fallback, UiFonts.FaceFor('获', FontStyle.Bold));
    }

    [Fact]
    public void A_character_not_seen_before_is_asked_of_its_face()
    {
        const int rare = 0x9F8D; // 龍
        var face = UiFonts.FaceFor(rare, FontStyle.Normal);
        Assert.Equal(UiFonts.Fallback, face);
        // The version is read after FaceFor and just before Lay, so a rise can only come from
        // laying out the text. It is compared and not fixed, because earlier tests may have raised
        // it already.
        var before = UiFonts.VersionOf(face);
        TextLayout.Lay("龍骑兵", 36f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(500f, 100f));
        Assert.Contains(rare, UiFonts.CodepointsOf(face));
        Assert.True(UiFonts.VersionOf(face) > before);
    }

    [Fact]
    public void Latin_text_wraps_at_spaces_and_Chinese_between_characters()
    {
        var latin = TextLayout.Lay("Team A wins the battle", 40f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(230f, 400f));
        Assert.True(latin.Lines.Count >= 2);
        // Joining with one space restores the text, so breaks fall only at spaces and the space at
        // a break belongs to neither line.
        Assert.Equal("Team A wins the battle", string.Join(" ", latin.Lines));
        Assert.True(latin.Size.X <= 230f);

        var chinese = TextLayout.Lay("沙盒模式，沙盒模式", 40f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(130f, 400f));
        // A Chinese character is about as wide as the font size, so 130 / 40 allows three to a
        // line.
        Assert.All(chinese.Lines, l => Assert.True(l.Length <= 3, l));
        // The comma may not start a line, so the break has to come earlier and take a character
        // along with it.
        Assert.DoesNotContain(chinese.Lines, l => l.StartsWith('，'));
        Assert.Equal("沙盒模式，沙盒模式", string.Concat(chinese.Lines));

        // A word wider than the box breaks between letters rather than running out of it.
        var one = TextLayout.Lay("Unbreakable", 40f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(60f, 400f));
        Assert.Equal("Unbreakable", string.Concat(one.Lines));
        // Breaking inside a word still counts as fitting, as long as every line stays within the
        // width.
        Assert.True(one.Lines.Count > 2 && one.Fits && one.Size.X <= 60f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        var box = new Vector2(600f, 300f);
        var r = TextLayout.Lay("最大 Max", 50f, FontStyle.Bold, anchor, box);
        var lh = TextLayout.LineHeight(50f, FontStyle.Bold);
        // The fractions share out the free space: 0 leaves it all on the right, 0.5 halves it and
        // 1 puts it all on the left.
        Assert.Equal((box.X - r.Size.X) * fx, r.Glyphs[0].X, 2);
        // In a layout y grows downwards, so taking the ascent off the baseline gives the top of
        // the line. The first glyph is Chinese, yet the bold face's ascent applies, because the
        // style's own face sets the baseline.
        var top = r.Glyphs[0].Baseline - (UiFonts.Face(UiFonts.Bold).Ascent * 50f);
        Assert.Equal((box.Y - lh) * fy, top, 0);
    }

    [Fact]
    public void Lines_below_the_box_are_left_out_but_the_first_always_shows()
    {
        var lh = TextLayout.LineHeight(30f, FontStyle.Normal);
        // Two and a half line heights hold two whole lines; the third would be cut, so it is
        // dropped and Fits turns false.
        var r = TextLayout.Lay("one\ntwo\nthree\nfour", 30f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(400f, lh * 2.5f));
        Assert.Equal(new[] { "one", "two" }, r.Lines);
        Assert.False(r.Fits);
        // Not even one line fits into 5 units, but the first is kept so that a label never comes
        // out blank.
        var tiny = TextLayout.Lay("one\ntwo", 30f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(400f, 5f));
        Assert.Equal(new[] { "one" }, tiny.Lines);
        // With vertical overflow the box height no longer limits the number of lines.
        var all = TextLayout.Lay("one\ntwo\nthree", 30f, FontStyle.Normal, TextAnchor.UpperLeft, new Vector2(400f, 5f), vertical: VerticalWrapMode.Overflow);
        Assert.Equal(3, all.Lines.Count);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        // With bestFit the size comes from the range 10 to 120, and the 10 passed as font size
        // does not hold the result down.
        var small = TextLayout.Lay("Victory", 10f, FontStyle.Bold, TextAnchor.MiddleCenter, new Vector2(200f, 80f), bestFit: true, minSize: 10f, maxSize: 120f);
        var big = TextLayout.Lay("Victory", 10f, FontStyle.Bold, TextAnchor.MiddleCenter, new Vector2(400f, 160f), bestFit: true, minSize: 10f, maxSize: 120f);
        Assert.True(small.Fits && big.Fits);
        Assert.True(big.FontSize > small.FontSize);
        // One unit above the chosen size must already be too big, which shows that the search did
        // not stop early. Horizontal overflow keeps the word on one line, so it cannot wrap its
        // way into the box.
        var over = TextLayout.Lay("Victory", small.FontSize + 1f, FontStyle.Bold, TextAnchor.MiddleCenter, new Vector2(200f, 80f), HorizontalWrapMode.Overflow);
        Assert.False(over.Fits);
    }

    [Fact]
    public void A_label_draws_its_glyphs_at_the_window_s_scale_in_the_right_face()
    {
        using var f = new UiFixture(1280, 720);
        var t = Ui.CreateText("Result", f.Root, "平局 Draw", 60f);
        t.RectTransform.SizeDelta = new Vector2(600f, 100f);
        f.Frame();
        var list = ButtonTests.Draw(f);
        // The space takes up room but gives no glyph, so index 2 is the D.
        Assert.Equal("平局Draw", list.GlyphText());
        Assert.Equal(UiFonts.Fallback, list.Glyphs[0].Face);
        Assert.Equal(UiFonts.Regular, list.Glyphs[2].Face);
        // 60 units at two thirds of a pixel per unit make 40 pixels.
        Assert.All(list.Glyphs, g => Assert.Equal(40f, g.Size, 3));
        // The 600-unit box is 400 pixels wide and centred on x = 640, hence 440 to 840.
        Assert.All(list.Glyphs, g => Assert.InRange(g.Baseline.X, 440f, 840f));
        // Glyphs 0 and 3 come from different faces but have to stand on the same baseline.
        Assert.Equal(list.Glyphs[0].Baseline.Y, list.Glyphs[3].Baseline.Y);
    }
}
