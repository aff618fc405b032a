/*
 * Builds two sibling dialogs on the canvas, the upgrade screen and the notice for too few gems,
 * and connects them through components on the first. UpgradeLogic receives the notice, its
 * shortfall text and the sounds; UpgradeCharacters receives that logic, the card template, the
 * parent for the cards and the gem counter. The caller gets both roots back.
 */
using System.Numerics;
using BattleSim.Game.flow;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>The upgrade dialog: a card per ordinary unit type, the gems, and the not-enough-gems panel.</summary>
public static class UpgradePanel
{
    public const string NotEnoughText = "You need more gems for this upgrade. Win battles to earn them.\n宝石不足：赢得战斗来获得宝石。";

    /// <summary>Builds the dialog and its not-enough-gems panel (returned second, over the first).</summary>
    public static (GameObject Panel, GameObject NotEnough) Build(Transform canvas)
    {
        var (root, card) = MenuKit.Dialog(canvas, "UpgradePanel", "Upgrades · 升级", new Vector2(1660f, 980f));
        var gems = MenuKit.GemsPill(card, new Vector2(0f, 1f), 180f, -56f);
        var cards = Ui.CreateRect("Cards", card, new Vector2(1560f, 790f));
        cards.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1560f, 790f));
        // Taking the cell from the card's own size keeps grid and template in agreement. At 360 by
        // 380, the 1560 by 790 area has room for four cards across and two down, with 120 and 30
        // left for gaps.
        cards.GameObject.AddComponent<CardGrid>().Cell = UpgradeCard.Size;

        var close = MenuKit.Button(card, "CloseUpgrades", "Done · 完成", () => root.SetActive(false), UiTheme.Primary);
        close.Centre(new Vector2(0.5f, 0f), 0f, 70f, 300f, 84f);

        // Parented to the canvas and not to the upgrade dialog, so it is shown and hidden on its
        // own.
        var (notEnough, ncard) = MenuKit.Dialog(canvas, "NotEnoughGems", "Not enough gems · 宝石不足", new Vector2(900f, 480f));
        MenuKit.DialogText(ncard, NotEnoughText, 800f, 120f);
        var shortText = MenuKit.DialogText(ncard, string.Empty, 800f, 44f, -262f);
        shortText.Color = MenuKit.Gold;
        var ok = MenuKit.Button(ncard, "NotEnoughOk", "OK · 好的", () => notEnough.SetActive(false), UiTheme.Primary);
        ok.Centre(new Vector2(0.5f, 0f), 0f, 70f, 260f, 84f);

        var logic = root.AddComponent<UpgradeLogic>();
        logic.NotEnoughGems = notEnough;
        logic.ShortText = shortText;
        // Each effect has its own source, so the two clips do not share playback settings.
        logic.UpgradeFX = root.AddComponent<AudioSource>();
        logic.MaxFX = root.AddComponent<AudioSource>();
        logic.UpgradeFXClip = MenuSounds.Upgrade;
        logic.MaxFXClip = MenuSounds.Max;
        var screen = root.AddComponent<UpgradeCharacters>();
        screen.upgrade = logic;
        screen.parent = cards.Transform;
        screen.Prefab = UpgradeCard.Template;
        screen.GemsText = gems;
        notEnough.AddComponent<DeniedSound>();
        return (root, notEnough);
    }

    /// <summary>The low two notes whenever a purchase is refused.</summary>
    private sealed class DeniedSound : Component
    {
        /// <summary>
        /// Tied to the panel being enabled, so code that shows it need not play the sound itself.
        /// </summary>
        protected override void OnEnable() => MenuAudio.Play(MenuSounds.Denied);
    }
}
