/*
 * Turns the Interactable assignment into a method call, so callers can put it behind ?. on a
 * button that may be null.
 */
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

internal static class SelectableExtensions
{
    public static void SetInteractable(this Selectable s, bool on) => s.Interactable = on;
}
