/*
 * Runs one battle scene from set-up to the next scene load. Start copies the level and player
 * numbers from GameManager, then sets up the level, its players, the finish points and the
 * countdown, in that order; sandbox battles skip those steps. GameManager holds the open
 * objectives and the status, and OnLevelCheck reads both to choose between the next objective, a
 * victory and a defeat. A result starts OnLevelStatus, which stops the clock, shows a dialog and
 * freezes time. The next-level and menu buttons start LevelStart, and Update then fills the bar
 * and lets the loaded scene in.
 */
using System.Collections;
using System.Globalization;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// The level frame around a battle: objectives, the countdown of timed levels, rewards by time left,
/// the saved level raised after a campaign victory, the result dialogs, the freeze after them, and
/// the retry, next-level and menu buttons with a loading bar.
/// </summary>
public sealed class Rally_GameController : Component, ILevelController
{
    public const string SfxControllerName = "SFXController";
    public const string FxAudioSourceName = "FX_AudioSource";
    public const string NoObjectives = "No Objectives have been defined in the inspector !";
    public const string NoRewardsAtSetUp = "No Rewards have been defined in the inspector !";
    public const string NoRewardsAtPayment = "No rewards have been defined in the inspector !";
    public const string NoPlayers = "No Players have been assigned in the inspector !";

    /// <summary>Gems a reward entry of type coins pays, whatever its amount.</summary>
    public const int GemsPerReward = 10;

    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.GamePlay;
    public Player_Attributes[] Players = Array.Empty<Player_Attributes>();
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();
    public AudioGroup? audio_group;
    /// <summary>
    /// Number of the last campaign level: winning it shows FinalComplete instead of LevelComplete,
    /// and NextLevel does nothing there.
    /// </summary>
    public int PlayableLevels = 6;
    public Level_Data[] Levels = Array.Empty<Level_Data>();
    public bool ReasonBased;
    public GameOver[] States = Array.Empty<GameOver>();
    public float GameWinDelay;
    public float GameLooseDelay;
    public GameObject? LevelCompleteTitle;
    public GameObject? SandboxCompleteTitle;
    public GameObject? PlayerMain;
    public GameObject? AudioSource_Parent;
    public GameObject? FX_AudioSource;
    public int minutes;
    public int seconds;
    public string time = string.Empty;
    public int currentLevel;
    public int currentPlayer;
    /// <summary>
    /// Index of the next objective to show, so the one now active is FinishCount - 1; it stops at
    /// the number of objectives.
    /// </summary>
    public int FinishCount;
    public bool isTimerEnabled;
    /// <summary>
    /// While set, GameTimer returns before it counts or redraws; OnLevelStatus sets it when the
    /// result is in.
    /// </summary>
    public bool TimerPaused;
    public SceneLoadOperation? async;
    /// <summary>
    /// Seconds left, in whole steps: ActivateLevel fills it, GameTimer lowers it and
    /// CalculateRewardAmount turns it into a percentage.
    /// </summary>
    public float LevelTime;
    public bool UnLockEpicForTesting;
    public float TimePerct;
    /// <summary>
    /// Set by LevelStart once async exists and cleared by Update when the scene is let in, so
    /// activation is granted once per load.
    /// </summary>
    public bool workInUpdate;

    /// <summary>Red of the countdown in its last seconds.</summary>
    public Color WarningColor = new(0.95f, 0.2f, 0.15f);

    /// <summary>
    /// Returned by L for a level without an entry, so that users of L need no null check; its
    /// arrays are empty, so loops over them do nothing.
    /// </summary>
    private readonly Level_Data emptyLevel = new();

    /// <summary>
    /// An interface member cannot be a field, so this forwards to the public field of the same
    /// name; both read and write one value.
    /// </summary>
    bool ILevelController.TimerPaused
    {
        get => TimerPaused;
        set => TimerPaused = value;
    }

    /// <summary>The current level's entry L; an empty frame when the scene has none for it (logged at start).</summary>
    public Level_Data L => currentLevel >= 1 && currentLevel <= Levels.Length ? Levels[currentLevel - 1] : emptyLevel;

    /// <summary>Whether the game is paused by the pause control.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// L depends on currentLevel, so the number is copied before anything reads L. The order in the
    /// campaign branch matters too: InitializeLevel hides the finish points before
    /// ActivateFinishPoint shows the first, and ActivateLevel fills LevelTime before GameTimer
    /// starts.
    /// </summary>
    protected override void Start()
    {
        var game = GameManager.Instance;
        // A status left from a lost battle would make OnLevelCheck treat this one as lost too.
        game.GameStatus = string.Empty;
        // An earlier battle may have ended with time frozen by OnLevelStatus or audio paused by
        // PauseGame, so both are released here.
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        if (Game_Elements.FillBar != null)
        {
            Game_Elements.FillBar.FillAmount = 0f;
        }

        currentLevel = game.CurrentLevel;
        currentPlayer = game.CurrentPlayer;
        if (!game.Sandbox && (currentLevel < 1 || currentLevel > Levels.Length))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The battle scene has no level frame for level {currentLevel} ({Levels.Length} configured)."));
        }

        isTimerEnabled = L.isTimeBased && !game.Sandbox;
        Game_Elements.Timer?.SetActive(isTimerEnabled);
        GameInitialization.EnsureInitializedAndSynchronised(UnLockEpicForTesting);

        // Sandbox skips the level set-up, so GameManager.Objectives and LevelTime are not filled
        // from L here.
        if (game.Sandbox)
        {
            LevelCompleteTitle?.SetActive(false);
            SandboxCompleteTitle?.SetActive(true);
            HideDialogs();
        }
        else
        {
            InitializeLevel();
            SpawnPlayers();
            ActivateLevel();
            if (L.Objectives.Length > 0)
            {
                ActivateFinishPoint();
            }

            LevelCompleteTitle?.SetActive(true);
            SandboxCompleteTitle?.SetActive(false);
            if (isTimerEnabled)
            {
                // The first tick comes without delay, so a level of 60 seconds first shows 00:59.
                InvokeRepeating(nameof(GameTimer), 0f, 1f);
            }
        }

        // The source must exist before the search: InitializeAudio creates it under
        // AudioSource_Parent when that was found, otherwise without a parent, and the lookup
        // follows the same two cases.
        InitializeAudio(FxAudioSourceName);
        FX_AudioSource = AudioSource_Parent != null ? AudioSource_Parent.Transform.Find(FxAudioSourceName)?.GameObject : GameObject.Find(FxAudioSourceName);
        if (FX_AudioSource?.GetComponent<AudioSource>() is { } fx)
        {
            fx.OutputGroup = audio_group;
        }

        Analytics.ProgressionEvent("Gameplay : Levels " + currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (workInUpdate && async != null)
        {
            SetFill(async.Progress);
            // LevelStart holds activation back; from 0.9 on the scene counts as loaded, so the bar
            // jumps to full and the scene may open.
            if (async.Progress >= 0.9f)
            {
                SetFill(1f);
                async.AllowSceneActivation = true;
                workInUpdate = false;
            }
        }
    }

    // ---- level set-up ---------------------------------------------------------------------------

    private void HideDialogs()
    {
        var d = Game_Elements;
        foreach (var o in new[] { d.LevelComplete, d.FinalComplete, d.LevelFailed, d.GameExit, d.LoadingScreen, d.PauseMenu, d.HelpScreen })
        {
            o?.SetActive(false);
        }
    }

    /// <summary>
    /// Brings the scene to a known start: time runs, dialogs, players, controls and finish points
    /// are hidden, and items move to their spots. Missing settings are logged and set-up goes on.
    /// </summary>
    public void InitializeLevel()
    {
        Time.TimeScale = 1f;
        HideDialogs();
        // A battle scene without player objects is normal; only a level that asks for them needs them.
        if (Players.Length == 0 && L.EnableSecondarySpawns)
        {
            Log.Error(NoPlayers);
        }

        foreach (var p in Players)
        {
            p.PlayerObject?.SetActive(false);
            Controls(p, false);
        }

        if (L.Objectives.Length == 0)
        {
            Log.Error(NoObjectives);
        }

        for (var i = 0; i < L.Objectives.Length; i++)
        {
            if (string.IsNullOrEmpty(L.Objectives[i].Instruction))
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Please write insctruction for Level->{GameManager.Instance.CurrentLevel} Objective->{i + 1} in the inspector !"));
            }

            L.Objectives[i].FinishPoint?.SetActive(false);
        }

        if (L.GiveReward && L.RewardLevels.Length == 0)
        {
            Log.Error(NoRewardsAtSetUp);
        }

        foreach (var item in L.Items)
        {
            if (item.Item != null && item.SpawnPoint != null)
            {
                SetPlayerPosition(item.Item, item.SpawnPoint);
            }
        }
    }

    /// <summary>
    /// Moves secondary players to their spawn points. The primary index is only checked, and a bad
    /// one is logged without ending the method; secondary entries equal to it or out of range are
    /// logged and skipped.
    /// </summary>
    public void SpawnPlayers()
    {
        if (Players.Length == 0)
        {
            return;
        }

        // currentPlayer counts from 1 here: with two players, 1 and 2 pass, while 0 and 3 are
        // logged and end the method.
        if (currentPlayer - 1 < 0 || currentPlayer - 1 >= Players.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Player->{currentPlayer} has not been assigned in the inspector !"));
            return;
        }

        var primary = L.PrimaryPlayer.PlayerIndex;
        if (primary < 0 || primary >= Players.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Player at Index->{primary} has not been assigned in the inspector !"));
        }

        if (!L.EnableSecondarySpawns)
        {
            return;
        }

        if (L.SecondaryPlayers.Length == 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"You have not specified any secondary players for Level->{currentLevel}"));
        }

        foreach (var s in L.SecondaryPlayers)
        {
            if (s.PlayerIndex == primary)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Secondary player at Index->{s.PlayerIndex} already specified as primary !"));
            }
            else if (s.PlayerIndex < 0 || s.PlayerIndex >= Players.Length)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Player at Index->{s.PlayerIndex} has not been assigned in the inspector !"));
            }
            else if (Players[s.PlayerIndex].PlayerObject is { } obj && s.SpawnPoint != null)
            {
                SetPlayerPosition(obj, s.SpawnPoint);
            }
        }
    }

    /// <summary>
    /// Keeps the current level's object and destroys those of the other levels along with their
    /// primary spawn points, so a LevelObject must not be shared between entries. A level number
    /// with no entry destroys them all.
    /// </summary>
    public void ActivateLevel()
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            if (i == currentLevel - 1)
            {
                Levels[i].LevelObject?.SetActive(true);
            }
            else
            {
                if (Levels[i].LevelObject is { } other)
                {
                    GameObject.Destroy(other);
                }

                if (Levels[i].PrimaryPlayer.SpawnPoint is { } spawn)
                {
                    GameObject.Destroy(spawn.GameObject);
                }
            }
        }

        GameManager.Instance.Objectives = L.Objectives.Length;
        LevelTime = (L.Minutes * 60) + L.Seconds;
    }

    /// <summary>
    /// Shows the objective at FinishCount and hides the one before it. With two objectives the
    /// first call shows 0, the second hides 0 and shows 1, and the third only hides 1 and leaves
    /// the count at 2. Needs at least one objective while FinishCount is 0, which the callers
    /// check.
    /// </summary>
    public void ActivateFinishPoint()
    {
        var n = L.Objectives.Length;
        var f = FinishCount;
        if (f == 0)
        {
            L.Objectives[0].FinishPoint?.SetActive(true);
            ShowInstruction();
        }
        else if (f < n)
        {
            L.Objectives[f - 1].FinishPoint?.SetActive(false);
            L.Objectives[f].FinishPoint?.SetActive(true);
            ShowInstruction();
        }
        else if (f == n && n > 0)
        {
            L.Objectives[n - 1].FinishPoint?.SetActive(false);
        }
    }

    /// <summary>
    /// Reads the instruction before raising FinishCount, so FinishCount must still be a valid
    /// objective index on entry; the count goes up even without a text field.
    /// </summary>
    public void ShowInstruction()
    {
        if (Game_Elements.InstructionText != null)
        {
            Game_Elements.InstructionText.Value = L.Objectives[FinishCount].Instruction;
        }

        FinishCount++;
    }

    // ---- result ---------------------------------------------------------------------------------

    /// <summary>After every objective report and every defeat.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var game = GameManager.Instance;
        if (game.Objectives >= 1 && game.GameStatus != GameManager.LooseStatus)
        {
            NextObjective();
            return;
        }

        // The count is not zero, so only a defeat is a result here; reasonIndex matters only with
        // ReasonBased.
        if (game.Objectives != 0)
        {
            if (game.GameStatus == GameManager.LooseStatus)
            {
                DisableAudio();
                if (ReasonBased)
                {
                    SetGameOverReason(reasonIndex);
                }

                StartCoroutine(SoundDelay(SFX_Elements.LevelFailedSFX));
                StartCoroutine(OnLevelStatus());
            }

            return;
        }

        // A victory reported after the level was already lost (the clock ran out mid-fight) pays nothing.
        if (game.GameStatus == GameManager.LooseStatus)
        {
            return;
        }

        NextObjective();

        // Sandbox battles pay their own flat reward; the level's rewards are for campaign victories.
        if (L.GiveReward && !game.Sandbox)
        {
            GiveRewards();
        }

        DisableAudio();
        StartCoroutine(SoundDelay(SFX_Elements.LevelCompleteSFX));
        StartCoroutine(OnLevelStatus());
    }

    private void NextObjective()
    {
        if (L.Objectives.Length > 0)
        {
            ActivateFinishPoint();
        }
        else
        {
            Log.Warning(NoObjectives);
        }
    }

    /// <summary>Stops the countdown, raises the level after a victory, shows the dialog after the delay and freezes two seconds later.</summary>
    public IEnumerator OnLevelStatus()
    {
        // The clock stops before any wait, so it cannot run out and report a defeat while the
        // dialog is pending.
        CancelInvoke(nameof(GameTimer));
        GameManager.Instance.PauseTimer();
        TimerPaused = true;
        SFX_Elements.CountDown?.SetActive(false);
        if (GameManager.Instance.GameStatus == GameManager.LooseStatus)
        {
            yield return new WaitForSeconds(GameLooseDelay);
            Game_Elements.LevelFailed?.SetActive(true);
            Analytics.ProgressionEvent("Level Fail");
        }
        else
        {
            // Saved before the delay, so the progress is kept even if the player leaves before the
            // dialog shows.
            UpdateLevel();
            yield return new WaitForSeconds(GameWinDelay);
            if (currentLevel == PlayableLevels && !GameManager.Instance.Sandbox)
            {
                Game_Elements.FinalComplete?.SetActive(true);
            }
            else
            {
                Game_Elements.LevelComplete?.SetActive(true);
            }

            Analytics.ProgressionEvent("Level Complete");
        }

        yield return new WaitForSeconds(2f);
        Time.TimeScale = 0f;
    }

    /// <summary>A campaign victory at the saved level opens the next one; older levels and sandbox battles change nothing.</summary>
    public void UpdateLevel()
    {
        if (GameManager.Instance.Sandbox)
        {
            return;
        }

        // With level 3 saved, winning level 3 saves 4 and winning level 2 again changes nothing.
        // Winning the last level also raises the number, which Rally_LevelSelection limits by
        // PlayableLevels.
        if (currentLevel == SaveData.Instance.Level)
        {
            SaveData.Instance.Level++;
            Rally_SaveLoad.SaveProgress();
        }
    }

    /// <summary>
    /// Offers the time left to each band in turn, so overlapping bands can all pay.
    /// </summary>
    public void GiveRewards()
    {
        if (L.RewardLevels.Length == 0)
        {
            Log.Error(NoRewardsAtPayment);
            return;
        }

        for (var i = 0; i < L.RewardLevels.Length; i++)
        {
            CalculateRewardAmount(i);
        }
    }

    /// <summary>Band <paramref name="index"/> pays when the time left, in whole percent of the level's time, lies in it.</summary>
    public void CalculateRewardAmount(int index)
    {
        var length = (L.Minutes * 60) + L.Seconds;
        // With 45 of 120 seconds left this gives 37.5, cut to 37, and both band limits are
        // inclusive. An untimed level with a length keeps its full LevelTime and gives 100; a
        // length of zero gives 0.
        TimePerct = length > 0 ? LevelTime / length * 100f : 0f;
        var t = length > 0 ? (int)TimePerct : 0;
        var band = L.RewardLevels[index];
        if (t < band.MinTime || t > band.MaxTime)
        {
            return;
        }

        foreach (var reward in band.RewardInfo)
        {
            if (reward.RewardType == RewardTypes.Coins)
            {
                SaveData.Instance.Gems += GemsPerReward;
                Rally_SaveLoad.SaveProgress();
            }
        }
    }

    public void SetGameOverReason(int reasonIndex)
    {
        if (States.Length == 0 || reasonIndex < 0 || reasonIndex >= States.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Game over reason for index {reasonIndex} does not exist !"));
            return;
        }

        Game_Elements.ReasonObject?.SetActive(true);
        if (Game_Elements.GameOverLogo != null)
        {
            Game_Elements.GameOverLogo.Sprite = States[reasonIndex].Icon;
        }

        if (Game_Elements.GameOverText != null)
        {
            Game_Elements.GameOverText.Value = States[reasonIndex].Reason;
        }
    }

    // ---- timer ----------------------------------------------------------------------------------

    /// <summary>Once a second in a timed level: counts down, shows mm:ss, warns in the last 15 seconds and loses at zero.</summary>
    public void GameTimer()
    {
        if (TimerPaused)
        {
            return;
        }

        var game = GameManager.Instance;
        // Stops lowering the time once the battle is lost or no objective is open, though the text
        // below is still refreshed.
        if (LevelTime >= 0f && game.GameStatus != GameManager.LooseStatus && game.Objectives >= 1)
        {
            LevelTime -= 1f;
        }

        var w = (int)LevelTime;
        minutes = w / 60;
        seconds = w % 60;
        time = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        if (Game_Elements.Timer_txt != null)
        {
            Game_Elements.Timer_txt.Value = time;
        }

        if (LevelTime > 0f && LevelTime <= 15f)
        {
            if (Game_Elements.Timer_txt != null)
            {
                Game_Elements.Timer_txt.Color = WarningColor;
            }

            SFX_Elements.CountDown?.SetActive(game.Objectives > 0);
        }
        else if (LevelTime == 0f && game.GameStatus != GameManager.LooseStatus && game.Objectives >= 1)
        {
            // The exact comparison with zero works because LevelTime starts whole and drops by 1;
            // a time of 1 becomes 0 in this tick and loses at once.
            SFX_Elements.CountDown?.SetActive(false);
            game.GameLoose(0);
        }
    }

    // ---- players --------------------------------------------------------------------------------

    public void SetPlayerPosition(GameObject Player, Transform Position) =>
        Player.Transform.SetPositionAndRotation(Position.Position, Position.Rotation);

    /// <summary>
    /// Makes the player at this zero-based index current; isActive decides only whether the
    /// previous PlayerMain is hidden, and the new one is shown either way.
    /// </summary>
    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex < 0 || PlayerIndex >= Players.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Player at index-> {PlayerIndex} does not exist !"));
            return;
        }

        // Must come before ActivatePlayer, which overwrites PlayerMain and with it the reference
        // to the previous player.
        if (PlayerMain != null && isActive)
        {
            PlayerMain.SetActive(false);
        }

        currentPlayer = PlayerIndex;
        SwitchControls();
        ActivatePlayer(currentPlayer);
    }

    public void ActivatePlayer(int PlayerIndex)
    {
        PlayerMain = Players[PlayerIndex].PlayerObject;
        PlayerMain?.SetActive(true);
    }

    /// <summary>
    /// Sets the object to isActive, so true shows it; the index must lie inside Players.
    /// </summary>
    public void DeactivatePlayer(int PlayerIndex, bool isActive) => Players[PlayerIndex].PlayerObject?.SetActive(isActive);

    /// <summary>
    /// Shows the controls of currentPlayer and hides the rest. Only the current object is touched:
    /// the others keep their active state.
    /// </summary>
    public void SwitchControls()
    {
        for (var i = 0; i < Players.Length; i++)
        {
            if (i == currentPlayer)
            {
                Players[i].PlayerObject?.SetActive(true);
            }

            Controls(Players[i], i == currentPlayer);
        }
    }

    private static void Controls(Player_Attributes p, bool on) => p.PlayerControls?.SetVisible(on);

    // ---- audio ----------------------------------------------------------------------------------

    public void InitializeAudio(string name)
    {
        AudioSource_Parent = GameObject.Find(SfxControllerName);
        var parent = AudioSource_Parent?.Transform;
        var go = new GameObject(name, parent);
        if (parent != null)
        {
            go.Transform.SetPositionAndRotation(parent.Position, parent.Rotation);
        }

        go.AddComponent<AudioSource>().Priority = 128;
    }

    public void DisableAudio()
    {
        foreach (var music in SFX_Elements.BGMusicLoops)
        {
            music?.SetActive(false);
        }
    }

    /// <summary>
    /// Waits a second before playing the result sound, and plays nothing if the scene has no
    /// effects source.
    /// </summary>
    public IEnumerator SoundDelay(AudioClip? clip)
    {
        yield return new WaitForSeconds(1f);
        FX_AudioSource?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    // ---- buttons --------------------------------------------------------------------------------

    public void PauseGame()
    {
        IsPaused = true;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
    }

    public void ResumeGame()
    {
        IsPaused = false;
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }

    public void RetryLevel()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        SceneManager.ReloadActiveScene();
    }

    /// <summary>
    /// Raises the number in GameManager, from which the next scene's Start reads it; this scene's
    /// currentLevel stays as it is.
    /// </summary>
    public void NextLevel()
    {
        if (currentLevel == PlayableLevels)
        {
            return;
        }

        GameManager.Instance.CurrentLevel++;
        Game_Elements.LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart(NextScene));
    }

    public void MainMenu()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart(PreviousScene));
    }

    /// <summary>Loads <paramref name="scence"/> in the background; the frame update lets it in once it is loaded.</summary>
    public IEnumerator LevelStart(Scenes scence)
    {
        // Activation is held back so that Update can show a full bar first; async must be set
        // before workInUpdate, since Update reads it.
        async = SceneManager.LoadSceneAsync(scence.ToString(), allowActivation: false);
        SetFill(async.Progress);
        workInUpdate = true;
        while (!async.IsDone)
        {
            yield return null;
        }
    }

    private void SetFill(float v)
    {
        if (Game_Elements.FillBar != null)
        {
            Game_Elements.FillBar.FillAmount = v;
        }
    }
}
