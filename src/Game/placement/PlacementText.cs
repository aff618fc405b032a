using System.Globalization;

namespace BattleSim.Game.placement;

/// <summary>One unit of a placement text: the cell index, the unit type and its upgrade level.</summary>
public readonly record struct PlacementText(int Cell, int CharacterID, int UpgradeID)
{
    /// <summary>Splits at any of the delimiters and reads the first three pieces as integers; false if it cannot.</summary>
    public static bool TryParse(string text, char[] delimiters, out PlacementText placement)
    {
        placement = default;
        var pieces = text.Split(delimiters);
        if (pieces.Length < 3)
        {
            return false;
        }

        if (!int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var cell)
            || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
            || !int.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            return false;
        }

        placement = new PlacementText(cell, type, level);
        return true;
    }

    /// <summary>As the level builder reads it: a piece that is not an integer is a data error and throws.</summary>
    public static PlacementText Parse(string text, char[] delimiters)
    {
        var pieces = text.Split(delimiters);
        return new PlacementText(
            int.Parse(pieces[0], CultureInfo.InvariantCulture),
            int.Parse(pieces[1], CultureInfo.InvariantCulture),
            int.Parse(pieces[2], CultureInfo.InvariantCulture));
    }
}
