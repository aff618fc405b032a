using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.UI;

/// <summary>Handlers a control calls, such as a button's click handlers. A handler may add or remove handlers while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every handler present when the call starts, in the order they were added.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Runtime.Current.Report(e, null);
            }
        }
    }
}
