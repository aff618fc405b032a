/*
 * Groups references to the scene's dialog objects, labels and images, with no logic of its own.
 * Every field starts as null, so code using one must allow for a reference that was not assigned.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>The battle scene's dialogs and labels.</summary>
public sealed class Game_Dialogues
{
    public GameObject? LevelComplete;
    public GameObject? FinalComplete;
    public GameObject? LevelFailed;
    public GameObject? ReasonObject;
    public Image? GameOverLogo;
    public Text? GameOverText;
    public GameObject? GameExit;
    public GameObject? PauseMenu;
    public GameObject? HelpScreen;
    public GameObject? LoadingScreen;
    public GameObject? Timer;
    public Text? Timer_txt;
    public Text? InstructionText;

    /// <summary>The loading bar.</summary>
    public Image? FillBar;
}
