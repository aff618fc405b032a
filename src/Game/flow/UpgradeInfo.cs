using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>One card of the upgrade screen: a unit type's name, icon and the stats of its level.</summary>
public sealed class UpgradeInfo : Component
{
    public int characterId;
    public int upgradeid;
    public Text? TroopName;
    public Text? Health;
    public Text? Damage;
    public Text? Speed;
    public Image? Icon;

    protected override void Start()
    {
        var meta = GameMeta.GetCharacterMeta(characterId, upgradeid);
        if (TroopName != null && meta != null)
        {
            TroopName.Value = meta.CharacterName;
        }

        Fill(meta);
    }

    /// <summary>Shows the stats of the current level again; the name stays.</summary>
    public void UpdateData() => Fill(GameMeta.GetCharacterMeta(characterId, upgradeid));

    /// <summary>A stat as the shortest decimal that reads back as the same number ("100", "2.5").</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void Fill(CharacterMeta? meta)
    {
        if (meta == null)
        {
            return;
        }

        Set(Health, meta.CharacterAttributes.Health);
        Set(Damage, meta.CharacterAttributes.Damage);
        Set(Speed, meta.CharacterAttributes.Speed);
        if (Icon != null && meta.Icon?.Get<Sprite>() is { } sprite)
        {
            Icon.Sprite = sprite;
        }
    }

    private static void Set(Text? label, float value)
    {
        if (label != null)
        {
            label.Value = Number(value);
        }
    }
}
