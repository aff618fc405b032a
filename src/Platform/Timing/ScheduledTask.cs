using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Timing;

/// <summary>A timed task owned by a component: a routine or a delayed call.</summary>
public abstract class ScheduledTask
{
    internal ScheduledTask(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>Finished, stopped, or ended with its owner.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Still in the run list; an ended task leaves it at the next compaction.</summary>
    internal bool Listed;
}
