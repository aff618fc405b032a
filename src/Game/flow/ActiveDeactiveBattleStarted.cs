using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>Switches between the placement panel and the battle panel.</summary>
public sealed class ActiveDeactiveBattleStarted : Component
{
    public PanelGroup? BattlePanel;
    public PanelGroup? OtherPanel;

    /// <summary>Hides both panels.</summary>
    public void ShowBattlePanel()
    {
        Set(BattlePanel, false);
        Set(OtherPanel, false);
    }

    /// <summary>False: the placement panel is shown; true: the fight runs and the battle panel is shown.</summary>
    public void HideBattlePanel(bool check)
    {
        Set(BattlePanel, !check);
        Set(OtherPanel, check);
    }

    private static void Set(PanelGroup? group, bool visible) => group?.SetVisible(visible);
}
