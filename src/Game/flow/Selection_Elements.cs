/*
 * Groups the references that Rally_PlayerSelection draws on; each may be null, and that class
 * checks for it before use, so a layout can leave parts out.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>The epic selection screen's interface parts.</summary>
public sealed class Selection_Elements
{
    public GameObject? LoadingScreen;
    public Image? FillBar;
    public Image? Speed_Bar;
    public Image? Handling_Bar;
    public Image? Acceleration_Bar;
    public Text? InfoText;
    public Button? PlayBtn;
    public GameObject? NextBtn;
    public GameObject? PrevBtn;
}
