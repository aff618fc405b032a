/*
 * Defines the upgrade screen's card as a named template. The Template property finds it in the
 * registry or registers it with Build as its builder, so callers share one definition. Build lays
 * out the card and stores the changeable parts in an UpgradeInfo component, through which a card's
 * icon, name and figures can be reached. Stat makes the three caption and value rows.
 */
using System.Numerics;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>The card template of the upgrade screen: icon, name, three stats and the upgrade button.</summary>
public static class UpgradeCard
{
    public const string TemplateName = "UpgradeCard";
    /// <summary>
    /// Shared with the grid in UpgradePanel, which uses it as its cell size. The positions in Build
    /// are fixed numbers, so a new size means moving them too.
    /// </summary>
    public static readonly Vector2 Size = new(360f, 380f);

    /// <summary>
    /// Registers on first use only; later reads find the entry by name.
    /// </summary>
    public static Template Template => Templates.Find(TemplateName) ?? Templates.Register(TemplateName, Build);

    private static void Build(GameObject root)
    {
        root.Layer = Layers.UI;
        var panel = root.AddComponent<Image>();
        panel.Color = Color.FromHex("#22345C");
        panel.BottomColor = Color.FromHex("#152241");
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 22f;
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.15f);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, Size);
        var info = root.AddComponent<UpgradeInfo>();

        info.Icon = Ui.CreateImage("Icon", root.Transform, Color.White);
        info.Icon.RaycastTarget = false;
        info.Icon.Centre(new Vector2(0f, 1f), 72f, -72f, 104f, 104f);
        info.TroopName = Ui.CreateText("TroopName", root.Transform, string.Empty, 38f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold);
        info.TroopName.At(136f, 30f, 210f, 50f);
        // Long names shrink from 38 down to 22 to fit the 210 wide box beside the icon.
        info.TroopName.BestFit = true;
        info.TroopName.MinSize = 22f;
        info.TroopName.MaxSize = 38f;

        // Rows are 44 high and 50 apart. The last ends at 284, just above the button, which runs
        // from 288 to 364 on a card 380 high.
        info.Health = Stat(root.Transform, "Health", "Health 生命", 140f, Color.FromHex("#FF7A7A"));
        info.Damage = Stat(root.Transform, "Damage", "Damage 伤害", 190f, Color.FromHex("#FFC23D"));
        info.Speed = Stat(root.Transform, "Speed", "Speed 速度", 240f, Color.FromHex("#6BE3A0"));

        var button = Ui.CreateButton("UpgradeButton", root.Transform, "0", null, UiTheme.Success, new Vector2(316f, 76f));
        // The button is created without an action, and the click sound is the only listener
        // attached here.
        button.OnClick.AddListener(MenuAudio.Click);
        button.At(22f, 288f, 316f, 76f);
        var label = button.GetComponentInChildren<Text>(true)!;
        label.FontSize = 36f;
        label.RectTransform.Stretch(64f, 6f, 12f, 6f);
        var gem = Ui.CreateImage("Gem", button.Transform, Color.White);
        gem.Sprite = MenuSprites.Gem;
        gem.RaycastTarget = false;
        gem.Centre(new Vector2(0f, 0.5f), 46f, 0f, 44f, 44f);
    }

    /// <summary>
    /// Returns just the value text, since the caption never changes. The two boxes overlap
    /// slightly, from 210 to 226, but the texts are aligned to opposite edges.
    /// </summary>
    private static Text Stat(Transform card, string name, string caption, float y, Color colour)
    {
        var c = Ui.CreateText(name + "Caption", card, caption, 28f, UiTheme.TextDim, TextAnchor.MiddleLeft);
        c.At(26f, y, 200f, 44f);
        var v = Ui.CreateText(name, card, "0", 34f, colour, TextAnchor.MiddleRight, FontStyle.Bold);
        v.At(210f, y, 126f, 44f);
        return v;
    }
}
