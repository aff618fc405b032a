/*
 * Picks a benchmark by the first command-line argument, passes it the remaining arguments and
 * returns its result as the process exit code; a missing or unknown name prints the sorted names
 * and gives 2.
 */
namespace BattleSim.Bench;

/// <summary>Benchmarks by name: dotnet run -c Release --project bench -- NAME.</summary>
public static class Program
{
    /// <summary>
    /// Matching is case-sensitive. RenderBench and RenderBattleBench start this program again with
    /// "render" and "render-battle" as literals, so renaming those keys means changing them there
    /// too.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["battle"] = BattleBench.Run,
        ["battle-ranged"] = RangedBattleBench.Run,
        ["battle-mixed"] = MixedBattleBench.Run,
        ["placement"] = PlacementBench.Run,
        ["render"] = RenderBench.Run,
        ["render-battle"] = RenderBattleBench.Run,
        ["graphics"] = GraphicsStepsBench.Run,
        ["services"] = ServicesBench.Run,
        ["targeting"] = TargetingBench.Run,
        ["ui"] = UiBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["odds"] = OddsBench.Run,
        ["import-scale"] = ImportScaleBench.Run,
        ["soak"] = SoakBench.Run,
        ["soak-watch"] = SoakWatch.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: bench NAME  (names: {string.Join(", ", Benchmarks.Keys.Order(StringComparer.Ordinal))})");
            return 2;
        }

        return run(args[1..]);
    }
}
