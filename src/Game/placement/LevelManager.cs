using System.Globalization;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Game.placement;

/// <summary>
/// The level builder: its own hidden grid on team B's side marks where a level's enemy units stand,
/// and <see cref="InstantiateLevel"/> puts the current level's army there.
/// </summary>
public sealed class LevelManager : Component
{
    private static LevelManager? instance;

    public char[] DelimiterChars = { ',' };
    public Transform? GridB;
    public Transform? ParentTeamB;
    public TotalLevels[] Levels = Array.Empty<TotalLevels>();
    public float Rows;
    public float Columns;
    public float CellOffset;
    public float CellOffsetZ;
    public Template? Cell;
    public Material? TeamAM1;
    public Material? TeamAM2;
    public GameObject? ParentA;
    public GameObject? ParentB;

    /// <summary>The level builder of the loaded battle scene, or null.</summary>
    public static LevelManager? Instance => instance.Exists() && instance.GameObject.Scene.IsLoaded ? instance : null;

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
        }

        if (ParentB != null)
        {
            GenerateGrid(ParentB.Transform, false, TeamAM1, TeamAM2);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Builds a grid of hidden cells under <paramref name="parent"/>; <paramref name="isPlayer"/> is not consulted.</summary>
    public void GenerateGrid(Transform parent, bool isPlayer, Material? M1, Material? M2)
    {
        _ = isPlayer;
        GridBuilder.Build(parent, Rows, Columns, CellOffset, CellOffsetZ, Cell, M1, M2, deactivate: true);
    }

    /// <summary>
    /// Places the current level's enemy army. A text that does not fit (bad numbers, a cell past the
    /// grid, a type outside the catalog) is logged once with the level and the text; the units before
    /// it stay placed and the rest are skipped.
    /// </summary>
    public void InstantiateLevel()
    {
        var level = GameManager.Instance.CurrentLevel;
        if (level < 1 || level > Levels.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Level {level} has no enemy army: {Levels.Length} levels are configured."));
            return;
        }

        var texts = Levels[level - 1].Levels ?? Array.Empty<string>();
        foreach (var text in texts)
        {
            var problem = Check(text, out var p);
            if (problem != null)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Level {level}: placement text \"{text}\" {problem}; the units after it are not placed."));
                return;
            }

            var template = GameMeta.GetMetaList()[p.CharacterID].Prefab!.Get<Template>()!;
            var cell = GridB!.GetChild(p.Cell);
            var unit = template.Instantiate(cell.Position + (Vector3.UnitY * 2f), Quaternion.Identity, ParentTeamB);
            if (unit.GetComponent<AttributesSetter>() is { } setter)
            {
                setter.AlreadyPlaced = true;
                setter.Team = NPCTeams.TeamB;
                setter.characterID = p.CharacterID;
                setter.upgradeID = p.UpgradeID;
            }
        }
    }

    /// <summary>What is wrong with one placement text on this grid and catalog, or null when it fits.</summary>
    public string? Check(string text, out PlacementText placement) => Check(text, DelimiterChars, GridB?.ChildCount ?? 0, out placement);

    /// <summary>What is wrong with one placement text on a grid of <paramref name="cells"/> cells and the loaded catalog, or null.</summary>
    public static string? Check(string text, char[] delimiters, int cells, out PlacementText placement)
    {
        if (!PlacementText.TryParse(text ?? string.Empty, delimiters, out placement))
        {
            return "is not three whole numbers (cell, unit type, upgrade level)";
        }

        if (placement.Cell < 0 || placement.Cell >= cells)
        {
            return string.Create(CultureInfo.InvariantCulture, $"names cell {placement.Cell}, but the grid has {cells} cells");
        }

        var list = GameMeta.GetMetaList();
        if (placement.CharacterID < 0 || placement.CharacterID >= list.Count)
        {
            return string.Create(CultureInfo.InvariantCulture, $"names unit type {placement.CharacterID}, but the catalog has {list.Count}");
        }

        var entry = list[placement.CharacterID];
        if (placement.UpgradeID < 0 || placement.UpgradeID >= entry.CharacterAttributes.Count)
        {
            return string.Create(CultureInfo.InvariantCulture, $"names upgrade level {placement.UpgradeID} of {entry.CharacterName}, which has {entry.CharacterAttributes.Count}");
        }

        if (entry.Prefab?.Get<Template>() == null)
        {
            return "names " + entry.CharacterName + ", whose template is not registered";
        }

        return null;
    }
}
