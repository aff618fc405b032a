/*
 * Measures what images really draw by adding up triangle areas and reading vertex positions,
 * colours and texture coordinates from the list that ButtonTests.Draw returns. Fill, aspect and
 * fade tests set properties, run a frame and then compare those figures with geometry worked out
 * by hand. The default fixture has one pixel per canvas unit and its centre at (960, 540), so
 * sizes in units can be used as pixels. One test needs no UI and checks how a sprite reads its
 * size from a file.
 */
using System.Numerics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// A Simple image ignores FillAmount, so 0.3 still covers the whole square. In the filled cases
    /// the area follows the amount: 0.375 of 300 × 300 is 33750 square pixels.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.3f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.75f, 0.75f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.375f, 0.375f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.625f, 0.625f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0f, 0f)]
    public void A_filled_image_covers_its_fill_amount_of_the_square(ImageType type, FillMethod method, float amount, float covered)
    {
        // Radial fills sweep an angle, so on a square every eighth of a turn is an eighth of the area.
        using var f = new UiFixture();
        var img = Ui.CreateImage("Bar", f.Root, Color.White);
        img.RectTransform.SizeDelta = new Vector2(300f, 300f);
        img.Type = type;
        img.FillMethod = method;
        img.FillAmount = amount;
        f.Frame();
        Assert.Equal(300f * 300f * covered, Area(ButtonTests.Draw(f)), 0);
    }

    [Fact]
    public void A_radial_fill_of_a_round_image_is_its_share_of_the_disc()
    {
        using var f = new UiFixture();
        var img = Ui.CreateImage("Cooldown", f.Root, Color.White, ImageShape.Ellipse);
        img.RectTransform.SizeDelta = new Vector2(300f, 300f);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.3f;
        f.Frame();
        // Triangles only approximate the curved edge, so the area may differ by one percent: about
        // 212 of 21206 square pixels.
        Assert.Equal(0.3f * MathF.PI * 150f * 150f, Area(ButtonTests.Draw(f)), 0.01f * 0.3f * MathF.PI * 150f * 150f);
    }

    [Fact]
    public void A_horizontal_fill_grows_from_its_origin()
    {
        using var f = new UiFixture();
        var img = Ui.CreateImage("Bar", f.Root, Color.White);
        img.RectTransform.SizeDelta = new Vector2(400f, 100f);
        img.Type = ImageType.Filled;
        // FillMethod is not set, so this also relies on a filled image being horizontal by
        // default.
        img.FillAmount = 0.25f;
        img.FillOrigin = FillOrigin.Right;
        f.Frame();
        var xs = ButtonTests.Draw(f).Vertices.Select(v => v.Position.X).ToArray();
        // The bar spans 760 to 1160. A quarter of 400 is 100, and growing from the right leaves
        // 1060 to 1160.
        Assert.Equal(960f + 100f, xs.Min(), 2);
        Assert.Equal(960f + 200f, xs.Max(), 2);
    }

    [Fact]
    public void A_picture_keeps_its_aspect_when_asked_and_takes_its_native_size()
    {
        using var f = new UiFixture();
        var img = Ui.CreateImage("Banner", f.Root, Color.White);
        img.Sprite = Sprite.FromPixels("Banner", 240, 120, new byte[240 * 120 * 4]);
        img.RectTransform.SizeDelta = new Vector2(200f, 200f);
        img.PreserveAspect = true;
        f.Frame();
        var list = ButtonTests.Draw(f);
        // A 2:1 picture in a 200 × 200 box keeps the full width and half the height.
        Assert.Equal(200f * 100f, Area(list), 0);
        // Single also fails if the image takes more than one draw command.
        Assert.Same(img.Sprite, list.Commands.Single().Texture);
        // A largest U of 1 shows that the picture's right edge is still used: it is shrunk to fit,
        // not cropped.
        Assert.Equal(1f, list.Vertices.Max(v => v.Uv.X), 4);

        // The sprite's pixel size becomes the size in canvas units, replacing the 200 × 200 set
        // above.
        img.SetNativeSize();
        Assert.Equal(new Vector2(240f, 120f), img.RectTransform.Size);
    }

    [Fact]
    public void A_png_file_s_size_is_read_from_its_header()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sprite-{Guid.NewGuid():N}.png");
        // Only a header, with no image data after it: the size has to come from these bytes
        // without decoding a picture.
        byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0x2C, 0, 0, 0, 64, 8, 6, 0, 0, 0];
        File.WriteAllBytes(path, head);
        try
        {
            var s = Sprite.FromFile(path);
            Assert.Equal((300, 64), (s.Width, s.Height));
            // Content that is not a PNG must raise InvalidDataException, not yield a sprite with a
            // size of zero.
            File.WriteAllBytes(path, new byte[30]);
            Assert.Throws<InvalidDataException>(() => Sprite.FromFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_panel_group_fades_its_subtree_and_at_alpha_zero_draws_nothing_yet_still_blocks()
    {
        using var f = new UiFixture();
        var panel = Ui.CreateImage("Panel", f.Root, Color.White);
        panel.RectTransform.SizeDelta = new Vector2(300f, 300f);
        var child = Ui.CreateImage("Child", panel.Transform, new Color(1f, 0f, 0f, 0.8f));
        var group = panel.GameObject.AddComponent<PanelGroup>();
        group.Alpha = 0.5f;
        f.Frame();
        var list = ButtonTests.Draw(f);
        // Alphas multiply down the tree: 0.5 × 255 rounds to 128 for the panel, and 0.8 × 0.5 ×
        // 255 is 102 for the child. Distinct keeps the order of first appearance, so this also
        // checks that the parent is drawn before its child.
        Assert.Equal(new byte[] { 128, 102 }, list.Vertices.Select(v => v.A).Distinct().ToArray());

        group.Alpha = 0f;
        Assert.Empty(ButtonTests.Draw(f).Vertices);
        // Being invisible does not let touches through: the child, topmost at the centre, is still
        // the one hit.
        Assert.Same(child.GameObject, f.Events.RaycastAt(new Vector2(960f, 540f)));
    }

    /// <summary>
    /// Reads the vertices as separate triangles, three at a time, and adds half the absolute cross
    /// product of two edges. The absolute value makes winding irrelevant. Overlapping triangles
    /// count twice, so the result equals the covered area only when nothing overlaps. Corners
    /// (0,0), (300,0) and (0,300) give 45000, and an empty list gives 0.
    /// </summary>
    private static float Area(UiDrawList list)
    {
        var v = list.Vertices;
        var area = 0f;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }
}
