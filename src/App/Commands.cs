namespace BattleSim.App;

/// <summary>Command words of the program (the first argument); each returns an exit code.</summary>
internal static class Commands
{
    public static readonly Dictionary<string, Func<string[], int>> Table = new(StringComparer.Ordinal)
    {
        // The time stamp names the backup of the previous asset.
        // Simulations report wall seconds; only the program reads the real clock.
        [BattleSim.Content.Simulation.SimulateCommand.CommandName] = a => Interruptible.Run(cancel => BattleSim.Content.Simulation.SimulateCommand.Run(a, Console.Out, Console.Error, static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency, cancel)),
        [BattleSim.Content.Simulation.OddsCommand.CommandName] = a => BattleSim.Content.Simulation.OddsCommand.Run(a, Console.Out, Console.Error, BattleSim.Content.Simulation.SimulateWorker.Self(), static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency),
        [BattleSim.Game.tools.CatalogImportTool.CommandName] = a => BattleSim.Game.tools.CatalogImportTool.Run(a, Console.Out, Console.Error, DateTime.Now),
    };
}
