using System.Buffers.Binary;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// An image for materials: either pixels made in code (RGBA, 4 bytes per pixel, top row first) or a PNG file
/// that the renderer loads when it first draws it.
/// </summary>
public sealed class Texture
{
    private readonly byte[]? pixels;

    private Texture(string name, int width, int height, byte[]? pixels, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
        FilePath = path;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG this texture comes from, or null for generated pixels.</summary>
    public string? FilePath { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Repeat beyond 0..1 (true) or clamp to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="SetPixel"/> and <see cref="Apply"/> so the renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, or null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} × {height} pixels has no pixels.");
        }

        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes for {width} × {height} RGBA pixels (expected {width * height * 4}).", nameof(rgba));
        }

        return new Texture(name, width, height, (byte[])rgba.Clone(), null);
    }

    /// <summary>A texture whose every pixel comes from <paramref name="pixel"/>(x, y).</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color> pixel, string name = "Texture")
    {
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var (r, g, b, a) = (c.R8, c.G8, c.B8, c.A8);
                var i = ((y * width) + x) * 4;
                data[i] = r;
                data[i + 1] = g;
                data[i + 2] = b;
                data[i + 3] = a;
            }
        }

        return FromPixels(width, height, data, name);
    }

    /// <summary>Refers to a PNG file; its size is read from the file's header now, its pixels when first drawn.</summary>
    public static Texture FromPng(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No texture file '{path}'.", path);
        }

        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.Read(header) < 24)
            {
                throw new InvalidDataException($"'{path}' is too short to be a PNG file.");
            }
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
        {
            throw new InvalidDataException($"'{path}' is not a PNG file.");
        }

        var w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        if (w <= 0 || h <= 0)
        {
            throw new InvalidDataException($"'{path}' declares a size of {w} × {h}.");
        }

        return new Texture(Path.GetFileNameWithoutExtension(path), w, h, null, Path.GetFullPath(path));
    }

    public Color GetPixel(int x, int y)
    {
        var p = PixelOffset(x, y);
        return Color.FromBytes(pixels![p], pixels[p + 1], pixels[p + 2], pixels[p + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var p = PixelOffset(x, y);
        var (r, g, b, a) = (c.R8, c.G8, c.B8, c.A8);
        pixels![p] = r;
        pixels[p + 1] = g;
        pixels[p + 2] = b;
        pixels[p + 3] = a;
        Version++;
    }

    /// <summary>Marks the pixels changed after edits through <see cref="SetPixel"/>.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"{Name} ({Width} × {Height})";

    private int PixelOffset(int x, int y)
    {
        if (pixels == null)
        {
            throw new InvalidOperationException($"Texture '{Name}' comes from a file; its pixels are not kept in memory.");
        }

        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width} × {Height}.");
        }

        return ((y * Width) + x) * 4;
    }
}
