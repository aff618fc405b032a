/*
 * Refreshes the demo's labels, fills and dialog once per frame from the widgets assigned to it.
 * The scene builder sets the properties, and button handlers change only the click count and the
 * open flag; Update turns that state into what is shown. Each block checks its widgets for null,
 * so a partly wired controller still runs.
 */
using System.Globalization;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.WidgetDemo;

/// <summary>Keeps the widget demo's read-outs current and runs its small animations.</summary>
public sealed class WidgetDemoController : Component
{
    /// <summary>
    /// Indexed by the quality slider's value, so the order here is the slider's order.
    /// </summary>
    private static readonly string[] QualityNames = { "Low", "Medium", "High" };
    /// <summary>
    /// The opacity now shown, which trails dialogOpen while the fade runs.
    /// </summary>
    private float dialogAlpha;
    private bool dialogOpen;

    public int Clicks { get; private set; }

    public Text? ClickLabel { get; set; }
    public Text? SelectedLabel { get; set; }
    public Text? StatusLabel { get; set; }
    public Slider? Quality { get; set; }
    public Text? QualityLabel { get; set; }
    public Slider? Volume { get; set; }
    public Text? VolumeLabel { get; set; }
    public Image? LoadingBar { get; set; }
    public Text? LoadingLabel { get; set; }
    public Image? Cooldown { get; set; }
    public Text? CooldownLabel { get; set; }
    public PanelGroup? Group { get; set; }
    public Slider? GroupAlpha { get; set; }
    public Text? GroupAlphaLabel { get; set; }
    public Text? ClaimLabel { get; set; }
    public PanelGroup? Dialog { get; set; }

    public bool DialogOpen => dialogOpen;

    public void CountClick() => Clicks++;

    /// <summary>
    /// Sets the flag alone; the next Update starts the fade and turns on input for the dialog.
    /// </summary>
    public void OpenDialog() => dialogOpen = true;

    public void CloseDialog() => dialogOpen = false;

    protected override void Update()
    {
        // Unscaled time keeps the animations running when game time is slowed or stopped.
        var t = Time.UnscaledElapsed;
        if (ClickLabel != null)
        {
            ClickLabel.Value = Clicks == 1 ? "Pressed once" : string.Create(CultureInfo.InvariantCulture, $"Pressed {Clicks} times");
        }

        if (SelectedLabel != null)
        {
            var sel = EventSystem.Current.SelectedGameObject;
            SelectedLabel.Value = "Selected: " + (sel?.Name ?? "none");
        }

        if (Quality != null && QualityLabel != null)
        {
            // The clamp keeps the index within the names even if the slider's range is widened.
            var q = Math.Clamp((int)Quality.Value, 0, QualityNames.Length - 1);
            QualityLabel.Value = QualityNames[q];
        }

        if (Volume != null && VolumeLabel != null)
        {
            VolumeLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{Volume.Value * 100f:0}%");
        }

        if (LoadingBar != null)
        {
            // Starts at 55% and gains 20% a second, so it wraps to empty after 2.25 seconds and
            // then every 5.
            LoadingBar.FillAmount = (0.55f + (t * 0.2f)) % 1f;
            if (LoadingLabel != null)
            {
                LoadingLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Loading {LoadingBar.FillAmount * 100f:0}%");
            }
        }

        if (Cooldown != null)
        {
            Cooldown.FillAmount = (0.7f + (t * 0.25f)) % 1f;
            if (CooldownLabel != null)
            {
                // The fill gains a quarter per second, so the empty part times 4 is the seconds
                // left: at the start, 0.3 × 4 = 1.2.
                CooldownLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{(1f - Cooldown.FillAmount) * 4f:0.0}");
            }
        }

        if (Group != null && GroupAlpha != null)
        {
            Group.Alpha = GroupAlpha.Value;
            if (GroupAlphaLabel != null)
            {
                GroupAlphaLabel.Value = string.Create(CultureInfo.InvariantCulture, $"α {GroupAlpha.Value:0.00}");
            }
        }

        if (Dialog != null)
        {
            // Fades the dialog in and out; it catches presses only while open.
            var target = dialogOpen ? 1f : 0f;
            // Moves toward the target by at most 5 per second, so a full fade takes about 0.2
            // seconds and cannot overshoot.
            dialogAlpha += Math.Clamp(target - dialogAlpha, -Time.UnscaledDeltaTime * 5f, Time.UnscaledDeltaTime * 5f);
            Dialog.Alpha = dialogAlpha;
            // Input follows the flag rather than the opacity, so a closing dialog stops responding
            // at once, while it is still fading.
            Dialog.Interactable = dialogOpen;
            Dialog.BlocksTouches = dialogOpen;
        }

        if (StatusLabel != null)
        {
            StatusLabel.Value = string.Create(CultureInfo.InvariantCulture,
                $"Horizontal {Input.GetAxis(InputAxes.Horizontal),5:0.00}   Vertical {Input.GetAxis(InputAxes.Vertical),5:0.00}   Horizontal 1 {Input.GetAxis(InputAxes.Horizontal1),5:0.00}   Vertical 1 {Input.GetAxis(InputAxes.Vertical1),5:0.00}   Pointer over UI: {(Input.IsPointerOverUI ? "yes" : "no")}");
        }
    }
}
