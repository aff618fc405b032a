/*
 * Checks the checkerboard grid that GridBuilder lays out and the enemy units that a LevelManager
 * places on such a grid from text entries. The level tests share one path: Level builds and
 * activates a LevelManager, the test calls InstantiateLevel, and the outcome is read from the
 * children of ParentTeamB and from captured log entries. The level used is the one set on the
 * shared GameManager, which the fixture puts at 1. Vec3Tolerance lets positions be compared
 * without demanding exact floats.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.placement;

public class GridTests
{
    /// <summary>
    /// In these cases the cells per row come to columns × offset / offsetZ, so the second one gives
    /// 5 × 2 / 1 = 10. A fraction counts up, 2.5 becoming 3, and zero rows, columns or offset gives
    /// no cell.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f, 2f, 2f, 4, 5)]
    [InlineData(1f, 5f, 2f, 1f, 1, 10)]
    [InlineData(0f, 5f, 2f, 2f, 0, 0)]
    [InlineData(4f, 5f, 0f, 2f, 0, 0)]
    [InlineData(3f, 0f, 2f, 2f, 0, 0)]
    [InlineData(2.5f, 2.5f, 1f, 1f, 3, 3)]
    public void Rows_and_cells_per_row(float rows, float columns, float offset, float offsetZ, int builtRows, int perRow)
    {
        _ = new HeadlessHost();
        var parent = new GameObject("Grid") { Tag = "TeamB", Layer = 3 };
        var m1 = new Material("M1", Color.White);
        var m2 = new Material("M2", Color.Black);
        GridBuilder.Build(parent.Transform, rows, columns, offset, offsetZ, PlacementFixture.CellTemplate, m1, m2, deactivate: true);
        Assert.Equal(builtRows * perRow, parent.Transform.ChildCount);
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var cell = parent.Transform.GetChild(i).GameObject;
            // Children are stored row by row: with five per row, child 7 is row 1, column 2. A
            // perRow of zero never divides, because there are then no children to loop over.
            var (r, c) = (i / perRow, i % perRow);
            Assert.Equal(new Vector3(r * offset, 0f, c * offsetZ), cell.Transform.LocalPosition);
            Assert.Equal(((r + c) % 2 == 1) ? m1 : m2, cell.GetComponent<MeshRenderer>()!.Material);
            Assert.Equal(("TeamB", 3, false), (cell.Tag, cell.Layer, cell.ActiveSelf));
        }
    }

    [Fact]
    public void A_level_places_its_enemy_two_units_above_the_named_cell_with_its_catalog_numbers()
    {
        using var f = new PlacementFixture();
        var level = Level(f, "7,0,0", "2;3;1");
        GameManager.Instance.CurrentLevel = 1;
        level.InstantiateLevel();
        f.Host.RunFrames(2);
        var units = level.ParentTeamB!.Children;
        Assert.Equal(2, units.Count);
        Assert.Equal(level.GridB!.GetChild(7).Position + new Vector3(0f, 2f, 0f), units[0].Position, new Vec3Tolerance(0.01f));
        // Cell 7 lies at (2, 0, 4) locally; the lift adds 2 and the grid stands at z 30, so the
        // unit is expected at (2, 2, 34).
        Assert.Equal(new Vector3(2f, 2f, 4f) + level.GridB.Position, units[0].Position, new Vec3Tolerance(0.01f));
        var tank = units[1].GameObject.GetComponent<NPCBehaviour>()!;
        // Type 3 at level 1 has 20 health in the catalog and fights with 2.5 times that, 50.
        Assert.Equal((NPCTeams.TeamB, 50f, 3, 1), (tank.Team, tank.Health, tank.CharacterId, tank.UpgradeId));
        // Units of a level are registered with the manager but do not count as placed by the
        // spawner.
        Assert.Equal(2, f.Manager.TeamB_NPC.Count);
        Assert.Equal(0, f.Spawner.CountB);
    }

    /// <summary>
    /// Each text is cell, type, upgrade level. The grid has cells 0 to 9, the catalog types 0 to 3,
    /// and type 3 levels 0 and 1, so the first and third cases are one step past the end.
    /// </summary>
    [Theory]
    [InlineData("10,0,0", "cell 10")]
    [InlineData("1,9,0", "unit type 9")]
    [InlineData("1,3,2", "upgrade level 2")]
    [InlineData("1,x,0", "three whole numbers")]
    [InlineData("1,0", "three whole numbers")]
    public void A_bad_text_is_logged_with_its_level_and_the_units_before_it_stay(string bad, string named)
    {
        using var f = new PlacementFixture();
        var level = Level(f, "0,0,0", bad, "2,0,0");
        using var log = Log.Capture();
        level.InstantiateLevel();
        // The good text after the bad one is not placed either: the first bad text ends the run.
        Assert.Single(level.ParentTeamB!.Children);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Level 1", error.Message);
        Assert.Contains(bad, error.Message);
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_level_without_an_entry_logs_and_places_nothing()
    {
        using var f = new PlacementFixture();
        var level = Level(f, "0,0,0");
        GameManager.Instance.CurrentLevel = 2;
        using var log = Log.Capture();
        level.InstantiateLevel();
        Assert.Empty(level.ParentTeamB!.Children);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Level 2"));
    }

    /// <summary>
    /// The component is added to an inactive object that is switched on only after its fields are
    /// set, so activation meets a complete configuration. One TotalLevels entry is supplied, which
    /// makes level 2 a level without an entry.
    /// </summary>
    private static LevelManager Level(PlacementFixture f, params string[] texts)
    {
        _ = f;
        var parentB = new GameObject("LevelGridB") { Tag = "TeamB" };
        parentB.Transform.Position = new Vector3(0, 0, 30);
        var go = new GameObject("LevelManager");
        go.SetActive(false);
        var level = go.AddComponent<LevelManager>();
        level.Rows = 2;
        level.Columns = 5;
        level.CellOffset = 2;
        level.CellOffsetZ = 2;
        level.Cell = PlacementFixture.CellTemplate;
        level.ParentB = parentB;
        level.GridB = parentB.Transform;
        level.ParentTeamB = new GameObject("TeamBUnits").Transform;
        level.DelimiterChars = new[] { ',', ';' };
        level.Levels = new[] { new TotalLevels("1", texts) };
        go.SetActive(true);
        return level;
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float eps;

    public Vec3Tolerance(float eps) => this.eps = eps;

    /// <summary>
    /// Measures straight-line distance, with eps itself still accepted: being off by 0.008 on two
    /// axes gives about 0.0113 and fails at 0.01.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

    /// <summary>
    /// Vectors that compare equal must share a hash, and closeness cannot be hashed, so one
    /// constant serves.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

