using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// The back key of every screen (Escape on the desktop), set in one place: an open dialog closes
/// first, otherwise the screen's own back action runs.
/// </summary>
public static class BackKey
{
    /// <summary>Makes <paramref name="action"/> what the back key does on the screen now showing.</summary>
    public static void SetAction(Action action) => Dialogs.SetBackAction(action);
}
