namespace BattleSim.Platform.Input;

/// <summary>Where input comes from: the window's devices, or a script in tests and headless runs.</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="snapshot"/>; called once per frame at input sampling.</summary>
    void Poll(InputSnapshot snapshot);
}
