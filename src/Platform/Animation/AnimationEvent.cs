namespace BattleSim.Platform.Animation;

/// <summary>A call made when a clip's playback passes a point of its cycle.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, Action<Animator> callback)
    {
        NormalizedTime = normalizedTime;
        Callback = callback;
    }

    public float NormalizedTime { get; }

    public Action<Animator> Callback { get; }
}
