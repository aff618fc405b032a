namespace BattleSim.Platform.Input;

/// <summary>A named axis from -1 to 1: keys that push it each way, and optionally the right-drag of the mouse.</summary>
public sealed record InputAxis(string Name, KeyCode[] Positive, KeyCode[] Negative, AxisMouseDelta Mouse = AxisMouseDelta.None);
