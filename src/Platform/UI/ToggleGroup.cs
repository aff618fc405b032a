using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>Toggles of which at most one is on; unless <see cref="AllowSwitchOff"/> is set, pressing the one that is on keeps it on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.IsOn);

    public bool AnyTogglesOn() => toggles.Any(static t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray())
        {
            t.TurnOffForGroup();
        }
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on)
            {
                t.TurnOffForGroup();
            }
        }
    }
}
