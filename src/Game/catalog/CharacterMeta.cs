namespace BattleSim.Game.catalog;

/// <summary>
/// A view of one unit type at one upgrade level. Built anew by every lookup; its row is the
/// catalog's own row object, not a copy.
/// </summary>
public sealed class CharacterMeta
{
    public string CharacterName;

    public CharacterTypes CharacterType;

    public PurchaseTypes PurchaseType;

    public PlayerRanks RequiredRank;

    public ContentRef? TeamA;

    public ContentRef? TeamB;

    public ContentRef? Icon;

    public ContentRef? Prefab;

    public CharacterAttribute CharacterAttributes;

    public CharacterMeta(
        string name,
        CharacterTypes type,
        PurchaseTypes purchaseType,
        PlayerRanks requiredRank,
        ContentRef? teamA,
        ContentRef? teamB,
        CharacterAttribute attributes,
        ContentRef? icon,
        ContentRef? prefab)
    {
        CharacterName = name;
        CharacterType = type;
        PurchaseType = purchaseType;
        RequiredRank = requiredRank;
        TeamA = teamA;
        TeamB = teamB;
        CharacterAttributes = attributes;
        Icon = icon;
        Prefab = prefab;
    }
}
