/*
 * Times CatalogImportTool on three generated tables, each twice as long as the one before, and
 * prints the seconds for each and the ratio of the last two. The tables and the output paths given
 * to the tool share one temporary directory, which is deleted even when an import fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BattleSim.Game.tools;

namespace BattleSim.Bench;

/// <summary>
/// The catalog import of generated tables of 25,000, 50,000 and 100,000 unit types: the time should
/// grow with the table, not with its square.
/// </summary>
public static class ImportScaleBench
{
    public static int Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("battlesim-import-scale").FullName;
        try
        {
            var seconds = new List<(int Types, double Seconds)>();
            foreach (var types in new[] { 25_000, 50_000, 100_000 })
            {
                var csv = Path.Combine(dir, types + ".csv");
                var sb = new StringBuilder("CharacterID,Name,Type,Upgrades,Health,Damage,Speed,Range,AttackDelay,Coins,Gems\n");
                for (var id = 1; id <= types; id++)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"{id},Unit{id},Melee,1,100,10,3,5,1,10,0\n");
                }

                File.WriteAllText(csv, sb.ToString());
                // Started after the table is written, so generating it isn't counted.
                var sw = Stopwatch.StartNew();
                var code = CatalogImportTool.Run(new[] { csv, "--out", Path.Combine(dir, "out" + types) }, TextWriter.Null, Console.Error, DateTime.Now);
                seconds.Add((types, sw.Elapsed.TotalSeconds));
                if (code != 0)
                {
                    return 1;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"import-{types}-types-seconds: {sw.Elapsed.TotalSeconds:F2}"));
            }

            // Time that grows with the table gives about 2 here, and quadratic time about 4. The
            // indexes rely on the sizes being listed in ascending order.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"import-100k-over-50k: {seconds[2].Seconds / seconds[1].Seconds:F2}"));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
