/*
 * Converts a CSV table of unit types into the JSON catalog asset. Run reads the arguments, settles
 * the output folder and calls Import, which checks rows (CheckRows) and numbering
 * (CheckUnitTypes), builds the entries, carries over hand-filled fields from the old asset, then
 * writes a backup and the new asset. The checks and the JSON are finished before the first write,
 * and a list of created paths lets Undo take the writes back. Problems with the input or the disk
 * travel as ImportFailure up to Run, which prints them.
 */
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

    /// <summary>
    /// Decides the wording of a conversion error in CheckRows, "a whole number" or "a number", so
    /// it has to follow the integer members of MetaInfo.
    /// </summary>
    private static readonly string[] IntegerColumns = { nameof(MetaInfo.CharacterID), nameof(MetaInfo.Upgrades), nameof(MetaInfo.Coins), nameof(MetaInfo.Gems) };

    /// <summary>
    /// Columns whose fields may not be blank. Name and Type are left out because CheckRows tests
    /// their content separately.
    /// </summary>
    private static readonly string[] NumericColumns =
    {
        nameof(MetaInfo.CharacterID), nameof(MetaInfo.Upgrades), nameof(MetaInfo.Health), nameof(MetaInfo.Damage), nameof(MetaInfo.Speed),
        nameof(MetaInfo.Range), nameof(MetaInfo.AttackDelay), nameof(MetaInfo.Coins), nameof(MetaInfo.Gems),
    };

    /// <summary>Characters of a path kept in a message.</summary>
    private const int PathEchoLength = 240;

    /// <summary>
    /// Serves twice: as the list of columns the header must have and as the spelling Bind maps
    /// header names to. A new table column has to be added here to be required.
    /// </summary>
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
            if (a == "--out")
            {
                // Looks ahead before taking the folder, so "--out" as the last word, before
                // another "--" option or before an empty string is an error instead of a wrong
                // folder.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    stderr.WriteLine(CommandName + ": --out needs a folder; " + Usage);
                    return ExitFailure;
                }

                // Steps over the folder so that the loop does not take it for the table. If --out
                // is given twice, the last one counts.
                outDir = args[++i];
            }
            else if (a == "--help" || a == "-h")
            {
                // Returns as soon as it is met: words after it are not checked, while a bad word
                // before it has already failed.
                stdout.WriteLine(Usage);
                return 0;
            }
            else if (a.StartsWith('-') || csv != null)
            {
                // Reached by an unknown option and also by a second table name, since one run
                // imports one table.
                stderr.WriteLine(CommandName + ": unexpected argument '" + MessageText.Echo(a) + "'; " + Usage);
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

        // A folder given with --out wins; otherwise the search starts at the working folder and
        // then at the program's own folder. The result need not exist yet, as Import creates
        // missing folders.
        outDir ??= FindContentAssets(Directory.GetCurrentDirectory()) ?? FindContentAssets(AppContext.BaseDirectory);
        if (outDir == null)
        {
            stderr.WriteLine(CommandName + ": cannot find the Content project's assets (src/Content/assets); pass --out DIR");
            return ExitFailure;
        }

        // Designers' tables use "2.5" for two and a half whatever the machine's locale.
        var culture = CultureInfo.CurrentCulture;
        // Both cultures are saved before the try and restored in the finally, so the caller gets
        // its own settings back after success and failure alike.
        var uiCulture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            // A problem meant for the user must leave this call as ImportFailure, the one type the
            // catch below turns into a message and exit code 2.
            Import(csv, outDir, stdout, stderr, timeStamp);
            return 0;
        }
        catch (ImportFailure e)
        {
            // Pieces of the input are echoed shortened; the line as a whole never breaks.
            stderr.WriteLine(CommandName + ": " + MessageText.Echo(e.Message, int.MaxValue));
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
        // Climbs from start to the root and stops at the first folder that has both the solution
        // file and src/Content, so a start deep inside the repository finds its top. The assets
        // folder itself is not tested.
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
        var shown = Shown(csv);
        // Has to come before the file test: File.Exists is false for a folder, which would then be
        // reported as not found.
        if (Directory.Exists(csv))
        {
            throw new ImportFailure(shown + ": is a folder, not a table");
        }

        if (!File.Exists(csv))
        {
            throw new ImportFailure(shown + ": file not found");
        }

        // The order matters: CheckUnitTypes uses CharacterID - 1 as an index and relies on
        // CheckRows having refused ids below 1 and an empty table.
        var rows = CheckRows(csv);
        var byType = CheckUnitTypes(shown, rows);

        // The tool groups the rows in one pass itself: asking the importer type by type rescans the whole
        // table for every type, which takes minutes for a generated table of 100,000 types.
        var importer = new ReadDataFromJSON();
        var entries = BuildEntries(importer, rows, byType);

        var resources = Path.Combine(outDir, importer.DatabaseAssetPath);
        var assetPath = Path.Combine(resources, importer.DatabaseAssetName + importer.DatabaseAssetExtension);
        // ReadPrevious would see a folder of this name as no previous asset, and the trouble would
        // show up during the write.
        if (Directory.Exists(assetPath))
        {
            throw new ImportFailure(Shown(assetPath) + ": is a folder; the asset must be a file");
        }

        // previousBytes keeps the old file exactly as read, so the backup is a byte-for-byte copy
        // and not a re-serialized one. It stays null when there was no asset, and then no backup
        // is made.
        var previous = ReadPrevious(assetPath, out var previousBytes);
        // Changes the entries in place, so it must run before they are turned into JSON.
        KeepHandFilledFields(entries, previous, stderr);

        var asset = new GameMetaAsset();
        asset.SetMeta(entries);
        // The text is complete before the disk is touched, so a failure in building it leaves no
        // files to undo.
        var json = asset.ToJson();

        // Whatever this run makes is undone if a later step fails: a failed import leaves nothing new.
        var made = new List<string>();
        // Also tells the end of the method whether there is a backup to report.
        string? backup = null;
        try
        {
            if (previousBytes != null)
            {
                var backupDir = Path.Combine(outDir, importer.DatabaseAssetBackupPath);
                backup = BackupPath(backupDir, importer, timeStamp);
                CreateFolder(backupDir, made);
                GameFiles.WriteAllBytesAtomic(backup, previousBytes, overwrite: false);
                // Listed after the write succeeded, so Undo cannot delete a file of that name that
                // this run did not make.
                made.Add(backup);
            }

            CreateFolder(resources, made);
            // The last write, after the backup is in place. The asset path is deliberately absent
            // from the list, because Undo would otherwise delete the old catalog there.
            GameFiles.WriteAllTextAtomic(assetPath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Folders and backup go first, then the error is passed on with the asset's path,
            // whichever of the steps above failed.
            Undo(made);
            throw new ImportFailure(Shown(assetPath) + ": " + GameFiles.Describe(e));
        }

        // Three types with four rows each are reported as 3 unit types (12 upgrade rows).
        stdout.WriteLine("Imported " + entries.Count + " unit types (" + entries.Sum(e => e.CharacterAttributes.Count) + " upgrade rows) from " + shown + " into " + Shown(assetPath));
        if (backup != null)
        {
            stdout.WriteLine("Previous asset kept as " + Shown(backup));
        }
    }

    /// <summary>
    /// The entries the importer builds from these rows (entry id - 1 holds the rows of type id in file
    /// order, the last row naming and classing it), made from positions grouped in one pass.
    /// </summary>
    internal static List<GameMetaData> BuildEntries(ReadDataFromJSON importer, List<(MetaInfo Row, int Line)> rows, List<int>[] byType)
    {
        // Follows the order of byType, so entry 0 is unit type 1; KeepHandFilledFields relies on
        // that position.
        var entries = new List<GameMetaData>(byType.Length);
        foreach (var positions in byType)
        {
            var entry = new GameMetaData();
            foreach (var p in positions)
            {
                // The positions are indexes into rows, not line numbers; they skip the header and
                // blank lines.
                var r = rows[p].Row;
                var a = new CharacterAttribute
                {
                    Health = r.Health,
                    AttackDelay = r.AttackDelay,
                    Damage = r.Damage,
                    GemsPrice = r.Gems,
                    CoinsPrice = r.Coins,
                    AttackRange = r.Range,
                    Speed = r.Speed,
                };
                importer.SetUpgradeValue(a, r.Upgrades);
                // Class and name are set again for each row of the type, so the last row wins.
                // CheckUnitTypes judges the class by that same last row, and the two must stay
                // alike.
                importer.SetCharacterType(entry, r.Type);
                entry.CharacterName = r.Name;
                entry.CharacterAttributes.Add(a);
            }

            entries.Add(entry);
        }

        return entries;
    }

    private static void CreateFolder(string dir, List<string> made)
    {
        // Record each folder this run creates, outermost first, so that undoing removes only those.
        var missing = new Stack<string>();
        // Climbs until a folder exists. For a/b/c with a present it pushes c, then b, and the loop
        // below pops b first, so each parent exists before its child.
        for (var d = Path.GetFullPath(dir); !Directory.Exists(d); d = Path.GetDirectoryName(d)!)
        {
            // An IOException and not an ImportFailure, so that the catch in Import runs Undo
            // before it reports the problem.
            if (File.Exists(d))
            {
                throw new IOException(d + " is a file, not a folder");
            }

            missing.Push(d);
        }

        while (missing.Count > 0)
        {
            var d = missing.Pop();
            Directory.CreateDirectory(d);
            // Recorded right after it is made, so if a deeper folder fails the outer ones are
            // still known to Undo.
            made.Add(d);
        }
    }

    private static void Undo(List<string> made)
    {
        // Runs backwards because later items lie inside earlier ones: the backup has to go before
        // its folder, and an inner folder before the outer one, or the folder would not be empty.
        for (var i = made.Count - 1; i >= 0; i--)
        {
            try
            {
                if (File.Exists(made[i]))
                {
                    File.Delete(made[i]);
                }
                else if (Directory.Exists(made[i]) && !Directory.EnumerateFileSystemEntries(made[i]).Any())
                {
                    // Reached for an empty folder alone, so files that something else put there in
                    // the meantime survive.
                    Directory.Delete(made[i]);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left as it is; the error that started the undo is the one reported.
            }
        }
    }

    private static string Shown(string path) => MessageText.Echo(path, PathEchoLength);

    // Reads the table once on its own so that a bad field can be reported with its line.
    private static List<(MetaInfo Row, int Line)> CheckRows(string csv)
    {
        var shown = Shown(csv);
        var rows = new List<(MetaInfo, int)>();
        // The whole table is decoded in memory before the first row, so a byte that is not UTF-8
        // fails the import instead of ending up inside a unit name.
        using var reader = new CsvFileReader<MetaInfo>(new CsvSource(new StringReader(DecodeStrict(csv))));
        foreach (var column in AllColumns)
        {
            // Compared through Bind, so a header such as "attack delay" passes for AttackDelay.
            // Columns the table has beyond the required ones are accepted.
            if (!reader.Columns.Any(c => Bind(c) == column))
            {
                throw new ImportFailure(shown + ":1: " + column + ": column missing from the header");
            }
        }

        // Counts the header as it stands, extra columns included, and a row has to fill that many
        // fields.
        var columns = reader.Columns.Count;
        while (true)
        {
            try
            {
                // Conversion of the fields happens inside this call, so a bad number surfaces as
                // an exception here while the reader still knows the line, column and text for the
                // message.
                if (!reader.MoveNext())
                {
                    break;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // "2.5" under Coins is reported as not a whole number, "abc" under Health as not a
                // number.
                var what = IntegerColumns.Contains(Bind(reader.CurrentColumn ?? string.Empty)) ? "a whole number" : "a number";
                var problem = e is OverflowException ? "is out of range" : "is not " + what;
                throw new ImportFailure(shown + ":" + reader.LineNumber + ": " + Column(reader.CurrentColumn) + ": \"" + MessageText.Echo(reader.CurrentFieldText) + "\" " + problem);
            }

            var r = reader.Current!;
            var line = reader.LineNumber;
            // Blank lines are skipped before the field count, which would otherwise report them as
            // rows cut short.
            if (string.IsNullOrWhiteSpace(reader.CurrentLine))
            {
                continue;
            }

            var at = shown + ":" + line + ": ";
            var fields = reader.CurrentFields;
            // A null field is one the row does not have, unlike an empty one. Counting up to the
            // first null gives the row's length and the index of the missing column: with 11
            // columns and 9 fields, Columns[9] is reported.
            var count = 0;
            while (count < fields.Count && fields[count] != null)
            {
                count++;
            }

            if (count < columns)
            {
                // A row cut short would import its missing numbers as 0.
                throw new ImportFailure(at + Column(reader.Columns[count]) + ": missing; the row has " + count + " of the header's " + columns + " fields");
            }

            for (var i = 0; i < columns; i++)
            {
                // Catches a field that is there but blank, as between two commas, which the count
                // above accepts.
                if (NumericColumns.Contains(Bind(reader.Columns[i])) && string.IsNullOrWhiteSpace(fields[i]))
                {
                    throw new ImportFailure(at + Column(reader.Columns[i]) + ": is empty");
                }
            }

            // The chain below stops at the first fault it finds, so a row yields one message
            // naming one column even when several fields are wrong.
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
                (field, fault) = (nameof(MetaInfo.Type), "\"" + MessageText.Echo(r.Type) + "\" is not a unit class (" + string.Join(", ", Enum.GetNames<CharacterTypes>()) + ")");
            }
            else if (r.Upgrades < 1 || r.Upgrades > 4)
            {
                (field, fault) = (nameof(MetaInfo.Upgrades), "must be 1 to 4");
            }
            else if (r.Coins < 0 || r.Gems < 0)
            {
                (field, fault) = (r.Coins < 0 ? nameof(MetaInfo.Coins) : nameof(MetaInfo.Gems), "must be 0 or more");
            }
            else
            {
                // The third value tells whether 0 is refused: Health, Speed and AttackDelay must
                // be above 0, while Damage and Range may be 0.
                foreach (var (name, value, positive) in new[]
                {
                    (nameof(MetaInfo.Health), r.Health, true), (nameof(MetaInfo.Damage), r.Damage, false), (nameof(MetaInfo.Speed), r.Speed, true),
                    (nameof(MetaInfo.Range), r.Range, false), (nameof(MetaInfo.AttackDelay), r.AttackDelay, true),
                })
                {
                    // Comes before the range test, because NaN is not below 0 and would pass as a
                    // Damage or Range.
                    if (!float.IsFinite(value))
                    {
                        (field, fault) = (name, "must be a finite number");
                        break;
                    }

                    // A unit without health, speed or pause between blows cannot take part in a battle.
                    if (positive ? !(value > 0f) : value < 0f)
                    {
                        (field, fault) = (name, (positive ? "must be above 0, not " : "must be 0 or more, not ") + value.ToString(CultureInfo.InvariantCulture));
                        break;
                    }
                }
            }

            if (fault != null)
            {
                throw new ImportFailure(at + field + ": " + fault);
            }

            // The line number travels with the row so that the numbering checks, which run after
            // the reader is closed, can still point into the table.
            rows.Add((r, line));
        }

        // A table with a header alone gets this far. Refusing it also guarantees that
        // CheckUnitTypes finds a highest id of at least 1.
        if (rows.Count == 0)
        {
            throw new ImportFailure(shown + ": no unit rows");
        }

        return rows;
    }

    // Unit types must be numbered 1, 2, 3, ... and every epic type must come after all the others.
    // Returns the positions of each type's rows, type 1 first, grouped in one pass.
    private static List<int>[] CheckUnitTypes(string shown, List<(MetaInfo Row, int Line)> rows)
    {
        var max = 0;
        foreach (var r in rows)
        {
            max = Math.Max(max, r.Row.CharacterID);
        }

        // Ids 1, 2 and 2000000000 in three rows would need an array of two billion slots; here the
        // search finds 3 as the first unused number at once.
        if (max > rows.Count)
        {
            // More types than rows: some number in between has no rows (found below without a huge array).
            var ids = new HashSet<int>(rows.Select(r => r.Row.CharacterID));
            var gap = 1;
            // Ends below max: with fewer rows than max, the ids cannot cover every number up to
            // it. So a row with a higher id exists for NoRows to point at.
            while (ids.Contains(gap))
            {
                gap++;
            }

            throw new ImportFailure(NoRows(shown, rows, gap));
        }

        // max is at most the number of rows here, so the array cannot outgrow the table.
        var byType = new List<int>[max];
        for (var i = 0; i < rows.Count; i++)
        {
            (byType[rows[i].Row.CharacterID - 1] ??= new List<int>()).Add(i);
        }

        var epicSeen = 0;
        for (var id = 1; id <= max; id++)
        {
            // A slot still null is a number without rows. Ids 1, 1, 3 pass the size test above, as
            // there are three rows, and fail here at 2.
            var own = byType[id - 1];
            if (own == null)
            {
                throw new ImportFailure(NoRows(shown, rows, id));
            }

            // The last row of a type decides its class, as in the import.
            var last = rows[own[^1]];
            if (last.Row.Type == nameof(CharacterTypes.Epic))
            {
                // Keeps the first epic id, with 0 for none so far, so that the message can name
                // it. Epic types 4 and 5 pass; an ordinary type 6 after them fails and is told
                // about 4.
                epicSeen = epicSeen == 0 ? id : epicSeen;
            }
            else if (epicSeen != 0)
            {
                throw new ImportFailure(shown + ":" + last.Line + ": Type: unit type " + id + " (\"" + MessageText.Echo(last.Row.Name) + "\", " + last.Row.Type + ") comes after the epic unit type " + epicSeen + "; number epic units after all others");
            }
        }

        return byType;
    }

    private static string NoRows(string shown, List<(MetaInfo Row, int Line)> rows, int id)
    {
        // Picks the earliest line in the file among rows with a higher id, where the gap can be
        // seen. Callers pass an id below the highest one in the table, so such a row exists.
        var next = rows.Where(r => r.Row.CharacterID > id).MinBy(r => r.Line);
        return shown + ":" + next.Line + ": CharacterID: unit type " + id + " has no rows; number the unit types 1, 2, 3, ... without gaps";
    }

    private static GameMetaAsset? ReadPrevious(string assetPath, out byte[]? bytes)
    {
        // Null bytes with a null result mean there is no old asset, which is a normal first import
        // and not an error.
        bytes = null;
        if (!File.Exists(assetPath))
        {
            return null;
        }

        try
        {
            // The asset is parsed from the same bytes that go into the backup, so both come from a
            // single read of the file.
            bytes = GameFiles.ReadAllBytes(assetPath);
            return GameMetaAsset.FromJson(GameFiles.DecodeUtf8Strict(bytes));
        }
        catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException)
        {
            // Stops the import, since going on without the old asset would replace its hand-filled
            // fields with defaults.
            throw new ImportFailure(Shown(assetPath) + ": the existing asset cannot be read (" + MessageText.Echo(e.Message) + "); fix or remove it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportFailure(Shown(assetPath) + ": " + GameFiles.Describe(e));
        }
    }

    // Icon, template, materials and the two classes are filled by hand in the asset; the table never
    // carries them, so they follow the entry's position from one import to the next.
    private static void KeepHandFilledFields(List<GameMetaData> entries, GameMetaAsset? previous, TextWriter stderr)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Matched by position and not by name, so swapping two type numbers in the table swaps
            // their icons and prefabs too. A type beyond the end of the old list has no match and
            // gets the defaults.
            var old = previous != null && i < previous.MetaData.Count ? previous.MetaData[i] : null;
            if (old == null)
            {
                CatalogContent.ApplyDefaults(e);
                continue;
            }

            if (old.CharacterName != e.CharacterName)
            {
                // A note and not a failure, because a rename is legitimate; it warns of types that
                // were renumbered by mistake, and the import goes on.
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
        // The stamp is exact to the second, and the invariant culture keeps the calendar and
        // digits the same on each machine.
        var stem = importer.DatabaseAssetName + "-" + timeStamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(backupDir, stem + importer.DatabaseAssetExtension);
        // Two imports within one second would share a name, so the later ones get "-2", "-3" and
        // so on until a free one is found.
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(backupDir, stem + "-" + n + importer.DatabaseAssetExtension);
        }

        return path;
    }

    /// <summary>
    /// Turns unreadable text and file errors into ImportFailure with the table's path, so CheckRows
    /// needs no handling of its own for them.
    /// </summary>
    private static string DecodeStrict(string csv)
    {
        try
        {
            return GameFiles.DecodeUtf8Strict(GameFiles.ReadAllBytes(csv));
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new ImportFailure(Shown(csv) + ": is not UTF-8 text (a byte that is not UTF-8 at offset " + e.Index + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportFailure(Shown(csv) + ": " + GameFiles.Describe(e));
        }
    }

    private static string Column(string? name) => MessageText.Echo(name);

    // The member a header column binds to, spelled as in MetaInfo.
    private static string Bind(string column)
    {
        // "character id" becomes "CharacterID". A name that matches no known column comes back
        // without its spaces and so is found in none of the column lists.
        var name = column.Replace(" ", string.Empty, StringComparison.Ordinal);
        return AllColumns.FirstOrDefault(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) ?? name;
    }

    /// <summary>
    /// Its message is the text the user sees after the command name, so it should say which file,
    /// line or column is meant.
    /// </summary>
    private sealed class ImportFailure : Exception
    {
        public ImportFailure(string message)
            : base(message)
        {
        }
    }
}
