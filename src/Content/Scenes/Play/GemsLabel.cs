using System.Globalization;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>Shows the saved gems each time its dialog opens, so the reward just paid is visible.</summary>
public sealed class GemsLabel : Component
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Label != null)
        {
            Label.Value = "Gems: " + SaveData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
        }
    }
}
