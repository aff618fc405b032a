namespace BattleSim.Game.catalog;

/// <summary>What a catalog entry refers to by name.</summary>
public enum ContentKind
{
    Icon,
    Template,
    Material,
}
