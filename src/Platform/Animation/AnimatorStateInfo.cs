namespace BattleSim.Platform.Animation;

/// <summary>The state an animator is playing, as read at one moment.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>Empty when the animator has no controller.</summary>
    public string Name { get; }

    /// <summary>Cycles played so far: the whole part counts loops, the fraction is the progress in this one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle at the state's speed.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
