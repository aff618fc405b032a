using System.Text.Json.Serialization;

namespace BattleSim.Game.catalog;

/// <summary>One catalog entry: a unit type with all its upgrade levels.</summary>
public sealed class GameMetaData
{
    /// <summary>Placed units take this as their object name.</summary>
    public string CharacterName = string.Empty;

    public CharacterTypes CharacterType;

    public PurchaseTypes PurchaseType;

    public PlayerRanks RequiredRank;

    [JsonConverter(typeof(ContentRefJsonConverter.IconConverter))]
    public ContentRef? Icon;

    /// <summary>The template a unit of this type is built from.</summary>
    [JsonConverter(typeof(ContentRefJsonConverter.TemplateConverter))]
    public ContentRef? Prefab;

    [JsonConverter(typeof(ContentRefJsonConverter.MaterialConverter))]
    public ContentRef? TeamA;

    [JsonConverter(typeof(ContentRefJsonConverter.MaterialConverter))]
    public ContentRef? TeamB;

    /// <summary>One row per upgrade level, lowest first; a row's position is its UpgradeID.</summary>
    public List<CharacterAttribute> CharacterAttributes = new();
}
