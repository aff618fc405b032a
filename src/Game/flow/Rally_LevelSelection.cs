/*
 * Builds the level menu in Start: it makes sure the game and a saved level exist, collects the
 * page buttons in number order, and opens those the player may play. The arrows change index,
 * which scales the highlighted button and slides the page. A click stores the level in GameManager
 * and starts LevelStart, which loads the next scene into async; Update passes async to the
 * progress bar. CacheButtons must run before LevelsInit, because LevelsInit works on LevelButtons
 * by position.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BattleSim.Game.persistence;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// The campaign's level buttons on sliding pages: levels up to the saved one are open, the rest
/// locked; arrow buttons move a highlight and slide the page; back returns to the previous screen.
/// </summary>
public sealed class Rally_LevelSelection : Component
{
    public const string LevelSelectionEvent = "Level Selection";

    /// <summary>How far one arrow press slides the page, in canvas units.</summary>
    public const float PageStep = 288f;

    public const float HighlightScale = 1.2f;
    public const float TweenSeconds = 0.1f;

    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.GamePlay;
    /// <summary>
    /// When set, saved progress decides which buttons open; when clear, the first PlayableLevels
    /// buttons are open.
    /// </summary>
    public bool Locked;
    public int PlayableLevels = 6;
    public GameObject? LoadingScreen;
    public GameObject[] LevelsPanel = Array.Empty<GameObject>();
    public Image? FillBar;
    public Button? Right;
    public Button? Left;
    /// <summary>
    /// Index of the page that SlidePage moves; pageX holds that page's target, so changing one
    /// without the other mixes two pages.
    /// </summary>
    public int current;
    public AudioSource? ButtonClick;
    public bool LoadingSequence;
    public List<Button> LevelButtons = new();
    public SceneLoadOperation? async;
    public Button[] levelButtonsCache = Array.Empty<Button>();
    /// <summary>
    /// Zero-based position of the highlighted button in LevelButtons.
    /// </summary>
    public int index;

    private float? pageX;

    protected override void Start()
    {
        if (!GameManager.Instance.Initialized)
        {
            GameInitialization.InitializeGame();
        }

        // With 0 saved, LevelsInit would open no button when Locked is set, so level 1 is stored
        // first.
        if (SaveData.Instance.Level == 0)
        {
            SaveData.Instance.Level = 1;
            Rally_SaveLoad.SaveProgress();
        }

        Analytics.ProgressionEvent(LevelSelectionEvent);
        BackKey.SetAction(OnBackKey);
        if (FillBar != null)
        {
            FillBar.FillAmount = 0f;
        }

        SceneFlow.ResumeTimeAndAudio();
        LoadingScreen?.SetActive(false);
        CacheButtons();
        LevelsInit();
        if (index < LevelButtons.Count)
        {
            LevelButtons[index].Transform.LocalScale = new Vector3(HighlightScale);
        }

        Left?.SetInteractable(false);
        Right?.SetInteractable(LevelButtons.Count > 1);
    }

    protected override void Update() => SceneFlow.ShowProgress(async, FillBar);

    /// <summary>The back key leaves at once for the previous screen (not while a load runs).</summary>
    public void OnBackKey()
    {
        if (async == null)
        {
            SceneFlow.Load(PreviousScene);
        }
    }

    /// <summary>Collects the level buttons of every page, in level order, and binds them.</summary>
    public void CacheButtons()
    {
        LevelButtons.Clear();
        foreach (var page in LevelsPanel)
        {
            levelButtonsCache = page.GetComponentsInChildren<Button>().ToArray();
            foreach (var b in levelButtonsCache)
            {
                // Takes digits only, without sign or spaces, so the parse in the sort below cannot
                // fail.
                if (int.TryParse(b.GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    LevelButtons.Add(b);
                }
                else
                {
                    Log.Error($"Level button '{b.GameObject.Name}' is not named by its level number; it is left out.");
                }
            }
        }

        // Stable: buttons with the same number keep their page order.
        var ordered = LevelButtons.OrderBy(static b => int.Parse(b.GameObject.Name, CultureInfo.InvariantCulture)).ToList();
        LevelButtons.Clear();
        LevelButtons.AddRange(ordered);
        for (var i = 0; i < LevelButtons.Count; i++)
        {
            // The listener needs its own copy, because the loop shares one i. The level is the
            // position plus 1, not the name, so names should run 1, 2, 3 without gaps for the two
            // to agree.
            var level = i + 1;
            LevelButtons[i].OnClick.AddListener(() =>
            {
                PlayLevel(level);
                ButtonClick?.Play();
            });
        }
    }

    /// <summary>Opens the buttons of the levels the player has reached.</summary>
    public void LevelsInit()
    {
        if (!Locked)
        {
            for (var i = 0; i < LevelButtons.Count; i++)
            {
                LevelButtons[i].Interactable = i < PlayableLevels;
            }

            return;
        }

        foreach (var b in LevelButtons)
        {
            Face(b)?.SetActive(false);
            b.Interactable = false;
        }

        // With level 3 saved and 6 playable, buttons 0 to 2 open; a saved 7, reached after the
        // last victory, still opens 6.
        for (var i = 0; i < LevelButtons.Count; i++)
        {
            if (i < SaveData.Instance.Level && i < PlayableLevels)
            {
                Face(LevelButtons[i])?.SetActive(true);
                LevelButtons[i].Interactable = true;
            }
        }
    }

    public void PlayLevel(int level)
    {
        GameManager.Instance.CurrentLevel = level;
        LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart(NextScene));
    }

    /// <summary>
    /// Goes back through the loading screen, unlike OnBackKey, which loads directly.
    /// </summary>
    public void BackBtn()
    {
        LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart(PreviousScene));
    }

    /// <summary>
    /// Waits first only when LoadingSequence is set and the target is NextScene. A null from
    /// LoadAsync takes the loading screen away again and leaves async null, so the back key still
    /// works.
    /// </summary>
    public IEnumerator LevelStart(Scenes scene)
    {
        if (LoadingSequence && scene == NextScene)
        {
            yield return new WaitForSeconds(SceneFlow.LoadingSequenceSeconds);
        }

        async = SceneFlow.LoadAsync(scene);
        if (async == null)
        {
            LoadingScreen?.SetActive(false);
            yield break;
        }

        yield return async;
    }

    /// <summary>
    /// Does nothing on the last button or with no buttons. With 6 buttons, moving from index 4 to 5
    /// switches the right arrow off.
    /// </summary>
    public void ShowNext()
    {
        if (index >= LevelButtons.Count - 1)
        {
            return;
        }

        Left?.SetInteractable(true);
        Tween.Scale(LevelButtons[index].GameObject, Vector3.One, TweenSeconds);
        index++;
        if (index > LevelButtons.Count - 2)
        {
            Right?.SetInteractable(false);
        }

        Tween.Scale(LevelButtons[index].GameObject, new Vector3(HighlightScale), TweenSeconds);
        SlidePage(-PageStep);
    }

    /// <summary>
    /// Mirrors ShowNext: reaching index 0 switches the left arrow off, and any step back switches
    /// the right one on.
    /// </summary>
    public void ShowPrevious()
    {
        if (index <= 0)
        {
            return;
        }

        Right?.SetInteractable(true);
        Tween.Scale(LevelButtons[index].GameObject, Vector3.One, TweenSeconds);
        index--;
        if (index <= 0)
        {
            Left?.SetInteractable(false);
        }

        Tween.Scale(LevelButtons[index].GameObject, new Vector3(HighlightScale), TweenSeconds);
        SlidePage(PageStep);
    }

    private void SlidePage(float by)
    {
        if (current < LevelsPanel.Length)
        {
            // Relative to where the last slide was headed, so quick presses do not drift.
            var page = LevelsPanel[current];
            // From 0, two quick presses aim at -288 and then -576, even if the first slide is only
            // halfway.
            pageX = (pageX ?? page.Transform.LocalPosition.X) + by;
            Tween.MoveLocalX(page, pageX.Value, TweenSeconds).SetEase(Ease.InOutBounce);
        }
    }

    // A level button's first child is its unlocked face.
    private static GameObject? Face(Button b) => b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).GameObject : null;
}
