/*
 * Plain data without logic; the icon may be missing, while the text starts empty, not null.
 */
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>One defeat reason.</summary>
public sealed class GameOver
{
    public Sprite? Icon;
    public string Reason = string.Empty;
}
