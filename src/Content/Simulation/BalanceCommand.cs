/*
 * Runs a round robin between unit types and writes the result as three files. Entries picks the
 * types from the catalog and has Army lay out each one for both sides; BalanceReport.Jobs turns
 * them into battles, OddsRunner fights them, and BalanceReport.From counts the wins. Jobs and From
 * must get the same types and run count, because results are matched to pairs by position. Refused
 * options or budgets return 2, a failed run or write returns 1.
 */
using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>
/// The balance command: every ordinary unit type fights every other at equal cost (as many as the
/// budget buys at upgrade level 0), several seeds each, all cores busy; writes balance.csv,
/// balance.json and the heat map balance.png. Progress goes to stderr.
/// </summary>
public static class BalanceCommand
{
    public const string CommandName = "balance";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, SimulateWorker worker)
    {
        var options = BalanceOptions.Parse(args, out var error);
        if (options == null)
        {
            return Fail(stderr, error!);
        }

        ContentRegistry.RegisterAll();
        if (!Entries(options.Budget, options.Types, out var types, out error))
        {
            return Fail(stderr, error!);
        }

        var jobs = BalanceReport.Jobs(types, options.Runs);
        // Each pair counts once: 5 types make 10 pairs, which at 8 runs each is 80 battles.
        var pairs = types.Count * (types.Count - 1) / 2;
        stderr.WriteLine($"{CommandName}: {types.Count} unit types, {pairs} pairs, {jobs.Count} runs");
        // Rewriting one line only suits a live terminal, so it needs stderr to be the console's
        // own writer and not redirected. The constructor prints the zero count at once.
        var progress = new OddsCommand.ProgressLine(stderr, jobs.Count, rewrite: ReferenceEquals(stderr, Console.Error) && !Console.IsErrorRedirected, CommandName);
        BalanceReport report;
        try
        {
            var results = OddsRunner.RunJobsAsync(worker, jobs, options.MaxSeconds, progress).GetAwaiter().GetResult();
            progress.End();
            report = BalanceReport.From(types, options.Budget, options.Runs, results);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or System.Text.Json.JsonException)
        {
            // Ends the rewritten progress line first, so that the message starts on a line of its
            // own.
            progress.End();
            stderr.WriteLine($"{CommandName}: {e.Message}");
            return 1;
        }

        try
        {
            Directory.CreateDirectory(options.Out);
            // The image is drawn before the first file is written, so a failure in drawing leaves
            // none of the three behind.
            var png = BalanceChart.Draw(report).Png();
            File.WriteAllText(Path.Combine(options.Out, "balance.csv"), report.Csv());
            File.WriteAllText(Path.Combine(options.Out, "balance.json"), report.Json());
            File.WriteAllBytes(Path.Combine(options.Out, "balance.png"), png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{CommandName}: cannot write the report to {options.Out}: {e.Message}");
            return 1;
        }

        stdout.WriteLine($"wrote balance.csv, balance.json and balance.png to {Path.GetFullPath(options.Out)}");
        return 0;
    }

    /// <summary>The ordinary (not epic) unit types with the army the budget buys of each, front rows first.</summary>
    internal static bool Entries(int budget, IReadOnlyList<string> only, out List<BalanceEntry> types, out string? error)
    {
        types = new List<BalanceEntry>();
        error = null;
        var catalog = GameMeta.GetMetaList();
        foreach (var name in only)
        {
            // Names must match exactly, and an epic type is refused like an unknown one. An empty
            // list skips this check.
            if (!catalog.Any(e => e.CharacterName == name && e.CharacterType != CharacterTypes.Epic))
            {
                error = $"--types: the catalog has no ordinary unit type named '{name}'";
                return false;
            }
        }

        int cells;
        for (var t = 0; t < catalog.Count; t++)
        {
            var e = catalog[t];
            // The attribute count is tested here because the price below is read from the first
            // entry. Walking the catalog rather than the names keeps catalog order and adds a type
            // once even if it was named twice.
            if (e.CharacterType == CharacterTypes.Epic || e.CharacterAttributes.Count == 0 || (only.Count > 0 && !only.Contains(e.CharacterName)))
            {
                continue;
            }

            // Ships sit on the water rows, everything else on land.
            var ship = BattleSim.Content.Units.UnitBuilder.Find(e.CharacterName)?.Family == BattleSim.Game.battle.NPCTypes.Ships;
            var rows = ship ? SimulateCommand.SeaRows : SimulateCommand.Rows - SimulateCommand.SeaRows;
            cells = rows * SimulateCommand.CellsPerRow;
            var price = e.CharacterAttributes[0].CoinsPrice;
            // Whole units only: 300 coins at a price of 40 buy 7. A type without a price fills its
            // side's cells instead of dividing by zero.
            var count = price > 0 ? budget / price : cells;
            if (count < 1)
            {
                error = $"--budget {budget} does not buy one {e.CharacterName} ({price} coins at level 0)";
                return false;
            }

            if (count > cells)
            {
                error = $"--budget {budget} buys {count} of {e.CharacterName}; a side holds at most {cells} on {(ship ? "water" : "land")}";
                return false;
            }

            // The catalog index t is stored, not the position in this list, since the placement
            // texts refer to types by it. Both layouts are kept because the sides swap between
            // runs.
            types.Add(new BalanceEntry(t, e.CharacterName, price, count, Army(t, count, teamA: true, ship), Army(t, count, teamA: false, ship)));
        }

        if (types.Count < 2)
        {
            error = "the catalog has fewer than two ordinary unit types to compare";
            return false;
        }

        return true;
    }

    /// <summary>The front row first, from the middle of its land (or water) outward, then the rows behind it.</summary>
    private static string Army(int type, int count, bool teamA, bool ship)
    {
        var land = SimulateCommand.Rows - SimulateCommand.SeaRows;
        // Land rows come first in the grid and the water rows follow them.
        var (first, rows) = ship ? (land, SimulateCommand.SeaRows) : (0, land);
        var perRow = SimulateCommand.CellsPerRow;
        // Sorts rows by distance from the middle, doubled to stay in whole numbers. Five rows give
        // 4, 2, 0, 2, 4, so the order is 2, 1, 3, 0, 4, with the lower row first on a tie.
        var order = Enumerable.Range(first, rows).OrderBy(r => Math.Abs((2 * (r - first)) - (rows - 1))).ThenBy(r => r).ToArray();
        var texts = new List<string>(count);
        for (var i = 0; i < count; i++)
        {
            var row = order[i % order.Length];
            var depth = i / order.Length;
            // Side A's front is the last cell of a row and side B's the first, so depth counts in
            // opposite directions. With 5 rows of 20 cells, the sixth unit (i = 5) is in row 2 at
            // depth 1: cell 58 for A, 41 for B. Entries caps count at the available cells, which
            // keeps depth inside the row.
            var cell = (row * perRow) + (teamA ? perRow - 1 - depth : depth);
            texts.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{type},0"));
        }

        return string.Join(';', texts);
    }

    private static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"{CommandName}: {MessageText.Echo(reason, int.MaxValue)}");
        return 2;
    }
}
