namespace BattleSim.Platform.Input;

/// <summary>Which pointer movement, if any, feeds an axis while the right button is held.</summary>
public enum AxisMouseDelta
{
    None,
    X,
    Y,
}
