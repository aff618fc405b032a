using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// The settings panel: a three-step quality slider and the post-processing switch, both kept in the
/// save record and applied at once.
/// </summary>
public sealed class GraphicsSettings : Component
{
    /// <summary>The platform quality level of each slider step.</summary>
    public static readonly int[] QualityLevels = { 0, 2, 4 };

    /// <summary>Applies the saved quality and post-processing, as the game starts.</summary>
    public static void ApplySaved()
    {
        ApplyStep(SaveData.Instance.qualitysetting);
        RenderSettings.PostProcessing = SaveData.Instance.Postprocessing;
    }

    public void SetSliderValueToLastTime(Slider graphicsSlider) => graphicsSlider.SetValueWithoutNotify(SaveData.Instance.qualitysetting);

    public void ChangeQuality(int level) => Application.QualityLevel = level;

    public void value(Slider slider) => value((int)slider.Value);

    public void value(int value) => ApplyStep(value);

    public void SaveQuality(Slider qualityslider)
    {
        SaveData.Instance.qualitysetting = (int)qualityslider.Value;
        Rally_SaveLoad.SaveProgress();
    }

    public void Toggle(Toggle toggle) => toggle.SetIsOnWithoutNotify(SaveData.Instance.Postprocessing);

    public void ToggleChange(Toggle toggle)
    {
        SaveData.Instance.Postprocessing = toggle.IsOn;
        RenderSettings.PostProcessing = toggle.IsOn;
        Rally_SaveLoad.SaveProgress();
    }

    // A step outside the slider's three changes nothing.
    private static void ApplyStep(int step)
    {
        if (step >= 0 && step < QualityLevels.Length)
        {
            Application.QualityLevel = QualityLevels[step];
        }
    }
}
