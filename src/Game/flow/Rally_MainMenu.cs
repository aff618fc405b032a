using System.Collections;
using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// The hub: gems, the music switch, campaign, sandbox, epic units, help, rating, reset and the exit
/// dialog (also on the back key), with a demonstration battle running behind it.
/// </summary>
public sealed class Rally_MainMenu : Component
{
    /// <summary>Key of the music switch in the settings store: 0 (or absent) on, 1 off.</summary>
    public const string MusicKey = "Music";

    public const string MainMenuEvent = "Main Menu";
    public const string SandBoxEvent = "SandBox";

    public static Rally_MainMenu? Instance;

    public Sprite? MusicOn;
    public Sprite? MusicOff;
    public Button? MusicBtn;

    /// <summary>The music switch: 0 on, 1 off.</summary>
    public int x;

    public Scenes NextScene = Scenes.LevelSelection;
    public GameObject? HelpScreen;
    public GameObject? ExitDialogue;
    public GameObject? LoadingScreen;
    public Image? FillBar;
    public Text? Gems;
    public bool LoadingSequence;
    public SceneLoadOperation? async;

    /// <summary>Panels the back key closes before it opens the exit dialog, last opened first.</summary>
    public List<GameObject> Dialogs = new();

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        SceneFlow.ResumeTimeAndAudio();
        if (!GameManager.Instance.Initialized)
        {
            InitializeGame();
        }

        if (Prefs.GetInt(MusicKey, 0) == 1)
        {
            ShowMusic(false);
            x = 1;
        }
        else
        {
            ShowMusic(true);
            x = 0;
        }

        Analytics.ProgressionEvent(MainMenuEvent);
        BackKey.SetAction(OnBackKey);
        InitializeUI();
        UpdateGemsMainMenu();
    }

    protected override void Update()
    {
        UpdateGemsMainMenu();
        SceneFlow.ShowProgress(async, FillBar);
    }

    public void InitializeGame() => GameInitialization.InitializeGame();

    public void InitializeUI()
    {
        HelpScreen?.SetActive(false);
        ExitDialogue?.SetActive(false);
    }

    public void UpdateGemsMainMenu()
    {
        if (Gems != null)
        {
            Gems.Value = SaveData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The back key closes the panel on top; with none open it asks whether to leave.</summary>
    public void OnBackKey()
    {
        for (var i = Dialogs.Count - 1; i >= 0; i--)
        {
            if (Dialogs[i] is { IsDestroyed: false, ActiveSelf: true } open)
            {
                open.SetActive(false);
                return;
            }
        }

        ExitDialogue?.SetActive(true);
    }

    public void MusicClick()
    {
        var was = x;
        x++;
        if (was == 0)
        {
            ShowMusic(false);
            Prefs.SetInt(MusicKey, 1);
        }

        if (x >= 2)
        {
            ShowMusic(true);
            x = 0;
            Prefs.SetInt(MusicKey, 0);
        }
    }

    public void PlayBtn()
    {
        GameManager.Instance.Sandbox = false;
        SceneFlow.Load(NextScene);
    }

    public void SandboxMode()
    {
        LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart());
        GameManager.Instance.Sandbox = true;
        Analytics.ProgressionEvent(SandBoxEvent);
    }

    public void EpicSelection()
    {
        LoadingScreen?.SetActive(true);
        StartCoroutine(Epic());
    }

    public IEnumerator LevelStart() => LoadInBackground(Scenes.GamePlay);

    public IEnumerator Epic() => LoadInBackground(Scenes.PlayerSelection);

    public void ShowRateUs() => Publishing.RateApp.ShowReviewPrompt();

    /// <summary>Lets the host close first; if it fails, the failure goes on and the game keeps running.</summary>
    public void ExitGame()
    {
        Publishing.Host.Exit();
        Application.Quit();
    }

    public void Exit() => Application.Quit();

    /// <summary>Starts over: the file goes, a new game is written and filled with the catalog's unit types.</summary>
    public void ResetSaveData()
    {
        SaveData.Instance = null!;
        Rally_SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        // The upgrade screen and the unit picker need the unit lists now, not at the next start.
        GameMeta.InitializeMetaList(false);
        GraphicsSettings.ApplySaved();
        UpgradeCharacters.Instance?.Refresh();
        UpdateGemsMainMenu();
    }

    // The switch silences the music only; the battle's sounds and the buttons keep playing.
    private void ShowMusic(bool on)
    {
        AudioGroups.Music.Mute = !on;
        if (MusicBtn?.TargetGraphic is Image face)
        {
            face.Sprite = on ? MusicOn : MusicOff;
        }
    }

    private IEnumerator LoadInBackground(Scenes scene)
    {
        if (LoadingSequence)
        {
            yield return new WaitForSeconds(SceneFlow.LoadingSequenceSeconds);
        }

        async = SceneFlow.LoadAsync(scene);
        if (async == null)
        {
            LoadingScreen?.SetActive(false);
            yield break;
        }

        SceneFlow.ShowProgress(async, FillBar);
        yield return async;
    }
}
