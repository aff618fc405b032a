namespace BattleSim.Platform.Input;

/// <summary>
/// The desktop controls in words, one list for the in-game overlay, the help text and the README, so
/// the three never disagree.
/// </summary>
public static class Controls
{
    /// <summary>Keys and what they do in the battle view.</summary>
    public static readonly (string Keys, string Action)[] Battle =
    {
        ("W A S D / arrows", "fly forward, back and sideways"),
        ("Q / E", "down / up"),
        ("mouse wheel", "forward / back"),
        ("Shift", "fly faster"),
        ("right drag", "look around"),
        ("middle drag", "pan"),
        ("F", "frame every living unit"),
        ("Space", "pause / resume the battle"),
        ("1 2 3 4", "speed ½×, 1×, 2×, 4×"),
    };

    /// <summary>Keys that work on every screen.</summary>
    public static readonly (string Keys, string Action)[] Everywhere =
    {
        ("Escape", "close the dialog, else go back"),
        ("Enter", "press the highlighted button"),
        ("F1", "show or hide the controls"),
        ("F3", "frames per second"),
        ("F11", "fullscreen"),
        ("F12", "screenshot into the data folder"),
    };

    /// <summary>The hint shown when a battle starts.</summary>
    public const string BattleHint = "WASD fly · right drag look · wheel zoom · F frame the fight · F1 controls";
}
