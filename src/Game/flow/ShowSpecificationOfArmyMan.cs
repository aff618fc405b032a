using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>The unit card: damage, speed, attack delay and health of the chosen type; showing it makes that type the choice.</summary>
public sealed class ShowSpecificationOfArmyMan : Component
{
    public Text? damage;
    public Text? speed;
    public Text? health;
    public Text? damageRate;
    public Template? prefab_to_Instantiate;

    /// <summary>Damage, speed and health are shown divided by this (the catalog's numbers may be authored in hundredths).</summary>
    public float StatScale = 100f;

    /// <summary>The locked-epic variant: nothing is chosen.</summary>
    public void ShowSpecification() => Log.Info(ShowImageOnButtons.UnlockFirst);

    public void ShowSpecification(int characterid, int upgradeid)
    {
        var m = GameMeta.GetCharacterMeta(characterid, upgradeid);
        if (m == null)
        {
            return;
        }

        var s = m.CharacterAttributes;
        Set(damage, (s.Damage / StatScale).ToString(CultureInfo.InvariantCulture));
        Set(speed, (s.Speed / StatScale).ToString(CultureInfo.InvariantCulture));
        Set(health, (s.Health / StatScale).ToString(CultureInfo.InvariantCulture));
        Set(damageRate, s.AttackDelay.ToString(CultureInfo.InvariantCulture));
        prefab_to_Instantiate = GameMeta.GetMetaList()[characterid].Prefab?.Get<Template>();

        var game = GameManager.Instance;
        game.Prefab_to_Instantiate = prefab_to_Instantiate;
        game.MetaOfPlayer = m;
        game.characterId = characterid;
        game.PriceOfObjectToInstantiate = s.CoinsPrice;
        game.UpgradeId = upgradeid;
    }

    private static void Set(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }
}
