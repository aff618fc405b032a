/*
 * Keeps handlers in the order they were added and calls them in that order; one added twice runs
 * twice.
 */
using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.UI;

/// <summary>Handlers told a control's new value (a slider's number, a toggle's state).</summary>
public sealed class ValueChangedEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        // The copy lets a handler add or remove listeners while running; one removed midway still
        // gets this value.
        foreach (var l in listeners.ToArray())
        {
            try
            {
                // A throwing handler is reported and the next still runs.
                l(value);
            }
            catch (Exception e)
            {
                Runtime.Current.Report(e, null);
            }
        }
    }
}
