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

    /// <summary>
    /// Writes the current record with a fresh digest. The file is replaced in one step, so a crash
    /// mid-save leaves the previous save intact. Input/output errors reach the caller.
    /// </summary>
    public static void SaveProgress()
    {
        SaveData.Instance.hashOfSaveData = HashGenerator(SaveObjectJSON());
        GameFiles.WriteAllTextAtomic(GetSavePath(), ToJson(SaveData.Instance));
    }

    /// <summary>Loads the file into <see cref="SaveData.Instance"/>, which the caller has just made fresh.</summary>
    public static void LoadProgress()
    {
        var path = GetSavePath();
        if (!GameFiles.Exists(path))
        {
            Log.Info(NewGameMessage + path);
            SaveProgress();
            return;
        }

        if (!TryOverwrite(SaveData.Instance, GameFiles.ReadAllText(path), out var problem))
        {
            // Unreadable is treated like tampered, but the player's file is kept rather than deleted:
            // it may be a hand edit gone wrong that someone wants back.
            var kept = KeepDamagedFile(path);
            Log.Warning("Save file could not be read (" + problem + "), kept as " + kept);
            SaveData.Instance = new SaveData();
            SaveProgress();
            Log.Warning(ResetWarning);
        }
        else if (HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            SaveData.Instance = new SaveData();
            DeleteProgress();
            SaveProgress();
            Log.Warning(ResetWarning);
        }

        Log.Info(LoadedMessage + path);
    }

    public static void DeleteProgress() => GameFiles.Delete(GetSavePath());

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

    /// <summary>Copies the damaged file byte for byte to the first free "SavedGame.damaged[-N].json" beside it.</summary>
    private static string KeepDamagedFile(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path) + ".damaged";
        var ext = Path.GetExtension(path);
        var target = Path.Combine(dir, stem + ext);
        for (var n = 2; GameFiles.Exists(target); n++)
        {
            target = Path.Combine(dir, stem + "-" + n + ext);
        }

        GameFiles.WriteAllBytesAtomic(target, GameFiles.ReadAllBytes(path));
        return target;
    }
}
