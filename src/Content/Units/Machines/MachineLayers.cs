namespace BattleSim.Content.Units.Machines;

/// <summary>Physics layers of machine parts.</summary>
public static class MachineLayers
{
    /// <summary>A part that is flung off at death (a tank's turret): it lands only on the sinking floor.</summary>
    public const int FlungPart = 9;
}
