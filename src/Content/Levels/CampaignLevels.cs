using System.Globalization;
using System.Text.Json;
using BattleSim.Content.Battle;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Levels;

/// <summary>
/// The campaign: levels read from the data file "CampaignLevels" (placement texts, cash and unit
/// caps, timers, rewards), on the battle scene's grids.
/// </summary>
public static class CampaignLevels
{
    public const string AssetName = "CampaignLevels";

    /// <summary>Rows of each grid, across the field.</summary>
    public const int Rows = 10;

    /// <summary>Cells per row, toward the enemy.</summary>
    public const int CellsPerRow = 6;

    private static List<CampaignLevel>? loaded;

    public static IReadOnlyList<CampaignLevel> All => loaded ??= Load(Assets.LoadText(AssetName));

    /// <summary>The battle field the levels are made for (the scene and the tests build the same).</summary>
    public static BattleSetup Field(bool sandbox = false, bool presentation = true) => new()
    {
        Rows = Rows,
        CellsPerRow = CellsPerRow,
        Sandbox = sandbox,
        Presentation = presentation,
    };

    public static List<CampaignLevel> Load(string? json)
    {
        if (json == null)
        {
            Log.Error("The campaign levels \"" + AssetName + "\" were not found.");
            return new List<CampaignLevel>();
        }

        try
        {
            return JsonSerializer.Deserialize<List<CampaignLevel>>(json, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new List<CampaignLevel>();
        }
        catch (JsonException e)
        {
            Log.Error("The campaign levels \"" + AssetName + "\" could not be read: " + e.Message);
            return new List<CampaignLevel>();
        }
    }

    /// <summary>Every fault of the levels against the grid and the catalog, one line each naming the level and text.</summary>
    public static List<string> Problems(IReadOnlyList<CampaignLevel> levels)
    {
        var problems = new List<string>();
        var cells = Rows * CellsPerRow;
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var name = string.Create(CultureInfo.InvariantCulture, $"Level {i + 1}");
            if (l.Cash is not > 0)
            {
                problems.Add(name + " has no cash entry.");
            }

            if (l.Cap is not > 0)
            {
                problems.Add(name + " has no unit cap entry.");
            }

            if (l.Enemy.Count == 0)
            {
                problems.Add(name + " has no enemy army.");
            }

            foreach (var text in l.Enemy)
            {
                if (LevelManager.Check(text, BattleSetup.DelimiterChars, cells, out _) is { } problem)
                {
                    problems.Add(name + ": enemy text \"" + text + "\" " + problem + ".");
                }
            }

            foreach (var text in l.Solution)
            {
                if (LevelManager.Check(text, BattleSetup.DelimiterChars, cells, out _) is { } problem)
                {
                    problems.Add(name + ": solution text \"" + text + "\" " + problem + ".");
                }
            }
        }

        return problems;
    }

    /// <summary>What a placement costs and how many units it holds, at upgrade level 0.</summary>
    public static (int Cost, int Units) Budget(IEnumerable<string> placement)
    {
        var cost = 0;
        var units = 0;
        foreach (var text in placement)
        {
            var p = PlacementText.Parse(text, BattleSetup.DelimiterChars);
            cost += GameMeta.GetCharacterMeta(p.CharacterID, 0)?.CharacterAttributes.CoinsPrice ?? 0;
            units++;
        }

        return (cost, units);
    }

    /// <summary>Team A's cell at row <paramref name="row"/> and depth <paramref name="depth"/> (0 the front, nearest the enemy).</summary>
    public static int CellA(int row, int depth) => (row * CellsPerRow) + (CellsPerRow - 1 - depth);

    /// <summary>Team B's cell at row <paramref name="row"/> and depth <paramref name="depth"/> (0 the front).</summary>
    public static int CellB(int row, int depth) => (row * CellsPerRow) + depth;
}
