using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>Raises a unit type's saved upgrade level by one, paid in gems.</summary>
public sealed class UpgradeLogic : Component
{
    /// <summary>The label of a type at its top level.</summary>
    public const string MaxText = "最大";

    public GameObject? NotEnoughGems;
    public AudioSource? UpgradeFX;
    public AudioSource? MaxFX;
    public AudioClip? UpgradeFXClip;
    public AudioClip? MaxFXClip;

    /// <summary>Says on the not-enough-gems panel what the upgrade costs and what the player has.</summary>
    public Text? ShortText;

    public static string Shortfall(int price, int gems) => string.Create(CultureInfo.InvariantCulture, $"Costs {price} gems, you have {gems} · 需要 {price} 宝石，你有 {gems}");

    /// <summary>Binds <paramref name="tmpBtn"/> to an upgrade of the type from the given level.</summary>
    public void AddListener(Button tmpBtn, int characterId, int upgradeid, Text? Gems_Text, Button btn) =>
        tmpBtn.OnClick.AddListener(() => Upgrade(characterId, upgradeid, Gems_Text, btn));

    /// <summary>
    /// One upgrade attempt. With too few gems nothing changes and nothing is written: the
    /// not-enough-gems panel says why.
    /// </summary>
    public void Upgrade(int characterId, int upgradeid, Text? Gems_Text, Button btn)
    {
        var save = SaveData.Instance;
        if (GameMeta.IsUpgradeAvailable(characterId))
        {
            var next = upgradeid + 1;
            var price = GameMeta.GetUpgradeMeta(characterId, next)?.GemsPrice ?? 0;
            if (save.Gems < price)
            {
                if (ShortText != null)
                {
                    ShortText.Value = Shortfall(price, save.Gems);
                }

                NotEnoughGems?.SetActive(true);
                return;
            }

            var cards = UpgradeCharacters.Instance?.Info;
            for (var k = 0; k < save.CharacterIDs.Count; k++)
            {
                if (save.CharacterIDs[k].CharacterID != characterId)
                {
                    continue;
                }

                save.CharacterIDs[k].UpgradeID = next;
                if (cards != null && k < cards.Count)
                {
                    cards[k].upgradeid = next;
                    cards[k].UpdateData();
                }

                if (GameMeta.GetUpgradeMeta(characterId, next + 1) is { } following)
                {
                    SetLabel(btn, following.GemsPrice.ToString(CultureInfo.InvariantCulture));
                }

                btn.OnClick.RemoveAllListeners();
                AddListener(btn, characterId, next, Gems_Text, btn);
            }

            save.Gems -= price;
            if (Gems_Text != null)
            {
                Gems_Text.Value = save.Gems.ToString(CultureInfo.InvariantCulture);
            }

            if (GameMeta.IsUpgradeAvailable(characterId))
            {
                UpgradeFX?.PlayOneShot(UpgradeFXClip);
            }
            else
            {
                MaxFX?.PlayOneShot(MaxFXClip);
                btn.Interactable = false;
                SetLabel(btn, MaxText);
            }
        }

        Rally_SaveLoad.SaveProgress();
    }

    /// <summary>The button's first text label.</summary>
    internal static void SetLabel(Button btn, string text)
    {
        if (btn.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Value = text;
        }
    }
}
