using BattleSim.Platform.Input;

namespace BattleSim.Game.flow;

/// <summary>The back key of every screen (Escape on the desktop), asked in one place.</summary>
public static class BackKey
{
    /// <summary>The back key went down this frame.</summary>
    public static bool Pressed => Input.BackKeyDown;
}
