using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.flow;

/// <summary>
/// What one screen hands to the next: the level, the sandbox switch, the unit chosen in the picker
/// and the current battle's objectives and outcome. Lives for the process and is never saved.
/// </summary>
public sealed class GameManager
{
    public const string ControllerTag = "GameController";
    public const string LooseStatus = "Loose";

    internal const string RepeatedLooseWarning = "Game loose being called multiple times !";

    private static GameManager? instance;

    /// <summary>The save record of this process has been loaded.</summary>
    public bool Initialized;

    /// <summary>The level being played, 1-based.</summary>
    public int CurrentLevel = 1;

    /// <summary>The entry chosen in the epic unit selection, 1-based.</summary>
    public int CurrentPlayer = 1;

    /// <summary>"Loose" once the current battle is lost.</summary>
    public string GameStatus = string.Empty;

    /// <summary>Objectives of the current level not yet met.</summary>
    public int Objectives;

    // The unit chosen in the picker: these five are always written together.
    public Template? Prefab_to_Instantiate;
    public CharacterMeta? MetaOfPlayer;
    public int PriceOfObjectToInstantiate;
    public int characterId;
    public int UpgradeId;

    public bool Sandbox;
    public bool BattleStarted;
    public bool isPlacing;

    private GameManager()
    {
    }

    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>One objective was met; the level controller decides what follows.</summary>
    public void TaskComplete()
    {
        if (Objectives >= 1)
        {
            Objectives--;
        }

        FindController()?.OnLevelCheck(0);
    }

    /// <summary>The battle is lost; only the first report of a battle counts.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == LooseStatus)
        {
            Log.Warning(RepeatedLooseWarning);
            return;
        }

        GameStatus = LooseStatus;
        FindController()?.OnLevelCheck(reasonIndex);
    }

    public void SwitchPlayer(int index, bool active) => FindController()?.SwitchPlayer(index, active);

    public void PauseTimer() => SetTimerPaused(true);

    public void ResumeTimer() => SetTimerPaused(false);

    /// <summary>Forgets the state so the next access starts over; for tests only, a running game never resets it.</summary>
    internal static void Reset() => instance = null;

    private static void SetTimerPaused(bool paused)
    {
        var controller = FindController();
        if (controller != null)
        {
            controller.TimerPaused = paused;
        }
    }

    // Looked up at every call: the controller belongs to the battle scene, which is reloaded for
    // every level. A battle run without the level frame (the simulate command) has none.
    private static ILevelController? FindController() =>
        GameObject.FindWithTag(ControllerTag)?.GetComponent<ILevelController>();
}
