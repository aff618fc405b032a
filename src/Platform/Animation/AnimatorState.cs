namespace BattleSim.Platform.Animation;

/// <summary>A named state of a controller: the clip it plays and how.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, bool holdLastPose, float? crossFade)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        HoldLastPose = holdLastPose;
        CrossFade = crossFade;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Multiplies the animator's playback speed for this state.</summary>
    public float Speed { get; }

    /// <summary>
    /// Plays once and keeps its last pose (death). Triggers do not leave it; only an explicit
    /// play of another state does.
    /// </summary>
    public bool HoldLastPose { get; }

    /// <summary>Seconds of blending into this state; null takes the controller's.</summary>
    public float? CrossFade { get; }

    /// <summary>Index of the controller part each clip channel moves.</summary>
    internal int[] ChannelParts { get; set; } = Array.Empty<int>();

    /// <summary>The clip laid out for posing; built when the controller is fixed.</summary>
    internal PosePlan Plan { get; private set; } = PosePlan.Empty;

    internal void BuildPlan(int parts) => Plan = PosePlan.Of(this, parts);

    public override string ToString() => Name;
}
