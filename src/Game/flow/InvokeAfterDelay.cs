/*
 * Schedules InvokeMethod from exactly one of three places, chosen by InvokingType: Awake, Start or
 * CustomCall. InvokeMethod then runs the listed actions in order.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>Fires its event after a delay counted from creation, from just before the first frame, or from a call.</summary>
public sealed class InvokeAfterDelay : Component
{
    public enum InvokeType
    {
        AfterCreation = 0,
        BeforeFirstFrame = 1,
        Custom = 2,
    }

    public float InvokeDelay;
    public List<Action> InvokeEvent = new();
    public InvokeType InvokingType;

    protected override void Awake()
    {
        if (InvokingType == InvokeType.AfterCreation)
        {
            Invoke(nameof(InvokeMethod), InvokeDelay);
        }
    }

    protected override void Start()
    {
        if (InvokingType == InvokeType.BeforeFirstFrame)
        {
            Invoke(nameof(InvokeMethod), InvokeDelay);
        }
    }

    /// <summary>
    /// Does nothing unless the type is Custom, and uses its own Delay, not InvokeDelay.
    /// </summary>
    public void CustomCall(float Delay)
    {
        if (InvokingType == InvokeType.Custom)
        {
            Invoke(nameof(InvokeMethod), Delay);
        }
    }

    public void InvokeMethod()
    {
        // Iterates over a copy, so an action may add or remove entries; changing the list itself
        // during the loop would throw.
        foreach (var call in InvokeEvent.ToArray())
        {
            call();
        }
    }
}
