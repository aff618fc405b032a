using System.Collections;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.flow;

/// <summary>
/// The first screen: loads (or creates) the save, brings it in step with the catalog, loads the next
/// screen in the background and lets it in once the player taps, clicks or presses a key.
/// </summary>
public sealed class Rally_SplashScreen : Component
{
    public Scenes NextScene = Scenes.MainMenu;

    /// <summary>Seconds before the tap prompt shows.</summary>
    public float WaitTime = 1f;

    public GameObject? TapToContinue;

    /// <summary>Epic unit types enter a new save already unlocked.</summary>
    public bool UnLockEpicForTesting;

    public SceneLoadOperation? async;

    private bool tapped;

    public bool Tapped => tapped;

    protected override void Start()
    {
        Application.NeverSleep = true;
        SceneFlow.ResumeTimeAndAudio();
        if (!GameManager.Instance.Initialized)
        {
            InitializeGame();
        }

        StartCoroutine(StartGame());
        StartCoroutine(LevelStart(NextScene));
    }

    protected override void Update()
    {
        // The prompt is the whole screen: any click, touch or key once it shows.
        if (!tapped && TapToContinue is { ActiveSelf: true } && (Input.GetMouseButtonDown(0) || Input.TouchCount > 0 || AnyKey()))
        {
            TapToContinueScence();
        }
    }

    /// <summary>Lets the held load replace this screen as soon as it is complete.</summary>
    public void TapToContinueScence()
    {
        tapped = true;
        if (async != null)
        {
            async.AllowSceneActivation = true;
        }
    }

    public void InitializeGame()
    {
        GameInitialization.InitializeGame();
        catalog.GameMeta.InitializeMetaList(UnLockEpicForTesting);
    }

    public IEnumerator StartGame()
    {
        yield return new WaitForSeconds(WaitTime);
        TapToContinue?.SetActive(true);
    }

    public IEnumerator LevelStart(Scenes scene)
    {
        async = SceneFlow.LoadAsync(scene, allowActivation: tapped);
        if (async == null)
        {
            yield break;
        }

        yield return async;
    }

    private static bool AnyKey()
    {
        foreach (var k in AnyKeys)
        {
            if (Input.GetKeyDown(k))
            {
                return true;
            }
        }

        return false;
    }

    private static readonly KeyCode[] AnyKeys = { KeyCode.Space, KeyCode.Return };
}
