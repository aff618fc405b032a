using System.Buffers.Binary;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.UI;

/// <summary>
/// A picture for images: a PNG file from the assets or pixels made in code (RGBA, top row first).
/// Change the pixels through <see cref="SetPixels"/> so the renderer uploads them again.
/// </summary>
public sealed class Sprite
{
    private byte[]? pixels;

    private Sprite(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
        FilePath = filePath;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string? FilePath { get; }

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<byte> Pixels => pixels;

    public bool HasPixels => pixels != null;

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        return new Sprite(name, width, height, rgba, null);
    }

    /// <summary>A PNG file by path; its size is read from the file header, without decoding it.</summary>
    public static Sprite FromFile(string path)
    {
        var (w, h) = ReadPngSize(path);
        return new Sprite(Path.GetFileNameWithoutExtension(path), w, h, null, Path.GetFullPath(path));
    }

    /// <summary>A PNG under the asset roots by relative path ("icons/x.png"), or null when there is none.</summary>
    public static Sprite? Load(string relativePath)
    {
        var path = Assets.FindPath(relativePath);
        return path == null ? null : FromFile(path);
    }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        Width = width;
        Height = height;
        pixels = rgba;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";

    private static void Check(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A sprite needs a size above zero, not {width}x{height}.");
        }

        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} sprite needs {width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        }
    }

    private static (int Width, int Height) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                throw new InvalidDataException($"'{path}' is too short to be a PNG picture.");
            }
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
        {
            throw new InvalidDataException($"'{path}' is not a PNG picture.");
        }

        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }
}
