namespace BattleSim.Platform.Animation;

/// <summary>A call made when a clip's playback passes a point of its cycle.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, Action<Animator> callback, bool touchesPoses)
    {
        NormalizedTime = normalizedTime;
        Callback = callback;
        TouchesPoses = touchesPoses;
    }

    public float NormalizedTime { get; }

    public Action<Animator> Callback { get; }

    /// <summary>Whether the callback may read or move animated parts or animators.</summary>
    public bool TouchesPoses { get; }
}
