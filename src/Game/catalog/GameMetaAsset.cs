using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BattleSim.Game.catalog;

/// <summary>The stored catalog: every unit type, ordinary ones first, then the epic ones.</summary>
public sealed class GameMetaAsset
{
    // One fixed layout (two-space indent, "\n", enum names, unescaped text) so that importing the
    // same table twice gives the same bytes on every machine.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    public List<GameMetaData> MetaData = new();

    /// <summary>Takes a copy of the list; the entries themselves are shared with the caller.</summary>
    public void SetMeta(List<GameMetaData> givenMeta) => MetaData = new List<GameMetaData>(givenMeta);

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions) + "\n";

    /// <summary>Reads an asset; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static GameMetaAsset FromJson(string json)
    {
        var asset = JsonSerializer.Deserialize<GameMetaAsset>(json, JsonOptions)
            ?? throw new JsonException("The catalog asset is empty (null).");
        asset.MetaData ??= new List<GameMetaData>();
        foreach (var entry in asset.MetaData)
        {
            if (entry == null)
            {
                throw new JsonException("The catalog asset holds a null entry.");
            }

            entry.CharacterName ??= string.Empty;
            entry.CharacterAttributes ??= new List<CharacterAttribute>();
            if (entry.CharacterAttributes.Contains(null!))
            {
                throw new JsonException("The catalog entry '" + entry.CharacterName + "' holds a null level row.");
            }
        }

        return asset;
    }
}
