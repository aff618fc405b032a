namespace BattleSim.Platform.Animation;

/// <summary>One curve of a clip: a named part, the property it moves and its value over time.</summary>
public sealed class ClipChannel
{
    internal ClipChannel(string part, PartProperty property, Func<ClipTime, System.Numerics.Vector3> curve)
    {
        Part = part;
        Property = property;
        Curve = curve;
        switch (curve.Target)
        {
            case ConstantCurve constant:
                IsConstant = true;
                ConstantValue = constant.Value;
                ConstantRotation = Objects.Rotations.Euler(constant.Value);
                break;
            case WaveCurve wave:
                Wave = wave;
                break;
            case KeyCurve keys:
                Keys = keys;
                break;
        }
    }

    /// <summary>True when the curve holds one value: posing then skips calling it (and, for a rotation, the angles' sines).</summary>
    internal bool IsConstant { get; }

    internal System.Numerics.Vector3 ConstantValue { get; }

    internal System.Numerics.Quaternion ConstantRotation { get; }

    /// <summary>The ready-made wave or bounce behind the curve, if it is one: posing evaluates it in place.</summary>
    internal WaveCurve? Wave { get; }

    /// <summary>The key poses behind the curve, if it is made of them.</summary>
    internal KeyCurve? Keys { get; }

    /// <summary>Name of a descendant of the animator's object ("a/b" for a path, "" for the object itself).</summary>
    public string Part { get; }

    public PartProperty Property { get; }

    public Func<ClipTime, System.Numerics.Vector3> Curve { get; }
}
