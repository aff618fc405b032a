using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>A button's panel switch: this object gives way to another, or takes its place back.</summary>
public sealed class ActiveDeactiveObjects : Component
{
    public void ShowPanel(GameObject NextPanel)
    {
        GameObject.SetActive(false);
        NextPanel.SetActive(true);
    }

    public void HidePanel(GameObject NextPanel)
    {
        GameObject.SetActive(true);
        NextPanel.SetActive(false);
    }
}
