namespace BattleSim.Platform.Input;

/// <summary>Something that feeds named axes besides the keyboard, such as an on-screen stick.</summary>
public interface IAxisSource
{
    /// <summary>This source's push on the axis, or false when it does not feed that axis right now.</summary>
    bool TryGetAxis(string name, out float value);
}
