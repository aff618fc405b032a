using System.Numerics;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Battle;

/// <summary>
/// The controls card toggled by F1, and a one-line hint along the bottom of the screen for the first
/// seconds of the fight.
/// </summary>
public sealed class ControlsOverlay : Component
{
    /// <summary>Seconds the hint stays, then fades over one more.</summary>
    public const float HintSeconds = 7f;

    public PanelGroup? Card;
    public PanelGroup? Hint;
    public CameraMovement? Camera;
    public Text? HintText;
    private float hintAge = -1f;
    private bool lateHintShown;

    /// <summary>The hint late in a fight, when the last units may be far apart.</summary>
    public const string LateHint = "Press F to frame the units still fighting";

    /// <summary>Share of the armies left when the late hint shows.</summary>
    public const float LateShare = 0.25f;

    /// <summary>Draw order of the card's canvas: over the battle scene's interface and its dialogs.</summary>
    public const int CardSortOrder = 6;

    /// <summary>Builds the card and the hint under <paramref name="ui"/>.</summary>
    public static ControlsOverlay Create(Transform ui, CameraMovement camera)
    {
        var overlay = ui.GameObject.AddComponent<ControlsOverlay>();
        overlay.Camera = camera;

        var rows = Controls.Battle.Concat(Controls.Everywhere).ToArray();
        // Its own layer over the scene's panels (the battle scene's picker and budget would cover it).
        var layer = Ui.CreateCanvas("ControlsCanvas", CardSortOrder).Transform;
        var card = Ui.CreatePanel("ControlsCard", layer);
        const float rowHeight = 40f;
        var height = 100f + (rows.Length * rowHeight) + 150f;
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, height));
        Ui.CreateText("Title", card.Transform, "Controls", 44f, UiTheme.TextColor, style: FontStyle.Bold)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(800f, 60f));
        for (var i = 0; i < rows.Length; i++)
        {
            // Keys right-aligned up to the middle line, what they do from just after it.
            var y = -100f - (i * rowHeight);
            Ui.CreateText("Keys" + i, card.Transform, rows[i].Keys, 28f, UiTheme.Accent, TextAnchor.MiddleRight, FontStyle.Bold)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-200f, y), new Vector2(360f, rowHeight));
            Ui.CreateText("Action" + i, card.Transform, rows[i].Action, 28f, UiTheme.TextColor, TextAnchor.MiddleLeft)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(220f, y), new Vector2(440f, rowHeight));
        }

        // The two look-and-feel settings, kept in the settings store.
        var palette = Ui.CreateToggle("ColourBlindSafe", card.Transform, "Colour-blind-safe team colours (blue / orange)", TeamPalette.Current == TeamPaletteKind.ColourBlindSafe, size: new Vector2(760f, 60f));
        palette.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 105f), new Vector2(760f, 60f));
        palette.OnValueChanged.AddListener(on => TeamPalette.Use(on ? TeamPaletteKind.ColourBlindSafe : TeamPaletteKind.BlueRed));
        var sticks = Ui.CreateToggle("ShowSticks", card.Transform, "On-screen sticks with mouse and keyboard", OnScreenSticks.AlwaysShow, size: new Vector2(760f, 60f));
        sticks.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 60f));
        sticks.OnValueChanged.AddListener(on => OnScreenSticks.AlwaysShow = on);

        // A dialog: Escape closes it before it leaves the battle.
        card.GameObject.AddComponent<Dialog>();
        card.GameObject.SetActive(false);
        overlay.Card = card;

        var hint = Ui.CreatePanel("ControlsHint", ui, new Color(0.06f, 0.08f, 0.14f, 0.8f));
        hint.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1180f, 64f));
        overlay.HintText = Ui.CreateLabel(hint.Transform, Controls.BattleHint, 30f, UiTheme.TextColor, style: FontStyle.Normal);
        hint.SetVisible(false);
        overlay.Hint = hint;
        return overlay;
    }

    /// <summary>True while the controls card is shown.</summary>
    public bool CardShown => Card != null && Card.GameObject.ActiveSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1) && Card != null)
        {
            Card.GameObject.SetActive(!CardShown);
        }

        if (Hint == null)
        {
            return;
        }

        if (hintAge < 0f && Camera != null && Camera.Enabled)
        {
            hintAge = 0f;
        }

        if (hintAge < 0f)
        {
            return;
        }

        if (!lateHintShown && Input.GetKeyDown(KeyCode.F))
        {
            // Found it already: no need to be told.
            lateHintShown = true;
        }

        if (!lateHintShown && hintAge > HintSeconds + 1f && NPCManager.Instance is { } m && m.TeamATotal + m.TeamBTotal > 0
            && m.TeamACount > 0 && m.TeamBCount > 0 && m.TeamACount + m.TeamBCount <= LateShare * (m.TeamATotal + m.TeamBTotal))
        {
            lateHintShown = true;
            hintAge = 0f;
            if (HintText != null)
            {
                HintText.Value = LateHint;
            }
        }

        hintAge += Time.UnscaledDeltaTime;
        Hint.Alpha = CardShown ? 0f : Math.Clamp(HintSeconds + 1f - hintAge, 0f, 1f);
        Hint.Interactable = false;
        Hint.BlocksTouches = false;
    }
}
