using BattleSim.Game.catalog;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.Support;

/// <summary>Small catalogs registered in place of the shipped one.</summary>
internal static class TestCatalog
{
    /// <summary>
    /// <paramref name="ordinary"/> non-epic types then <paramref name="epic"/> epic ones; type k has
    /// levels[k] upgrade levels (4 when not given).
    /// </summary>
    public static GameMetaAsset Use(int ordinary, int epic, params int[] levels)
    {
        var asset = new GameMetaAsset();
        for (var k = 0; k < ordinary + epic; k++)
        {
            var entry = new GameMetaData
            {
                CharacterName = (k < ordinary ? "Unit" : "Epic") + k,
                CharacterType = k < ordinary ? (CharacterTypes)(k % 6) : CharacterTypes.Epic,
            };
            var rows = k < levels.Length ? levels[k] : 4;
            for (var r = 0; r < rows; r++)
            {
                entry.CharacterAttributes.Add(new CharacterAttribute { UpgradeLevel = (UpgradeLevels)r, Health = 10 * (r + 1) });
            }

            asset.MetaData.Add(entry);
        }

        Assets.Register(GameMeta.DatabaseAssetName, () => asset);
        GameMeta.Unload();
        return asset;
    }
}
