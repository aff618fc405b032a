/*
 * Pairs a player's object with the controls shown while it is current.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

public sealed class Player_Attributes
{
    public GameObject? PlayerObject;
    public PanelGroup? PlayerControls;
}
