using System.Numerics;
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
    private float hintAge = -1f;

    /// <summary>Builds the card and the hint under <paramref name="ui"/>.</summary>
    public static ControlsOverlay Create(Transform ui, CameraMovement camera)
    {
        var overlay = ui.GameObject.AddComponent<ControlsOverlay>();
        overlay.Camera = camera;

        var rows = Controls.Battle.Concat(Controls.Everywhere).ToArray();
        var card = Ui.CreatePanel("ControlsCard", ui);
        var height = 110f + (rows.Length * 46f);
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, height));
        Ui.CreateText("Title", card.Transform, "Controls", 44f, UiTheme.TextColor, style: FontStyle.Bold)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(800f, 60f));
        for (var i = 0; i < rows.Length; i++)
        {
            var y = -105f - (i * 46f);
            Ui.CreateText("Keys" + i, card.Transform, rows[i].Keys, 30f, UiTheme.Accent, TextAnchor.MiddleRight, FontStyle.Bold)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-150f, y), new Vector2(460f, 44f));
            Ui.CreateText("Action" + i, card.Transform, rows[i].Action, 30f, UiTheme.TextColor, TextAnchor.MiddleLeft)
                .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(250f, y), new Vector2(500f, 44f));
        }

        card.SetVisible(false);
        card.BlocksTouches = false;
        overlay.Card = card;

        var hint = Ui.CreatePanel("ControlsHint", ui, new Color(0.06f, 0.08f, 0.14f, 0.8f));
        hint.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1180f, 64f));
        Ui.CreateLabel(hint.Transform, Controls.BattleHint, 30f, UiTheme.TextColor, style: FontStyle.Normal);
        hint.SetVisible(false);
        overlay.Hint = hint;
        return overlay;
    }

    /// <summary>True while the controls card is shown.</summary>
    public bool CardShown => Card != null && Card.Alpha > 0f;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1) && Card != null)
        {
            var show = !CardShown;
            Card.SetVisible(show);
            Card.BlocksTouches = false;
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

        hintAge += Time.UnscaledDeltaTime;
        Hint.Alpha = Math.Clamp(HintSeconds + 1f - hintAge, 0f, 1f);
        Hint.Interactable = false;
        Hint.BlocksTouches = false;
    }
}
