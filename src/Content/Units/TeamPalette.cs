using BattleSim.Game.battle;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Units;

/// <summary>
/// The two sides' colours. Every unit type's team material takes a shade of its side's hue, so a side
/// reads as one army whatever the type; the choice of palette is kept in the settings store.
/// </summary>
public static class TeamPalette
{
    /// <summary>Settings key of the palette choice (0 blue/red, 1 colour-blind safe).</summary>
    public const string PrefsKey = "TeamPalette";

    private static readonly List<(Material A, Material B, int Shade)> TeamMaterials = new();
    private static readonly Dictionary<TeamPaletteKind, (Color[] A, Color[] B)> Shades = new()
    {
        // Blues against reds; shades stay within their hue so no type reads as a third side.
        [TeamPaletteKind.BlueRed] = (
            new[] { Color.FromHex("#2460E0"), Color.FromHex("#1B7FD8"), Color.FromHex("#3450B8"), Color.FromHex("#4C8CF0") },
            new[] { Color.FromHex("#D82424"), Color.FromHex("#B8142A"), Color.FromHex("#A01C24"), Color.FromHex("#E84848") }),

        // Blue against orange-yellow: apart in lightness and hue for every common colour blindness.
        [TeamPaletteKind.ColourBlindSafe] = (
            new[] { Color.FromHex("#0060B0"), Color.FromHex("#1C78C8"), Color.FromHex("#004E90"), Color.FromHex("#3C8CD8") },
            new[] { Color.FromHex("#F0A000"), Color.FromHex("#E89010"), Color.FromHex("#D08000"), Color.FromHex("#F8B830") }),
    };

    private static TeamPaletteKind? current;

    /// <summary>The palette in use, read from the settings on first use.</summary>
    public static TeamPaletteKind Current
    {
        get
        {
            if (current is { } c)
            {
                return c;
            }

            var stored = Prefs.GetInt(PrefsKey, (int)TeamPaletteKind.BlueRed);
            current = Enum.IsDefined((TeamPaletteKind)stored) ? (TeamPaletteKind)stored : TeamPaletteKind.BlueRed;
            return current.Value;
        }
    }

    /// <summary>Human name of a palette, for the settings.</summary>
    public static string NameOf(TeamPaletteKind kind) => kind == TeamPaletteKind.ColourBlindSafe ? "Blue / orange (colour-blind safe)" : "Blue / red";

    /// <summary>Switches palette, stores the choice and recolours every team material at once.</summary>
    public static void Use(TeamPaletteKind kind)
    {
        current = kind;
        Prefs.SetInt(PrefsKey, (int)kind);
        Recolour();
    }

    /// <summary>Forgets the cached choice, so the next use reads the settings again.</summary>
    public static void Reload()
    {
        current = null;
        Recolour();
    }

    /// <summary>The side's main colour, for counters, titles and the interface.</summary>
    public static Color UiColor(NPCTeams team) => Shade(team, 0);

    /// <summary>The colour of the <paramref name="shade"/>-th unit type of a side (any number; shades repeat).</summary>
    public static Color Shade(NPCTeams team, int shade)
    {
        var (a, b) = Shades[Current];
        var list = team == NPCTeams.TeamA ? a : b;
        return list[((shade % list.Length) + list.Length) % list.Length];
    }

    /// <summary>Makes the pair of team materials of a unit type; they follow the palette from then on.</summary>
    public static (Material A, Material B) CreateTeamMaterials(string nameA, string nameB)
    {
        var shade = TeamMaterials.Count;
        var a = new Material(nameA, Shade(NPCTeams.TeamA, shade));
        var b = new Material(nameB, Shade(NPCTeams.TeamB, shade));
        TeamMaterials.Add((a, b, shade));
        return (a, b);
    }

    private static void Recolour()
    {
        foreach (var (a, b, shade) in TeamMaterials)
        {
            a.Color = Shade(NPCTeams.TeamA, shade);
            b.Color = Shade(NPCTeams.TeamB, shade);
        }
    }
}
