/*
 * Describes one call by method name: when it is due in game time, how often it repeats and which
 * method it resolves to. The constructor finds the method by reflection; TimedTasks does the
 * timing and the calling.
 */
using System.Collections.Concurrent;
using System.Reflection;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Timing;

/// <summary>A delayed or repeated call of one of the owner's parameterless operations, by name.</summary>
public sealed class InvokeTask : ScheduledTask
{
    /// <summary>
    /// Failed lookups are cached as null too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    internal InvokeTask(Component owner, string methodName, double dueAt, float repeatRate)
        : base(owner)
    {
        MethodName = methodName;
        DueAt = dueAt;
        RepeatRate = repeatRate;
        Method = Methods.GetOrAdd((owner.GetType(), methodName), static key => Lookup(key.Item1, key.Item2));
    }

    public string MethodName { get; }
    internal double DueAt;
    internal float RepeatRate;
    internal MethodInfo? Method { get; }

    private static MethodInfo? Lookup(Type type, string name)
    {
        // Walks up level by level because reflection on a derived type leaves out private methods
        // of its bases; the most derived match wins.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                return m;
            }
        }

        return null;
    }
}
