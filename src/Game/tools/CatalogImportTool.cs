using System.Globalization;
using System.Text.Json;
using BattleSim.Game.catalog;
using BattleSim.Game.csv;
using BattleSim.Platform.Services;

namespace BattleSim.Game.tools;

/// <summary>
/// The "import-catalog FILE.csv [--out DIR]" command: checks the table, imports it and writes the
/// catalog asset under DIR (the folder that holds "ExternalAssets/..."), keeping a copy of the old one.
/// Every failure is one line on stderr, exit code 2, and leaves the old asset as it was.
/// </summary>
public static class CatalogImportTool
{
    public const string CommandName = "import-catalog";
    public const string Usage = "usage: import-catalog FILE.csv [--out DIR]";
    public const int ExitFailure = 2;

    private static readonly string[] IntegerColumns = { nameof(MetaInfo.CharacterID), nameof(MetaInfo.Upgrades), nameof(MetaInfo.Coins), nameof(MetaInfo.Gems) };

    private static readonly string[] AllColumns =
    {
        nameof(MetaInfo.CharacterID), nameof(MetaInfo.Name), nameof(MetaInfo.Type), nameof(MetaInfo.Upgrades),
        nameof(MetaInfo.Health), nameof(MetaInfo.Damage), nameof(MetaInfo.Speed), nameof(MetaInfo.Range),
        nameof(MetaInfo.AttackDelay), nameof(MetaInfo.Coins), nameof(MetaInfo.Gems),
    };

    /// <summary>
    /// Runs the command. <paramref name="args"/> are the words after the command name;
    /// <paramref name="timeStamp"/> names the backup copy (the caller reads the clock).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, DateTime timeStamp)
    {
        string? csv = null;
        string? outDir = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--out" && i + 1 < args.Count)
            {
                outDir = args[++i];
            }
            else if (a == "--help" || a == "-h")
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            else if (a.StartsWith('-') || csv != null)
            {
                stderr.WriteLine(CommandName + ": unexpected argument '" + a + "'; " + Usage);
                return ExitFailure;
            }
            else
            {
                csv = a;
            }
        }

        if (csv == null)
        {
            stderr.WriteLine(CommandName + ": no table given; " + Usage);
            return ExitFailure;
        }

        outDir ??= FindContentAssets(Directory.GetCurrentDirectory()) ?? FindContentAssets(AppContext.BaseDirectory);
        if (outDir == null)
        {
            stderr.WriteLine(CommandName + ": cannot find the Content project's assets (src/Content/assets); pass --out DIR");
            return ExitFailure;
        }

        // Designers' tables use "2.5" for two and a half whatever the machine's locale.
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Import(csv, outDir, stdout, stderr, timeStamp);
            return 0;
        }
        catch (ImportFailure e)
        {
            stderr.WriteLine(CommandName + ": " + e.Message);
            return ExitFailure;
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
        }
    }

    /// <summary>"src/Content/assets" of the repository that holds <paramref name="start"/>, or null.</summary>
    public static string? FindContentAssets(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Content");
            if (File.Exists(Path.Combine(dir.FullName, "BattleSim.slnx")) && Directory.Exists(content))
            {
                return Path.Combine(content, "assets");
            }
        }

        return null;
    }

    private static void Import(string csv, string outDir, TextWriter stdout, TextWriter stderr, DateTime timeStamp)
    {
        if (!File.Exists(csv))
        {
            throw new ImportFailure(csv + ": file not found");
        }

        var rows = CheckRows(csv);
        CheckUnitTypes(csv, rows);

        // A fresh importer: the shared one never forgets a larger table it saw before.
        var importer = new ReadDataFromJSON();
        importer.SetVariables(csv);
        List<GameMetaData> entries;
        try
        {
            importer.GetData();
            entries = importer.GetFinalReadMeta() ?? throw new InvalidOperationException("the import produced no entries");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or InvalidOperationException)
        {
            throw new ImportFailure(csv + ": " + e.Message);
        }

        var resources = Path.Combine(outDir, importer.DatabaseAssetPath);
        var assetPath = Path.Combine(resources, importer.DatabaseAssetName + importer.DatabaseAssetExtension);
        var previous = ReadPrevious(assetPath);
        KeepHandFilledFields(entries, previous, stderr);

        var asset = new GameMetaAsset();
        asset.SetMeta(entries);
        var json = asset.ToJson();

        string? backup = null;
        try
        {
            if (previous != null)
            {
                backup = BackupPath(Path.Combine(outDir, importer.DatabaseAssetBackupPath), importer, timeStamp);
                Directory.CreateDirectory(Path.GetDirectoryName(backup)!);
                File.Copy(assetPath, backup, overwrite: false);
            }

            GameFiles.WriteAllTextAtomic(assetPath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportFailure(assetPath + ": " + e.Message);
        }

        stdout.WriteLine("Imported " + entries.Count + " unit types (" + entries.Sum(e => e.CharacterAttributes.Count) + " upgrade rows) from " + csv + " into " + assetPath);
        if (backup != null)
        {
            stdout.WriteLine("Previous asset kept as " + backup);
        }
    }

    // Reads the table once on its own so that a bad field can be reported with its line.
    private static List<(MetaInfo Row, int Line)> CheckRows(string csv)
    {
        var rows = new List<(MetaInfo, int)>();
        using var reader = new CsvFileReader<MetaInfo>(new CsvSource(new MemoryStream(ReadBytes(csv), writable: false)));
        foreach (var column in AllColumns)
        {
            if (!reader.Columns.Any(c => Bind(c) == column))
            {
                throw new ImportFailure(csv + ":1: " + column + ": column missing from the header");
            }
        }

        while (true)
        {
            try
            {
                if (!reader.MoveNext())
                {
                    break;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                var what = IntegerColumns.Contains(Bind(reader.CurrentColumn ?? string.Empty)) ? "a whole number" : "a number";
                var problem = e is OverflowException ? "is out of range" : "is not " + what;
                throw new ImportFailure(csv + ":" + reader.LineNumber + ": " + reader.CurrentColumn + ": \"" + reader.CurrentFieldText + "\" " + problem);
            }

            var r = reader.Current!;
            var line = reader.LineNumber;
            if (IsBlank(r))
            {
                continue;
            }

            string? fault = null;
            string field = string.Empty;
            if (r.CharacterID <= 0)
            {
                (field, fault) = (nameof(MetaInfo.CharacterID), "must be 1 or more");
            }
            else if (string.IsNullOrWhiteSpace(r.Name))
            {
                (field, fault) = (nameof(MetaInfo.Name), "is empty");
            }
            else if (!Enum.GetNames<CharacterTypes>().Contains(r.Type, StringComparer.Ordinal))
            {
                (field, fault) = (nameof(MetaInfo.Type), "\"" + r.Type + "\" is not a unit class (" + string.Join(", ", Enum.GetNames<CharacterTypes>()) + ")");
            }
            else if (r.Upgrades < 1 || r.Upgrades > 4)
            {
                (field, fault) = (nameof(MetaInfo.Upgrades), "must be 1 to 4");
            }
            else
            {
                foreach (var (name, value) in new[] { ("Health", r.Health), ("Damage", r.Damage), ("Speed", r.Speed), ("Range", r.Range), ("AttackDelay", r.AttackDelay) })
                {
                    if (!float.IsFinite(value))
                    {
                        (field, fault) = (name, "must be a finite number");
                        break;
                    }
                }
            }

            if (fault != null)
            {
                throw new ImportFailure(csv + ":" + line + ": " + field + ": " + fault);
            }

            rows.Add((r, line));
        }

        if (rows.Count == 0)
        {
            throw new ImportFailure(csv + ": no unit rows");
        }

        return rows;
    }

    // Unit types must be numbered 1, 2, 3, ... and every epic type must come after all the others.
    private static void CheckUnitTypes(string csv, List<(MetaInfo Row, int Line)> rows)
    {
        var max = rows.Max(r => r.Row.CharacterID);
        var epicSeen = 0;
        for (var id = 1; id <= max; id++)
        {
            var own = rows.Where(r => r.Row.CharacterID == id).ToList();
            if (own.Count == 0)
            {
                var next = rows.Where(r => r.Row.CharacterID > id).OrderBy(r => r.Line).First();
                throw new ImportFailure(csv + ":" + next.Line + ": CharacterID: unit type " + id + " has no rows; number the unit types 1, 2, 3, ... without gaps");
            }

            // The last row of a type decides its class, as in the import.
            var last = own[^1];
            if (last.Row.Type == nameof(CharacterTypes.Epic))
            {
                epicSeen = epicSeen == 0 ? id : epicSeen;
            }
            else if (epicSeen != 0)
            {
                throw new ImportFailure(csv + ":" + last.Line + ": Type: unit type " + id + " (\"" + last.Row.Name + "\", " + last.Row.Type + ") comes after the epic unit type " + epicSeen + "; number epic units after all others");
            }
        }
    }

    private static GameMetaAsset? ReadPrevious(string assetPath)
    {
        if (!File.Exists(assetPath))
        {
            return null;
        }

        try
        {
            return GameMetaAsset.FromJson(GameFiles.ReadAllText(assetPath));
        }
        catch (JsonException e)
        {
            throw new ImportFailure(assetPath + ": the existing asset cannot be read (" + e.Message + "); fix or remove it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportFailure(assetPath + ": " + e.Message);
        }
    }

    // Icon, template, materials and the two classes are filled by hand in the asset; the table never
    // carries them, so they follow the entry's position from one import to the next.
    private static void KeepHandFilledFields(List<GameMetaData> entries, GameMetaAsset? previous, TextWriter stderr)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var old = previous != null && i < previous.MetaData.Count ? previous.MetaData[i] : null;
            if (old == null)
            {
                CatalogContent.ApplyDefaults(e);
                continue;
            }

            if (old.CharacterName != e.CharacterName)
            {
                stderr.WriteLine(CommandName + ": note: unit type " + (i + 1) + " was \"" + old.CharacterName + "\" and is now \"" + e.CharacterName + "\"; it keeps the old icon, template and materials");
            }

            e.Icon = old.Icon;
            e.Prefab = old.Prefab;
            e.TeamA = old.TeamA;
            e.TeamB = old.TeamB;
            e.PurchaseType = old.PurchaseType;
            e.RequiredRank = old.RequiredRank;
        }
    }

    private static string BackupPath(string backupDir, ReadDataFromJSON importer, DateTime timeStamp)
    {
        var stem = importer.DatabaseAssetName + "-" + timeStamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(backupDir, stem + importer.DatabaseAssetExtension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(backupDir, stem + "-" + n + importer.DatabaseAssetExtension);
        }

        return path;
    }

    private static byte[] ReadBytes(string csv)
    {
        try
        {
            return GameFiles.ReadAllBytes(csv);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportFailure(csv + ": " + e.Message);
        }
    }

    // The member a header column binds to, spelled as in MetaInfo.
    private static string Bind(string column)
    {
        var name = column.Replace(" ", string.Empty, StringComparison.Ordinal);
        return AllColumns.FirstOrDefault(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) ?? name;
    }

    private static bool IsBlank(MetaInfo r) =>
        r.CharacterID == 0 && string.IsNullOrWhiteSpace(r.Name) && string.IsNullOrWhiteSpace(r.Type) && r.Upgrades == 0
        && r.Health == 0 && r.Damage == 0 && r.Speed == 0 && r.Range == 0 && r.AttackDelay == 0 && r.Coins == 0 && r.Gems == 0;

    private sealed class ImportFailure : Exception
    {
        public ImportFailure(string message)
            : base(message)
        {
        }
    }
}
