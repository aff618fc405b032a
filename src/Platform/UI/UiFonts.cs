using BattleSim.Platform.Services;

namespace BattleSim.Platform.UI;

/// <summary>
/// The bundled fonts: Roboto (regular and bold) for Latin text and Droid Sans Fallback for Chinese,
/// picked per character. The renderer rasterises only the characters each face has been asked for, so
/// every character laid out is recorded here; a new one bumps the face's version and the renderer reloads it.
/// </summary>
public static class UiFonts
{
    public const int Regular = 0;
    public const int Bold = 1;
    public const int Fallback = 2;
    public const int FaceCount = 3;

    /// <summary>The game's own Chinese texts, rasterised from the start.</summary>
    public const string GameTexts = "平局A获胜B获胜沙盒模式最大未解锁";

    private const string LatinExtras = "–—‘’‚“”„†‡•…‰‹›€™←↑→↓×÷°±·✓✔★☆♪♫";
    private const string CjkPunctuation = "，。！？：；、（）【】《》「」…—·　";

    private static readonly string[] FileNames = { "fonts/Roboto-Regular.ttf", "fonts/Roboto-Bold.ttf", "fonts/DroidSansFallbackFull.ttf" };
    private static readonly FontFace?[] Faces = new FontFace?[FaceCount];
    private static readonly HashSet<int>[] Sets = { new(), new(), new() };
    private static readonly int[] Versions = new int[FaceCount];
    private static bool seeded;

    /// <summary>The face's file under the asset roots.</summary>
    public static string FileOf(int face) => FileNames[face];

    public static FontFace Face(int index)
    {
        if (Faces[index] is { } f)
        {
            return f;
        }

        var path = Assets.FindPath(FileNames[index]);
        FontFace made;
        if (path == null)
        {
            Log.Warning($"Font {FileNames[index]} not found under the assets; text uses rough metrics.");
            made = FontFace.StandIn(FileNames[index], index == Fallback ? IsWide : static cp => !IsWide(cp));
        }
        else
        {
            made = FontFace.FromFile(path);
        }

        Faces[index] = made;
        return made;
    }

    /// <summary>The face that draws this character in this style: the Latin face when it has it, else the fallback.</summary>
    public static int FaceFor(int codepoint, FontStyle style)
    {
        var primary = style == FontStyle.Bold ? Bold : Regular;
        if (Face(primary).HasGlyph(codepoint))
        {
            return primary;
        }

        return Face(Fallback).HasGlyph(codepoint) ? Fallback : primary;
    }

    /// <summary>Asks for every character of <paramref name="text"/> in both styles ahead of its first use.</summary>
    public static void Require(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            Note(r.Value, FaceFor(r.Value, FontStyle.Normal));
            Note(r.Value, FaceFor(r.Value, FontStyle.Bold));
        }
    }

    /// <summary>The characters the face must have rasterised.</summary>
    public static IReadOnlyCollection<int> CodepointsOf(int face)
    {
        Seed();
        return Sets[face];
    }

    /// <summary>Bumped whenever the face is asked for a new character.</summary>
    public static int VersionOf(int face)
    {
        Seed();
        return Versions[face];
    }

    internal static void Note(int codepoint, int face)
    {
        Seed();
        if (Sets[face].Add(codepoint))
        {
            Versions[face]++;
        }
    }

    /// <summary>Characters set a full em wide: Chinese, Japanese and Korean scripts and full-width forms.</summary>
    internal static bool IsWide(int cp) =>
        cp is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    private static void Seed()
    {
        if (seeded)
        {
            return;
        }

        seeded = true;
        for (var face = Regular; face <= Bold; face++)
        {
            var f = Face(face);
            for (var cp = 32; cp <= 0x17F; cp++)
            {
                if (cp is (< 127 or >= 160) && f.HasGlyph(cp))
                {
                    Sets[face].Add(cp);
                }
            }

            foreach (var r in LatinExtras.EnumerateRunes())
            {
                if (f.HasGlyph(r.Value))
                {
                    Sets[face].Add(r.Value);
                }
            }
        }

        var fb = Face(Fallback);
        foreach (var r in (GameTexts + CjkPunctuation).EnumerateRunes())
        {
            if (fb.HasGlyph(r.Value) && !Face(Regular).HasGlyph(r.Value))
            {
                Sets[Fallback].Add(r.Value);
            }
        }

        Sets[Fallback].Add(' ');
    }
}
