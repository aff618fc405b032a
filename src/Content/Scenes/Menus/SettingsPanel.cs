/*
 * Builds the settings dialog and keeps its controls in step with GraphicsSettings, which does the
 * loading, storing and applying. Build creates the widgets, fills the panel's fields and connects
 * the listeners; after that, each enabling of the dialog runs OnEnable, which loads the controls
 * afresh. User changes go the other way, from the listeners to GraphicsSettings and then to the
 * value label. The hint line works apart from this, reading the slider every frame.
 */
using System.Numerics;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// The settings dialog: the three-step graphics quality slider and the post-processing switch, set
/// from the save each time the dialog opens and stored and applied as they change.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>
    /// Indexed by the slider's value, as is StepHints. Both need an entry for each step from 0 to
    /// 2, the range of the slider and of the clamps.
    /// </summary>
    public static readonly string[] StepNames = { "Low 低", "Medium 中", "High 高" };

    public static readonly string[] StepHints =
    {
        "No shadows, simple models, fewer particles",
        "Full models and effects, no shadows",
        "Shadows every frame, full models and effects",
    };

    public GraphicsSettings? Settings;
    public Slider? Quality;
    public Toggle? PostProcessing;
    public Text? QualityValue;

    public static GameObject Build(Transform canvas)
    {
        var (root, card) = MenuKit.Dialog(canvas, "SettingsPanel", "Settings · 设置", new Vector2(1000f, 640f));
        var panel = root.AddComponent<SettingsPanel>();
        panel.Settings = root.AddComponent<GraphicsSettings>();

        Ui.CreateText("QualityCaption", card, "Graphics quality · 画质", 36f, UiTheme.TextColor, TextAnchor.MiddleLeft, FontStyle.Bold).At(70f, 140f, 560f, 50f);
        panel.QualityValue = Ui.CreateText("QualityValue", card, string.Empty, 36f, MenuKit.Gold, TextAnchor.MiddleRight, FontStyle.Bold).At(560f, 140f, 370f, 50f);
        panel.Quality = Ui.CreateSlider("Quality", card, 0f, 2f, 2f, wholeNumbers: true, new Vector2(860f, 64f)).At(70f, 200f, 860f, 64f);
        for (var i = 0; i < 3; i++)
        {
            // The three boxes start at 70, 360 and 650 and are 280 wide, so the last ends at 930,
            // level with the slider's right end. The alignment puts each name near its step.
            var anchor = i == 0 ? TextAnchor.MiddleLeft : i == 1 ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight;
            Ui.CreateText("Step" + i, card, StepNames[i], 28f, UiTheme.TextDim, anchor).At(70f + (i * 290f), 266f, 280f, 40f);
        }

        var hint = Ui.CreateText("QualityHint", card, string.Empty, 28f, UiTheme.TextDim, TextAnchor.MiddleLeft);
        hint.At(70f, 316f, 860f, 40f);
        hint.GameObject.AddComponent<QualityHint>().Slider = panel.Quality;

        panel.PostProcessing = Ui.CreateToggle("PostProcessing", card, "Post-processing · 后期处理 (colour, glow, vignette)", false, size: new Vector2(860f, 64f)).At(70f, 390f, 860f, 64f);

        var close = MenuKit.Button(card, "CloseSettings", "Done · 完成", () => root.SetActive(false), UiTheme.Primary);
        close.At(350f, 520f, 300f, 90f);

        var settings = panel.Settings;
        var slider = panel.Quality;
        var toggle = panel.PostProcessing;
        // ShowValue goes last because its label includes Application.QualityLevel, which has to be
        // read after the new step was handed on.
        slider.OnValueChanged.AddListener(_ =>
        {
            settings.value(slider);
            settings.SaveQuality(slider);
            panel.ShowValue();
        });
        toggle.OnValueChanged.AddListener(_ =>
        {
            MenuAudio.Click();
            settings.ToggleChange(toggle);
        });
        return root;
    }

    protected override void OnEnable()
    {
        // OnEnable can run as soon as the component is added, before Build has filled these
        // fields.
        if (Settings == null || Quality == null || PostProcessing == null)
        {
            return;
        }

        Settings.SetSliderValueToLastTime(Quality);
        Quality.UpdateVisuals();
        Settings.Toggle(PostProcessing);
        if (PostProcessing.Graphic != null)
        {
            // The tick is set from IsOn directly, so it matches the loaded state without relying
            // on a change event.
            PostProcessing.Graphic.Enabled = PostProcessing.IsOn;
        }

        ShowValue();
    }

    private void ShowValue()
    {
        if (QualityValue != null && Quality != null)
        {
            // The clamp keeps the index inside StepNames: -1 gives 0 and 5 gives 2.
            var step = Math.Clamp((int)Quality.Value, 0, 2);
            QualityValue.Value = StepNames[step] + " · level " + Application.QualityLevel;
        }
    }

    /// <summary>Says under the slider what the chosen step draws.</summary>
    private sealed class QualityHint : Component
    {
        public Slider? Slider;

        /// <summary>
        /// Polling catches the slider's value however it was changed, by the user or by OnEnable.
        /// </summary>
        protected override void Update()
        {
            if (Slider != null && GetComponent<Text>() is { } t)
            {
                t.Value = StepHints[Math.Clamp((int)Slider.Value, 0, 2)];
            }
        }
    }
}
