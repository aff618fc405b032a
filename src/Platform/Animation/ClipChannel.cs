namespace BattleSim.Platform.Animation;

/// <summary>One curve of a clip: a named part, the property it moves and its value over time.</summary>
public sealed class ClipChannel
{
    internal ClipChannel(string part, PartProperty property, Func<ClipTime, System.Numerics.Vector3> curve)
    {
        Part = part;
        Property = property;
        Curve = curve;
    }

    /// <summary>Name of a descendant of the animator's object ("a/b" for a path, "" for the object itself).</summary>
    public string Part { get; }

    public PartProperty Property { get; }

    public Func<ClipTime, System.Numerics.Vector3> Curve { get; }
}
