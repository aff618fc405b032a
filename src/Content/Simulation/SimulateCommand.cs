using System.Globalization;
using System.Text.Json;
using BattleSim.Content.Battle;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>
/// The simulate command: a battle without a window between two armies given as placement texts,
/// under sandbox rules, run as fast as it can; prints the result.
/// </summary>
public static class SimulateCommand
{
    public const string CommandName = "simulate";

    /// <summary>The grid of each side: 25 rows of 20 cells, cells 0 to 499.</summary>
    public const int Rows = 25;
    public const int CellsPerRow = 20;

    /// <summary>An army naming cells past the grid gets more rows, up to this many: a thousand units a side.</summary>
    public const int MaxRows = 50;

    /// <summary>The last rows of each grid (cells 420 to 499) are water, where ships sit.</summary>
    public const int SeaRows = 4;

    /// <summary>Runs the command; <paramref name="wallSeconds"/> reads a clock of real seconds for the report.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<double> wallSeconds) =>
        Run(args, stdout, stderr, wallSeconds, CancellationToken.None);

    /// <summary>Exit code of a run stopped by <paramref name="cancel"/> (Ctrl+C), after printing what it reached.</summary>
    public const int ExitInterrupted = 130;

    /// <summary>As above; <paramref name="cancel"/> (Ctrl+C) ends the battle early and prints what it reached.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<double> wallSeconds, CancellationToken cancel)
    {
        var options = SimulateOptions.Parse(args, out var error);
        if (options == null)
        {
            return Fail(stderr, error!);
        }

        ContentRegistry.RegisterAll();
        if (!Army(options.ArmyA, options.CodeA, teamA: true, options.Grid, out var a, out error) || !Army(options.ArmyB, options.CodeB, teamA: false, options.Grid, out var b, out error))
        {
            return Fail(stderr, error!);
        }

        // The simulate grid grows with the furthest cell named and its last rows are water; a grid of another size is all land.
        var own = options.Grid == GridSize.Simulate;
        var setup = new BattleSetup
        {
            ArmyA = a, ArmyB = b, Sandbox = true,
            Rows = own ? RowsFor(a, b) : options.Grid.Rows,
            CellsPerRow = options.Grid.CellsPerRow,
            SeaRows = own ? SeaRows : 0,
        };

        // The battle's diagnostic lines ("TEAmAwin") are not the command's output.
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Warning;
        var started = wallSeconds();
        BattleOutcome outcome;
        try
        {
            outcome = BattleRun.Fight(setup, options.Seed, options.MaxSeconds, threads: options.Threads, cancel: cancel);
        }
        finally
        {
            Log.ConsoleLevel = level;
        }

        var wall = wallSeconds() - started;
        stdout.WriteLine(options.Json ? Json(outcome, wall) : Text(outcome, wall));
        return outcome.Winner == BattleOutcome.Interrupted ? ExitInterrupted : 0;
    }

    /// <summary>The grid's rows: the usual 25, or as many as the furthest cell named needs.</summary>
    internal static int RowsFor(IEnumerable<string> a, IEnumerable<string> b)
    {
        var last = a.Concat(b).Max(t => PlacementText.Parse(t, BattleSetup.DelimiterChars).Cell);
        return Math.Max(Rows, (last / CellsPerRow) + 1);
    }

    /// <summary>An army from its placement texts or, when one is given, from its army code.</summary>
    internal static bool Army(string texts, string? code, bool teamA, out List<string> army, out string? error) =>
        Army(texts, code, teamA, GridSize.Simulate, out army, out error);

    internal static bool Army(string texts, string? code, bool teamA, GridSize grid, out List<string> army, out string? error)
    {
        var option = teamA ? "--a" : "--b";
        if (code == null)
        {
            return Army(texts, option, grid, out army, out error);
        }

        army = new List<string>();
        if (!ArmyCode.TryDecode(code, grid.Rows, grid.CellsPerRow, out var content, out var reason))
        {
            error = $"{option}-code: {reason}";
            return false;
        }

        var units = content.For(teamA, grid.CellsPerRow)!;
        return Army(string.Join(';', units.Select(u => string.Create(CultureInfo.InvariantCulture, $"{u.Cell},{u.CharacterID},{u.UpgradeID}"))), option + "-code", grid, out army, out error);
    }

    /// <summary>Splits an army at ';' and checks every placement text against the grid and the catalog.</summary>
    internal static bool Army(string texts, string option, out List<string> army, out string? error) =>
        Army(texts, option, GridSize.Simulate, out army, out error);

    internal static bool Army(string texts, string option, GridSize grid, out List<string> army, out string? error)
    {
        army = new List<string>();
        error = null;
        var catalog = GameMeta.GetMetaList();
        var cells = new HashSet<int>();
        foreach (var raw in texts.Split(';'))
        {
            var text = raw.Trim();
            if (text.Length == 0)
            {
                continue;
            }

            var shown = MessageText.Echo(text);
            if (!Strict(text, out var p))
            {
                error = $"{option}: placement text '{shown}' does not parse (it is \"cell,type,level\": three whole numbers)";
                return false;
            }

            var gridCells = grid == GridSize.Simulate ? MaxRows * CellsPerRow : grid.Cells;
            if (p.Cell < 0 || p.Cell >= gridCells)
            {
                error = $"{option}: placement text '{shown}' names cell {p.Cell}; the grid has cells 0 to {gridCells - 1}";
                return false;
            }

            if (p.CharacterID < 0 || p.CharacterID >= catalog.Count)
            {
                error = $"{option}: placement text '{shown}' names unit type {p.CharacterID}; the catalog has types 0 to {catalog.Count - 1}";
                return false;
            }

            var levels = catalog[p.CharacterID].CharacterAttributes.Count;
            if (p.UpgradeID < 0 || p.UpgradeID >= levels)
            {
                error = $"{option}: placement text '{shown}' names upgrade level {p.UpgradeID}; {catalog[p.CharacterID].CharacterName} has levels 0 to {levels - 1}";
                return false;
            }

            if (!cells.Add(p.Cell))
            {
                error = $"{option}: placement text '{shown}' names cell {p.Cell}, which another unit already stands on";
                return false;
            }

            army.Add(text);
        }

        if (army.Count == 0)
        {
            error = $"{option}: the army has no unit";
            return false;
        }

        return true;
    }

    // The command line is stricter than level data: exactly three pieces of digits (a minus allowed,
    // so that a negative number is named as out of range), no plus signs, nothing after the third.
    private static bool Strict(string text, out PlacementText placement)
    {
        placement = default;
        var pieces = text.Split(BattleSetup.DelimiterChars);
        if (pieces.Length != 3)
        {
            return false;
        }

        foreach (var piece in pieces)
        {
            var digits = piece.Trim().AsSpan();
            if (digits.StartsWith("-"))
            {
                digits = digits[1..];
            }

            if (digits.Length == 0 || digits.ContainsAnyExceptInRange('0', '9'))
            {
                return false;
            }
        }

        return PlacementText.TryParse(text, BattleSetup.DelimiterChars, out placement);
    }

    private static string Text(BattleOutcome o, double wall) => string.Join(
        Environment.NewLine,
        $"winner: {o.Summary}",
        $"TeamA: total {o.TotalA}, losses {o.LossesA}",
        $"TeamB: total {o.TotalB}, losses {o.LossesB}",
        string.Create(CultureInfo.InvariantCulture, $"simulated-seconds: {o.SimulatedSeconds:F2}"),
        $"physics-steps: {o.PhysicsSteps}",
        string.Create(CultureInfo.InvariantCulture, $"wall-seconds: {wall:F3}"));

    private static string Json(BattleOutcome o, double wall) => JsonSerializer.Serialize(new
    {
        winner = o.Winner,
        reason = o.Reason,
        teamA = new { total = o.TotalA, losses = o.LossesA },
        teamB = new { total = o.TotalB, losses = o.LossesB },
        simulatedSeconds = Math.Round(o.SimulatedSeconds, 3),
        physicsSteps = o.PhysicsSteps,
        wallSeconds = Math.Round(wall, 3),
        statistics = StatisticsJson.Of(o.Statistics),
    });

    private static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"simulate: {MessageText.Echo(reason, int.MaxValue)}");
        return 2;
    }
}
