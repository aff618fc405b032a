/*
 * Writes one table row per catalog entry, filled from the registered unit type of that name or,
 * failing that, from the machine of that name.
 */
using System.Globalization;
using System.Text;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;

namespace BattleSim.Content.Units;

/// <summary>The catalog's unit types as a Markdown table, in catalog order (the README carries it).</summary>
public static class UnitTypeList
{
    /// <summary>
    /// Marker lines for the two ends of the table; Markdown does not write them itself.
    /// </summary>
    public const string Begin = "<!-- unit types: generated from the catalog, kept in step by a test -->";
    public const string End = "<!-- end of unit types -->";

    public static string Markdown()
    {
        // Comes before the lookups by name below. A name found in neither registry shows "?" for
        // family and weapon and an empty last cell.
        ContentRegistry.RegisterAll();
        var sb = new StringBuilder();
        sb.Append("| type | name | class | family | weapon | levels | what it does |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        var catalog = GameMeta.GetMetaList();
        for (var i = 0; i < catalog.Count; i++)
        {
            var e = catalog[i];
            var t = UnitBuilder.Find(e.CharacterName);
            var m = Machines.Machines.All.FirstOrDefault(k => k.Name == e.CharacterName);
            // The era or tier follows a comma only when it is not None.
            var family = t != null ? (t.Era == NPCEra.None ? t.Family.ToString() : $"{t.Family}, {t.Era}")
                : m != null ? (m.Tier == AirForceTier.None ? m.Family.ToString() : $"{m.Family}, {m.Tier}")
                : "?";
            var weapon = t?.WeaponMode.ToString() ?? m?.WeaponMode.ToString() ?? "?";
            sb.Append(CultureInfo.InvariantCulture, $"| {i} | {e.CharacterName} | {e.CharacterType} | {family} | {weapon} | {e.CharacterAttributes.Count} | {t?.Summary ?? m?.Summary} |\n");
        }

        return sb.ToString();
    }
}
