/*
 * Feeds randomly damaged copies of the unit table to CatalogImportTool and checks exit code, error
 * output and written asset for each. Mutate makes the damage, and every copy gets its own file and
 * output folder, so runs do not mix. The seed is fixed, so a failing mutation number comes back on
 * the next run as long as the random draws keep their number and order.
 */
using BattleSim.Game.catalog;
using BattleSim.Game.tools;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.tools;

/// <summary>
/// Damaged copies of the shipped table through the import: each is either imported whole, with
/// every unit able to fight, or refused with one line and exit 2; never a crash.
/// </summary>
public sealed class CatalogImportMutationTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        GameMeta.Unload();
        dir.Dispose();
    }

    [Fact]
    public void ASampleOfMutatedTablesIsImportedSoundOrRefusedOnOneLine()
    {
        var repo = CatalogImportTool.FindContentAssets(AppContext.BaseDirectory)!;
        var table = File.ReadAllBytes(Path.Combine(repo, "..", "catalog", "units.csv"));
        var random = new RandomSource(2024);
        var refused = 0;
        for (var n = 0; n < 150; n++)
        {
            var bytes = Mutate(table, random);
            var csv = Path.Combine(dir.Path, "m" + n + ".csv");
            File.WriteAllBytes(csv, bytes);
            var outDir = Path.Combine(dir.Path, "out" + n);
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            var code = CatalogImportTool.Run(new[] { csv, "--out", outDir }, stdout, stderr, new DateTime(2025, 1, 1));

            var errors = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A refusal must leave no output folder at all, not just an incomplete one.
            if (code == 2)
            {
                refused++;
                Assert.Single(errors);
                Assert.False(Directory.Exists(outDir), $"mutation {n} left files behind");
                continue;
            }

            // Exit codes other than 0 and 2 fail here, and an exception escaping Run fails the
            // test by itself.
            Assert.Equal(0, code);
            var asset = GameMetaAsset.FromJson(File.ReadAllText(Path.Combine(outDir, "ExternalAssets", "GameMetaSystem", "Resources", "GameMeta.asset")));
            // An entry without levels, as a gap in the ids produces, adds nothing to this loop and
            // passes.
            foreach (var a in asset.MetaData.SelectMany(e => e.CharacterAttributes))
            {
                Assert.True(a.Health > 0 && a.Speed > 0 && a.AttackDelay > 0, $"mutation {n} imported a unit that cannot fight");
            }
        }

        // Both ends are inclusive: at least 30 refusals and at least one successful import out of
        // 150, so neither branch goes untested.
        Assert.InRange(refused, 30, 149);
    }

    /// <summary>
    /// Applies one to three edits to a copy, since the upper bound of Range is exclusive.
    /// Truncation at position 0 empties the list, and the loop condition then stops before a
    /// position is drawn from nothing.
    /// </summary>
    private static byte[] Mutate(byte[] source, RandomSource random)
    {
        var b = new List<byte>(source);
        var edits = random.Range(1, 4);
        for (var e = 0; e < edits && b.Count > 1; e++)
        {
            var at = random.Range(0, b.Count);
            switch (random.Range(0, 7))
            {
                case 0: b.RemoveAt(at); break;
                case 1: b.Insert(at, (byte)random.Range(0, 256)); break;
                case 2: b.RemoveRange(at, b.Count - at); break;
                case 3: b[at] = (byte)"0,-\n\r \"."[random.Range(0, 8)]; break;
                case 4: b.Insert(at, (byte)','); break;
                case 5: b.InsertRange(at, "\n"u8.ToArray()); break;
                default: b[at] = (byte)random.Range(0x80, 0x100); break;
            }
        }

        return b.ToArray();
    }
}
