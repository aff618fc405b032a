/*
 * Carries one value from a start to an end over time, either a vector on a Transform or a float
 * through delegates. TweenSystem calls Step each frame: it works out the elapsed time, calls Begin
 * once to capture the start, then Apply to write the eased value, and Finish at the end. Cancel
 * can take the same path straight to the end. Once IsDone is set, Step and Cancel do nothing more.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Services;

/// <summary>
/// One running tween. Set it up right after starting it (delay, easing, callbacks); it starts from
/// the target's value at the moment its delay has passed.
/// </summary>
public sealed class Tweener
{
    private readonly TweenKind kind;
    private readonly Transform? target;
    /// <summary>
    /// 0, 1 or 2 picks X, Y or Z; Tween passes -1 to write the whole vector.
    /// </summary>
    private readonly int axis;
    private readonly Vector3 to;
    private readonly Func<float>? getter;
    private readonly Action<float>? setter;
    private readonly float toValue;
    /// <summary>
    /// Set when a start value was given, so Begin skips the getter, which is null in that case.
    /// </summary>
    private readonly bool hasFromValue;
    /// <summary>
    /// Both clocks are noted at creation, so SetUnscaledTime can switch between them afterwards and
    /// still measure from the same moment.
    /// </summary>
    private readonly double createdGame;
    private readonly double createdUnscaled;
    private Vector3 from;
    private float fromValue;
    private bool begun;
    private Action? onComplete;
    private Action<float>? onUpdate;

    internal Tweener(TweenKind kind, GameObject? owner, Transform? target, int axis, Vector3 to, float duration)
        : this(kind, owner, duration)
    {
        this.target = target;
        this.axis = axis;
        this.to = to;
    }

    internal Tweener(GameObject? owner, Func<float>? getter, Action<float> setter, float? from, float to, float duration)
        : this(TweenKind.Value, owner, duration)
    {
        this.getter = getter;
        this.setter = setter;
        toValue = to;
        if (from is { } f)
        {
            fromValue = f;
            hasFromValue = true;
        }
    }

    private Tweener(TweenKind kind, GameObject? owner, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero seconds or more.");
        }

        this.kind = kind;
        Owner = owner;
        Duration = duration;
        var clock = Runtime.Current.Clock;
        createdGame = clock.GameTime;
        createdUnscaled = clock.UnscaledTime;
    }

    /// <summary>The object whose destruction ends the tween silently; null for free-standing value tweens.</summary>
    public GameObject? Owner { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Finished, cancelled or ended with its object.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Reached its end value.</summary>
    public bool IsCompleted { get; private set; }

    public Tweener SetDelay(float seconds)
    {
        // Negative and NaN delays count as none; NaN is tested apart because Math.Max would pass
        // it on.
        Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs in real time, so it moves while the game is frozen (pause menus).</summary>
    public Tweener SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    public Tweener OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Called after every step with the eased progress.</summary>
    public Tweener OnUpdate(Action<float> callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Stops where it is; with <paramref name="complete"/> it jumps to the end and calls its completion.</summary>
    public void Cancel(bool complete = false)
    {
        if (IsDone)
        {
            return;
        }

        // With the owner gone there is nothing to write to, so a request to complete becomes a
        // plain stop without callbacks.
        if (complete && !OwnerGone())
        {
            if (!begun)
            {
                Begin();
            }

            Apply(1f);
            Finish();
            return;
        }

        IsDone = true;
    }

    /// <summary>One frame; false once the tween is over.</summary>
    internal bool Step()
    {
        if (IsDone)
        {
            return false;
        }

        if (OwnerGone())
        {
            IsDone = true;
            return false;
        }

        var clock = Runtime.Current.Clock;
        // Created at game time 10 with delay 0.2 and duration 0.5: at 10.1 elapsed is -0.1 and the
        // tween waits; at 10.45 it is 0.25, so t is 0.5.
        var elapsed = UsesUnscaledTime ? clock.UnscaledTime - createdUnscaled : clock.GameTime - createdGame;
        elapsed -= Delay;
        if (elapsed < -Clock.TimeEpsilon)
        {
            return true;
        }

        if (!begun)
        {
            Begin();
        }

        // A zero duration cannot be divided by, so such a tween goes straight to its end.
        var t = Duration > 0f ? (float)(elapsed / Duration) : 1f;
        // Rounding can leave elapsed just short of the duration; the margin ends the tween in this
        // frame, not the next.
        if (elapsed + Clock.TimeEpsilon >= Duration)
        {
            t = 1f;
        }

        // The margin on the delay can let elapsed be slightly negative, hence the floor at 0. The
        // last step bypasses the curve so Apply gets exactly 1.
        Apply(t < 1f ? Easing.Evaluate(Ease, MathF.Max(0f, t)) : 1f);
        if (t < 1f)
        {
            return true;
        }

        Finish();
        return false;
    }

    private bool OwnerGone() => (Owner != null && Owner.IsDestroyed) || (target != null && target.GameObject.IsDestroyed);

    private void Begin()
    {
        begun = true;
        switch (kind)
        {
            case TweenKind.Move:
                from = target!.Position;
                break;
            case TweenKind.MoveLocal:
                from = target!.LocalPosition;
                break;
            case TweenKind.Scale:
                from = target!.LocalScale;
                break;
            default:
                if (!hasFromValue)
                {
                    fromValue = getter!();
                }

                break;
        }
    }

    private void Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.Move:
                target!.Position = Mix(target.Position, e);
                break;
            case TweenKind.MoveLocal:
                target!.LocalPosition = Mix(target.LocalPosition, e);
                break;
            case TweenKind.Scale:
                target!.LocalScale = Mix(target.LocalScale, e);
                break;
            default:
                setter!(e >= 1f ? toValue : fromValue + ((toValue - fromValue) * e));
                break;
        }

        // Comes after the write, so the callback sees the new value.
        onUpdate?.Invoke(e);
    }

    /// <summary>The tweened value; a one-axis tween leaves the other axes as they are now.</summary>
    private Vector3 Mix(Vector3 now, float e)
    {
        // The end value is used as it is, since the sum could round to something near it. MoveX
        // from 1 to 5 at e 0.5 gives X 3 and keeps the current Y and Z.
        var v = e >= 1f ? to : from + ((to - from) * e);
        return axis switch
        {
            0 => now with { X = v.X },
            1 => now with { Y = v.Y },
            2 => now with { Z = v.Z },
            _ => v,
        };
    }

    private void Finish()
    {
        // Marked before the callback, so a Cancel from inside it returns at once and an exception
        // leaves the tween ended.
        IsDone = true;
        IsCompleted = true;
        onComplete?.Invoke();
    }
}
