namespace BattleSim.App;

/// <summary>
/// Command words of the program (the first argument); each returns an exit code. Add a command with
/// <see cref="Register"/>: its usage and summary line then appear in <c>--help</c> by themselves.
/// </summary>
internal static class Commands
{
    public static readonly Dictionary<string, Func<string[], int>> Table = new(StringComparer.Ordinal);

    /// <summary>Usage line and one-line summary per command word.</summary>
    public static readonly Dictionary<string, (string Usage, string Summary)> Help = new(StringComparer.Ordinal);

    static Commands()
    {
        // Simulations report wall seconds; only the program reads the real clock.
        Register(
            BattleSim.Content.Simulation.SimulateCommand.CommandName,
            "simulate --a ARMY --b ARMY [--seed N] [--max-seconds S] [--json]",
            "fight a battle without a window and print the result (ARMY: cell,type,level;...)",
            a => BattleSim.Content.Simulation.SimulateCommand.Run(a, Console.Out, Console.Error, static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency));

        // The time stamp names the backup of the previous asset.
        Register(
            BattleSim.Game.tools.CatalogImportTool.CommandName,
            "import-catalog FILE.csv [--out DIR]",
            "read the unit catalog CSV and write the catalog asset (default: the game's assets)",
            a => BattleSim.Game.tools.CatalogImportTool.Run(a, Console.Out, Console.Error, DateTime.Now));

        Register("help", "help", "print this help", _ => HelpText.Print(Console.Out));
    }

    /// <summary>Adds (or replaces) a command word with its help line.</summary>
    public static void Register(string name, string usage, string summary, Func<string[], int> run)
    {
        Table[name] = run;
        Help[name] = (usage, summary);
    }
}
