using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BattleSim.Platform.Services;

namespace BattleSim.Game.persistence;

/// <summary>Stores, loads and deletes the save file; a file whose digest does not match starts a new game.</summary>
public static class Rally_SaveLoad
{
    public const string SaveFileName = "SavedGame.json";

    internal const string NewGameMessage = "New Game Creation Successful --> ";
    internal const string LoadedMessage = "Game Load Successful --> ";
    internal const string ResetWarning = "Save file modification detected, Resetting your progress !";

    // The digest is taken over this exact text, so the writer must not vary by platform: fixed
    // line ends (Windows would otherwise write CRLF and reset every save moved across).
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
    };

    private static readonly Dictionary<string, FieldInfo> Members =
        typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static string GetSavePath() => Path.Combine(PersistentData.Path, SaveFileName);

    /// <summary>The part of the current record that the digest guards.</summary>
    public static SaveData SaveObjectCreator()
    {
        var s = SaveData.Instance;
        return new SaveData(s.Level, s.Coins, s.CharacterIDs, s.Gems, s.Sound);
    }

    public static string SaveObjectJSON() => ToJson(SaveObjectCreator());

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lowercase hex digits.</summary>
    public static string HashGenerator(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>What the player is told, once, when progress cannot be saved.</summary>
    public const string CannotSaveNotice = "Progress cannot be saved: ";

    private static string? lastLogged;
    private static bool told;

    /// <summary>
    /// Why progress cannot reach the save file, or null. Set when a save fails and when the existing
    /// file could not be loaded: then nothing is written over it for the rest of the run.
    /// </summary>
    public static string? SaveProblem { get; private set; }

    /// <summary>The existing file could not be read or set aside; it must not be written over or deleted.</summary>
    public static bool SavingBlocked { get; private set; }

    /// <summary>
    /// Writes the current record with a fresh digest. The file is replaced in one step, so a crash
    /// mid-save leaves the previous save intact. A file that cannot be written is one logged error
    /// and one notice to the player; the progress stays in memory. False when nothing was written.
    /// </summary>
    public static bool SaveProgress()
    {
        SaveData.Instance.hashOfSaveData = HashGenerator(SaveObjectJSON());
        if (SavingBlocked)
        {
            return false;
        }

        string path = string.Empty;
        try
        {
            path = GetSavePath();
            GameFiles.WriteAllTextAtomic(path, ToJson(SaveData.Instance));
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            var where = path.Length > 0 ? path : DataFolder();
            Trouble("cannot write the save file " + Shown(where) + ": " + GameFiles.Describe(e), block: false, where, GameFiles.Brief(e));
            return false;
        }
    }

    /// <summary>Loads the file into <see cref="SaveData.Instance"/>, which the caller has just made fresh.</summary>
    public static void LoadProgress()
    {
        SavingBlocked = false;
        SaveProblem = null;
        string path;
        try
        {
            path = GetSavePath();
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Trouble("cannot use the data folder " + Shown(DataFolder()) + " (" + PersistentData.OverrideVariable + " or the user's data folder): " + GameFiles.Describe(e), block: true, DataFolder(), GameFiles.Brief(e));
            return;
        }

        var kind = GameFiles.Kind(path);
        if (kind == FileKind.None)
        {
            Log.Info(NewGameMessage + path);
            SaveProgress();
            return;
        }

        byte[] bytes;
        try
        {
            bytes = GameFiles.ReadRegularFile(path);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Whatever is there may still be the player's progress: leave it alone for this run.
            Trouble("cannot read the save file " + Shown(path) + ": " + (kind == FileKind.Regular ? GameFiles.Describe(e) : GameFiles.Describe(kind)), block: true, path, kind == FileKind.Regular ? GameFiles.Brief(e) : GameFiles.Describe(kind));
            return;
        }

        string? problem = null;
        try
        {
            // Strict: a byte that is not UTF-8 would otherwise be replaced and the file judged on
            // text it does not hold.
            if (!TryOverwrite(SaveData.Instance, GameFiles.DecodeUtf8Strict(bytes), out problem))
            {
                problem ??= "not a save record";
            }
        }
        catch (DecoderFallbackException e)
        {
            problem = "not UTF-8 text (byte " + e.Index + ")";
        }

        if (!string.IsNullOrEmpty(problem))
        {
            // Unreadable is treated like tampered, and the player's file is kept: it may be a hand edit
            // gone wrong that someone wants back.
            if (!Reset(path, bytes, ".damaged", "Save file could not be read (" + MessageText.Echo(problem, 200) + "), kept as "))
            {
                return;
            }
        }
        else if (HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            // The digest also fails on disk damage, so a copy is kept before the file is replaced.
            if (!Reset(path, bytes, ".tampered", "Save file failed its digest, kept as "))
            {
                return;
            }
        }
        else
        {
            Log.Info(LoadedMessage + path);
        }
    }

    /// <summary>Deletes the save file, unless it could not be loaded this run (then it is left alone).</summary>
    public static void DeleteProgress()
    {
        if (SavingBlocked)
        {
            return;
        }

        var path = GetSavePath();
        try
        {
            GameFiles.Delete(path);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Trouble("cannot delete the save file " + Shown(path) + ": " + GameFiles.Describe(e), block: false, path, GameFiles.Brief(e));
        }
    }

    /// <summary>Forgets the trouble of earlier runs (tests start over within one process).</summary>
    internal static void ForgetTrouble()
    {
        SavingBlocked = false;
        SaveProblem = null;
        lastLogged = null;
        told = false;
    }

    // A new game replaces the file's progress: the file is copied aside first, and if that fails it is
    // left exactly as it was and nothing is saved over it. False when the copy could not be made.
    // The new game replaces the file in one step, so it needs no delete before it (one that fails on
    // an immutable file would only be a second error for the same trouble).
    private static bool Reset(string path, byte[] bytes, string copySuffix, string keptMessage)
    {
        SaveData.Instance = new SaveData();
        string kept;
        try
        {
            kept = KeepCopy(path, bytes, copySuffix);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Log.Warning(ResetWarning);
            Trouble("cannot keep a copy of the save file " + Shown(path) + " before starting over: " + GameFiles.Describe(e) + "; the file is left as it is", block: true, path, GameFiles.Brief(e));
            return false;
        }

        Log.Warning(keptMessage + kept);

        var saved = SaveProgress();
        Log.Warning(ResetWarning);
        if (saved)
        {
            Log.Info(NewGameMessage + path);
        }

        return true;
    }

    // The log gets the whole story; the player one short line: what, where, and that nothing is lost yet.
    private static void Trouble(string message, bool block, string where, string brief)
    {
        SavingBlocked |= block;
        SaveProblem = message;
        if (message != lastLogged)
        {
            lastLogged = message;
            Log.Error(message);
        }

        if (!told)
        {
            told = true;
            Notices.Show(CannotSaveNotice + brief + " (" + Shown(where) + "). It is kept until the game closes.");
        }
    }

    private static bool IsFileTrouble(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static string Shown(string path) => MessageText.Echo(path, 240);

    private static string DataFolder() => PersistentData.Location;

    internal static string ToJson(SaveData data) => JsonSerializer.Serialize(data, Json);

    /// <summary>
    /// Sets the members present in the text and leaves the others as they are; unknown members are
    /// ignored. Nothing is changed unless the whole text reads as a save record.
    /// </summary>
    internal static bool TryOverwrite(SaveData target, string text, out string problem)
    {
        var values = new List<(FieldInfo Field, object Value)>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (Members.TryGetValue(member.Name, out var field))
                {
                    values.Add((field, ReadMember(field, member.Value)));
                }
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }

        foreach (var (field, value) in values)
        {
            field.SetValue(target, value);
        }

        problem = string.Empty;
        return true;
    }

    private static object ReadMember(FieldInfo field, JsonElement value)
    {
        var type = field.FieldType;
        if (value.ValueKind == JsonValueKind.Null)
        {
            // A missing text reads as empty, a missing list as an empty list; a number or flag cannot be missing.
            if (type == typeof(string))
            {
                return string.Empty;
            }

            if (!type.IsValueType)
            {
                return Activator.CreateInstance(type)!;
            }

            throw new JsonException($"'{field.Name}' is null.");
        }

        var read = value.Deserialize(type, Json) ?? throw new JsonException($"'{field.Name}' is null.");
        if (read is System.Collections.IList list && list.Contains(null))
        {
            throw new JsonException($"'{field.Name}' holds a null entry.");
        }

        return read;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to the first free "SavedGame&lt;suffix&gt;[-N].json" beside the
    /// file; a name taken by anything (a file, a folder, a link) is skipped, never replaced.
    /// </summary>
    private static string KeepCopy(string path, byte[] bytes, string suffix)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path) + suffix;
        var ext = Path.GetExtension(path);
        var target = Path.Combine(dir, stem + ext);
        for (var n = 2; GameFiles.Taken(target); n++)
        {
            target = Path.Combine(dir, stem + "-" + n + ext);
        }

        GameFiles.WriteAllBytesAtomic(target, bytes, overwrite: false);
        return target;
    }
}
