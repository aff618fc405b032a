/*
 * Checks that GameMeta can find its catalog with no registered asset: the asset is unregistered
 * and the loaded list dropped, so the next GetMetaList call must load it afresh.
 */
using BattleSim.Game.catalog;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Catalog;

public class ShippedCatalogTests
{
    [Fact]
    public void The_game_finds_the_shipped_catalog_by_name()
    {
        Assets.Unregister(GameMeta.DatabaseAssetName);
        GameMeta.Unload();
        try
        {
            var names = GameMeta.GetMetaList().Select(e => e.CharacterName).Take(4).ToArray();

            Assert.Equal(new[] { "Swordsman", "Spearman", "Giant", "Healer" }, names);
            Assert.Equal(CharacterTypes.Healer, GameMeta.GetCharacterMeta(3, 3)!.CharacterType);
            // Type 0 has upgrade levels 0 to 3, so level 4 yields null instead of throwing.
            Assert.Null(GameMeta.GetCharacterMeta(0, 4));
        }
        finally
        {
            // Runs after a failed assertion too, so later tests do not inherit the list loaded
            // here.
            GameMeta.Unload();
        }
    }
}
