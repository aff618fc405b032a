using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Simulation;

/// <summary>
/// A random sandbox battle as the reliability soak fights it: 1 to 150 units a side of the four foot
/// soldier types at random levels on random cells of the simulate grid, made from one number.
/// </summary>
public sealed record SoakBattle(int Number, int Seed, IReadOnlyList<string> ArmyA, IReadOnlyList<string> ArmyB)
{
    public const int MaxPerSide = 150;

    /// <summary>Unit types the soak fields: the catalog's four foot soldiers.</summary>
    public const int UnitTypes = 4;

    public const int Levels = 4;

    /// <summary>The battle numbered <paramref name="number"/>; the same number always gives the same battle.</summary>
    public static SoakBattle Make(int number, int maxPerSide = MaxPerSide)
    {
        var random = new RandomSource(unchecked((number * 7919) + 17));
        var seed = (int)random.NextUInt();
        return new SoakBattle(number, seed, Army(random, maxPerSide), Army(random, maxPerSide));
    }

    public BattleSetup Setup() => new()
    {
        ArmyA = ArmyA,
        ArmyB = ArmyB,
        Sandbox = true,
        Rows = SimulateCommand.Rows,
        CellsPerRow = SimulateCommand.CellsPerRow,
    };

    /// <summary>The simulate command line that fights this battle again.</summary>
    public string CommandLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"simulate --a \"{string.Join(';', ArmyA)}\" --b \"{string.Join(';', ArmyB)}\" --seed {Seed}");

    private static List<string> Army(RandomSource random, int maxPerSide)
    {
        var count = random.Range(1, maxPerSide + 1);
        var cells = SimulateCommand.Rows * SimulateCommand.CellsPerRow;
        var taken = new HashSet<int>();
        var army = new List<string>(count);
        while (army.Count < count)
        {
            var cell = random.Range(0, cells);
            if (taken.Add(cell))
            {
                army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{random.Range(0, UnitTypes)},{random.Range(0, Levels)}"));
            }
        }

        return army;
    }
}
