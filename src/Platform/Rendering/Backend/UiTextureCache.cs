/*
 * Keeps one GPU texture per sprite object, matched by reference, together with the sprite version
 * it was uploaded from. Get returns the stored id while the versions agree; otherwise it frees the
 * old texture and uploads again, from memory or from the sprite's file. A sprite whose upload
 * fails gives 0 from then on, even if its version changes, until Clear forgets it.
 */
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>GPU textures of the sprites the interface draws, uploaded on first use and again when their pixels change.</summary>
internal sealed class UiTextureCache
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> failed = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture id to draw the sprite with, or 0 when it cannot be loaded.</summary>
    public unsafe uint Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var t) && t.Version == sprite.Version)
        {
            return t.Texture.Id;
        }

        if (failed.Contains(sprite))
        {
            return 0;
        }

        // A missed lookup leaves t at its default with id 0, so a non-zero id here belongs to an
        // outdated version.
        if (t.Texture.Id != 0)
        {
            Raylib.UnloadTexture(t.Texture);
        }

        Texture2D tex;
        if (sprite.HasPixels)
        {
            // The pixels stay pinned just for the upload. The image only borrows them, so it must
            // not be passed to UnloadImage.
            fixed (byte* p = sprite.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            tex = Raylib.LoadTexture(sprite.FilePath!);
        }

        if (tex.Id == 0)
        {
            failed.Add(sprite);
            // Its old texture was freed above; a leftover entry would make Clear unload that id
            // again.
            textures.Remove(sprite);
            Log.Warning($"Could not load the picture {sprite.Name}.");
            return 0;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[sprite] = (tex, sprite.Version);
        return tex.Id;
    }

    public void Clear()
    {
        foreach (var (tex, _) in textures.Values)
        {
            Raylib.UnloadTexture(tex);
        }

        textures.Clear();
        failed.Clear();
    }
}
