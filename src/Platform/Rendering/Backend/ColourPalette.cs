using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// The colours of the merged opaque parts, each at a slot of a small texture that the fragment stage reads.
/// A scene has a few dozen part colours; the first <see cref="Exact"/> distinct ones get their own slot, any
/// beyond that in one frame share a slot of the coarse block above them (4 bits a channel). Slots are kept
/// small since they travel through the rasteriser's interpolation as floats and must come out whole.
/// Filled from several threads at once.
/// </summary>
internal sealed unsafe class ColourPalette
{
    public const int Exact = 4096;

    private const int Coarse = 4096;
    private const int Size = Exact + Coarse;

    private readonly Dictionary<uint, int> slots = new();
    private readonly uint[] colours = new uint[Size];
    private readonly object gate = new();
    private Texture2D texture;
    private bool loaded;
    private bool changed = true;

    public ColourPalette()
    {
        for (var q = 0; q < Coarse; q++)
        {
            uint r = (uint)(q & 15) * 17, g = (uint)((q >> 4) & 15) * 17, b = (uint)((q >> 8) & 15) * 17;
            colours[Exact + q] = r | (g << 8) | (b << 16) | (255u << 24);
        }
    }

    /// <summary>Distinct colours with a slot of their own.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return slots.Count;
            }
        }
    }

    /// <summary>Starts a frame: a palette nearly full of colours from earlier frames starts over.</summary>
    public void BeginFrame()
    {
        lock (gate)
        {
            if (slots.Count > Exact * 3 / 4)
            {
                slots.Clear();
                changed = true;
            }
        }
    }

    /// <summary>The slot of <paramref name="rgba"/> (red in the low byte).</summary>
    public int SlotOf(uint rgba)
    {
        lock (gate)
        {
            if (slots.TryGetValue(rgba, out var slot))
            {
                return slot;
            }

            if (slots.Count < Exact)
            {
                slot = slots.Count;
                slots[rgba] = slot;
                colours[slot] = rgba;
                changed = true;
                return slot;
            }
        }

        return Exact + (Coarse4(rgba) | (Coarse4(rgba >> 8) << 4) | (Coarse4(rgba >> 16) << 8));
    }

    /// <summary>The low byte to 4 bits, rounded: the nearest of 0, 17, 34 … 255.</summary>
    private static int Coarse4(uint channel) => (int)((((channel & 255) * 15) + 127) / 255);

    /// <summary>The colour a slot shows.</summary>
    public uint ColourAt(int slot) => colours[Math.Clamp(slot, 0, Size - 1)];

    /// <summary>
    /// Brings the texture up to date (creating it the first time) and returns it; on the drawing thread
    /// while other threads may still be adding colours, which then count as changes for the next call.
    /// </summary>
    public Texture2D Upload()
    {
        if (!loaded)
        {
            var image = Raylib.GenImageColor(Shaders.PaletteWidth, Size / Shaders.PaletteWidth, new Raylib_cs.Color(255, 255, 255, 255));
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            loaded = true;
            changed = true;
        }

        bool copy;
        lock (gate)
        {
            copy = changed;
            changed = false;
        }

        if (copy)
        {
            fixed (uint* p = colours)
            {
                Raylib.UpdateTexture(texture, p);
            }
        }

        return texture;
    }

    public void Unload()
    {
        if (loaded)
        {
            Raylib.UnloadTexture(texture);
            loaded = false;
        }
    }
}
