using System.Collections;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Timing;

/// <summary>A running resumable routine. Yield null for one frame, a wait object, a scene load, or another routine.</summary>
public sealed class Coroutine : ScheduledTask
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Coroutine(Component owner, IEnumerator routine)
        : base(owner)
    {
        Frames.Push(routine);
    }

    internal int ResumeFrame;
    internal double ResumeAt = double.NegativeInfinity;
    internal bool ResumeOnUnscaled;
    internal object? WaitingOn;
    internal Func<bool>? Until;

    /// <summary>Makes an ended routine object run <paramref name="routine"/> from its start.</summary>
    internal void Restart(IEnumerator routine)
    {
        Frames.Clear();
        Frames.Push(routine);
        ResumeFrame = 0;
        ResumeAt = double.NegativeInfinity;
        ResumeOnUnscaled = false;
        WaitingOn = null;
        Until = null;
        IsDone = false;
    }
}
