namespace BattleSim.Content.Battle;

/// <summary>What a battle field is built with: the two armies as placement texts, the grids, the rules.</summary>
public sealed class BattleSetup
{
    /// <summary>The characters that separate the numbers of one placement text.</summary>
    public static readonly char[] DelimiterChars = { ',' };

    /// <summary>Placement texts "cell,type,level" of team A's units.</summary>
    public IReadOnlyList<string> ArmyA { get; init; } = Array.Empty<string>();

    public IReadOnlyList<string> ArmyB { get; init; } = Array.Empty<string>();

    /// <summary>Both armies given and a draw possible, as in sandbox mode.</summary>
    public bool Sandbox { get; init; }

    /// <summary>Rows of each grid, across the field.</summary>
    public int Rows { get; init; } = 10;

    /// <summary>Cells per row, toward the enemy.</summary>
    public int CellsPerRow { get; init; } = 10;

    public float CellSize { get; init; } = 2f;

    /// <summary>Between the two grids' front rows.</summary>
    public float Gap { get; init; } = 24f;

    /// <summary>Seconds after the scene opens at which the fight starts (the units land on their cells first).</summary>
    public float StartDelay { get; init; } = 1.5f;

    /// <summary>Cameras, light, panels and labels; a simulation leaves them out.</summary>
    public bool Presentation { get; init; }

    /// <summary>Seed a watched battle reseeds the battle's random source with (a rewatch uses the original's).</summary>
    public int? Seed { get; init; }

    /// <summary>Rows of each grid, counted from the +x side, that lie on water (ships sit there).</summary>
    public int SeaRows { get; init; }

    public int CellCount => Rows * CellsPerRow;
}
