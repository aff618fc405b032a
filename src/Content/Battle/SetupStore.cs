/*
 * Saves, loads and lists army codes as small JSON files. Save and Load check the name before
 * building a path from it, and all file reading goes through TryRead, which turns bad JSON and
 * read errors into a reason instead of an exception. Save uses that same check to decide whether
 * an existing file may be replaced.
 */
using System.Text.Json;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Battle;

/// <summary>
/// Named set-ups in the data folder, one file "setups/NAME.json" each holding the army code. A file
/// that does not parse is reported and kept: it is never overwritten or deleted.
/// </summary>
public static class SetupStore
{
    public const string FolderName = "setups";
    public const int MaxNameLength = 40;

    public static string Folder => Path.Combine(PersistentData.Path, FolderName);

    /// <summary>Letters, digits, spaces, '-' and '_' only, so a name can never point outside the folder.</summary>
    public static bool ValidName(string name, out string reason)
    {
        reason = string.Empty;
        // Dots and path separators fail the character test, so "../x" is refused. The Trim
        // comparison refuses spaces at either end, while "my army" passes.
        if (name.Length == 0 || name.Length > MaxNameLength || name.Trim() != name
            || !name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_'))
        {
            reason = $"a set-up name is 1 to {MaxNameLength} letters, digits, spaces, '-' or '_', not '{BattleSim.Platform.Services.MessageText.Echo(name)}'";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Does not check the name itself; Save and Load call ValidName first.
    /// </summary>
    public static string PathOf(string name) => Path.Combine(Folder, name + ".json");

    public static bool Save(string name, string code, out string error)
    {
        if (!ValidName(name, out error))
        {
            return false;
        }

        var path = PathOf(name);
        // A missing file skips the read and is simply created; a readable one is replaced.
        if (File.Exists(path) && !TryRead(path, out _, out var why))
        {
            error = $"the set-up file {path} does not parse ({why}); it is kept as it is, so pick another name or move it away";
            return false;
        }

        Directory.CreateDirectory(Folder);
        var json = JsonSerializer.Serialize(new SetupFile { Name = name, Code = code }, new JsonSerializerOptions { WriteIndented = true });
        // The text goes to a temporary file first, so a write that fails halfway leaves the old
        // set-up whole. The ".tmp" ending also keeps a leftover out of List.
        var temp = path + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, path, overwrite: true);
        return true;
    }

    public static bool Load(string name, out string code, out string error)
    {
        code = string.Empty;
        if (!ValidName(name, out error))
        {
            return false;
        }

        var path = PathOf(name);
        if (!File.Exists(path))
        {
            error = $"there is no set-up named '{BattleSim.Platform.Services.MessageText.Echo(name)}'";
            return false;
        }

        if (!TryRead(path, out var file, out var why))
        {
            error = $"the set-up file {path} does not parse ({why}); it is kept as it is";
            return false;
        }

        code = file!.Code;
        return true;
    }

    /// <summary>The saved names in order, and every file of the folder that does not parse, with why.</summary>
    public static (List<string> Names, List<string> Broken) List()
    {
        var names = new List<string>();
        var broken = new List<string>();
        if (!Directory.Exists(Folder))
        {
            return (names, broken);
        }

        // Sorted because GetFiles promises no order; ordinal comparison gives the same order in
        // every culture.
        foreach (var path in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (TryRead(path, out var file, out var why))
            {
                // The name comes from inside the file, not from its file name; Save writes both
                // alike.
                names.Add(file!.Name);
            }
            else
            {
                broken.Add($"{path} does not parse ({why}); it is kept as it is");
            }
        }

        return (names, broken);
    }

    private static bool TryRead(string path, out SetupFile? file, out string why)
    {
        file = null;
        why = string.Empty;
        try
        {
            file = JsonSerializer.Deserialize<SetupFile>(File.ReadAllText(path));
            // The JSON text "null" gives a null object and "{}" gives empty strings; both count as
            // not parsing, so callers may use file without a check after true.
            if (file == null || string.IsNullOrEmpty(file.Code) || string.IsNullOrEmpty(file.Name))
            {
                why = "it has no name or no code";
                file = null;
                return false;
            }

            return true;
        }
        catch (JsonException e)
        {
            // Only the first line of the parser's message, to keep the error on one line.
            why = e.Message.Split('\n')[0].Trim();
            return false;
        }
        catch (IOException e)
        {
            why = e.Message;
            return false;
        }
    }

    private sealed class SetupFile
    {
        public string Name { get; set; } = string.Empty;

        public string Code { get; set; } = string.Empty;
    }
}
