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
            "simulate --a TEXTS|--a-code CODE --b TEXTS|--b-code CODE [--seed N] [--max-seconds S] [--grid RxC] [--threads N] [--json]",
            "fight a battle without a window and print the result (TEXTS: cell,type,level;...)",
            a => Interruptible.Run(cancel => BattleSim.Content.Simulation.SimulateCommand.Run(a, Console.Out, Console.Error, WallSeconds, cancel)));
        Register(
            BattleSim.Content.Simulation.OddsCommand.CommandName,
            "odds --a TEXTS|--a-code CODE --b TEXTS|--b-code CODE [--runs 32] [--seed FIRST] [--max-seconds S] [--grid RxC] [--json]",
            "fight one set-up under many seeds on every core and print how often each side won",
            a => BattleSim.Content.Simulation.OddsCommand.Run(a, Console.Out, Console.Error, BattleSim.Content.Simulation.SimulateWorker.Self(), WallSeconds));
        Register(
            BattleSim.Content.Simulation.ArmyCodeCommand.CommandName,
            "army-code --a TEXTS [--b TEXTS] | army-code --read CODE",
            "turn placement texts into a short army code, or a code back into texts",
            a => BattleSim.Content.Simulation.ArmyCodeCommand.Run(a, Console.Out, Console.Error));
        Register(
            BattleSim.Content.Simulation.SetupsCommand.CommandName,
            "setups [list] | setups show NAME | setups save NAME --a ... --b ...",
            "named set-ups kept in the data folder",
            a => BattleSim.Content.Simulation.SetupsCommand.Run(a, Console.Out, Console.Error));
        Register(
            BattleSim.Content.Simulation.BalanceCommand.CommandName,
            "balance [--budget 300] [--runs 8] [--out DIR] [--max-seconds S] [--types NAME,NAME,...]",
            "every ordinary unit type against every other at equal cost: balance.csv, .json and a heat map .png",
            a => BattleSim.Content.Simulation.BalanceCommand.Run(a, Console.Out, Console.Error, BattleSim.Content.Simulation.SimulateWorker.Self()));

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

    private static double WallSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
