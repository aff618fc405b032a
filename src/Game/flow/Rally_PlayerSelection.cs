/*
 * Runs the epic unit selection screen around one index, current, which picks the same position in
 * Players and in the save's EpicCharacters list. Next and Previous move the index and redraw
 * through GetPrice (gem price and gem lock) and GetPlayerInfo (model, bars and level gate). The
 * gem unlock and the campaign level are two separate conditions. PlayLevel and BackBtn both leave
 * through LevelStart, whose load operation feeds the progress bar in Update.
 */
using System.Collections;
using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// The epic units, one at a time: model, name, three bars and the gem price; unlock with gems, page
/// through them and play with the one shown once its campaign level is reached.
/// </summary>
public sealed class Rally_PlayerSelection : Component
{
    /// <summary>Shown on the unlock button in place of the price once the type is unlocked.</summary>
    public const string UnlockedText = "已解锁 Unlocked";

    public static Rally_PlayerSelection? Instance;

    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.GamePlay;
    public Selection_Elements Selection_UI = new();
    public GameObject? PriceButton;
    public Text? PriceText;
    public Text? CharacterName;
    public GameObject? LockImage;
    public Text? TotalGems;
    public GameObject? EnoughPanel;
    /// <summary>
    /// Reordering this array without the save's list would show one type and unlock another.
    /// </summary>
    public PlayerAttributes[] Players = Array.Empty<PlayerAttributes>();
    public bool LoadingSequence;
    /// <summary>
    /// Null until LevelStart begins a load; while it is set, Update draws its progress and the back
    /// key is ignored.
    /// </summary>
    public SceneLoadOperation? async;
    public int current;

    /// <summary>Says on the not-enough-gems panel what the unlock costs and what the player has.</summary>
    public Text? ShortText;

    protected override void Awake() => Instance = this;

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
        if (Selection_UI.FillBar != null)
        {
            Selection_UI.FillBar.FillAmount = 0f;
        }

        Selection_UI.LoadingScreen?.SetActive(false);
        // GetPlayerInfo and GetPrice read the save and the catalog, so initialization has to come
        // first when no earlier screen has done it.
        if (!GameManager.Instance.Initialized)
        {
            GameInitialization.InitializeGame();
        }

        BackKey.SetAction(OnBackKey);
        GetPlayerInfo();
    }

    protected override void Update()
    {
        SceneFlow.ShowProgress(async, Selection_UI.FillBar);
        ShowGems();
    }

    /// <summary>The back key closes the not-enough-gems panel first, then goes back.</summary>
    public void OnBackKey()
    {
        if (async != null)
        {
            return;
        }

        if (EnoughPanel is { ActiveSelf: true })
        {
            EnoughPanel.SetActive(false);
            return;
        }

        BackBtn();
    }

    public void GetPlayerInfo()
    {
        // Math.Clamp throws when its maximum is below its minimum, as 0 and -1 would be for an
        // empty array, so this check must stay ahead of it.
        if (Players.Length == 0)
        {
            return;
        }

        current = Math.Clamp(current, 0, Players.Length - 1);
        var p = Players[current];
        foreach (var other in Players)
        {
            other.PlayerObject?.SetActive(other == p);
        }

        SetFill(Selection_UI.Speed_Bar, p.Speed);
        SetFill(Selection_UI.Handling_Bar, p.Handling);
        SetFill(Selection_UI.Acceleration_Bar, p.Acceleration);
        // Reaching the level exactly is enough: with LevelRequired 5, level 4 blocks play and
        // level 5 allows it. Locked is recomputed at each showing, so a value set beforehand does
        // not last.
        if (SaveData.Instance.Level < p.LevelRequired)
        {
            p.Locked = true;
            SetInfo(p.Info);
            Selection_UI.PlayBtn?.SetInteractable(false);
        }
        else
        {
            p.Locked = false;
            SetInfo(string.Empty);
            Selection_UI.PlayBtn?.SetInteractable(true);
        }

        Selection_UI.PrevBtn?.SetActive(current > 0);
        Selection_UI.NextBtn?.SetActive(current < Players.Length - 1);
        // Start calls only this method, so the first entry's price is filled in here; Next and
        // Previous call GetPrice themselves beforehand.
        if (current == 0)
        {
            GetPrice();
            ShowGems();
        }
    }

    public void GetPrice()
    {
        if (Players.Length == 0)
        {
            return;
        }

        // Price and name come from the entry for upgrade level 0; without one the price is 0 and
        // the name is taken from Players.
        var meta = GameMeta.GetCharacterMeta(Players[current].characterId, 0);
        if (PriceText != null)
        {
            PriceText.Value = (meta?.CharacterAttributes.GemsPrice ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (CharacterName != null)
        {
            CharacterName.Value = meta?.CharacterName ?? Players[current].Name;
        }

        var button = PriceButton?.GetComponentInChildren<Button>(true);
        // For an owned type the price written above is replaced and the button disabled, which
        // keeps the player from paying for it again.
        if (IsUnlocked(current))
        {
            LockImage?.SetActive(false);
            if (PriceText != null)
            {
                PriceText.Value = UnlockedText;
            }

            button?.SetInteractable(false);
        }
        else
        {
            button?.SetInteractable(true);
            LockImage?.SetActive(true);
        }

        ShowGems();
    }

    public void Next()
    {
        if (current >= Players.Length - 1)
        {
            return;
        }

        current++;
        GetPrice();
        GetPlayerInfo();
    }

    public void Previous()
    {
        if (current <= 0)
        {
            return;
        }

        current--;
        GetPrice();
        GetPlayerInfo();
    }

    /// <summary>Buys the shown type with gems; with too few gems only the not-enough panel shows.</summary>
    public void UnlockEpic()
    {
        // A type without a save record has nowhere to store its unlock, so the purchase ends
        // before any gems are touched.
        if (Players.Length == 0 || current >= SaveData.Instance.EpicCharacters.Count)
        {
            return;
        }

        var price = GameMeta.GetCharacterMeta(Players[current].characterId, 0)?.CharacterAttributes.GemsPrice ?? 0;
        // Holding exactly the price is enough. At a price of 50, 30 gems only open the panel,
        // while 80 gems buy the unlock and leave 30.
        if (SaveData.Instance.Gems < price)
        {
            if (ShortText != null)
            {
                ShortText.Value = UpgradeLogic.Shortfall(price, SaveData.Instance.Gems);
            }

            EnoughPanel?.SetActive(true);
            return;
        }

        SaveData.Instance.EpicCharacters[current].Unlock = true;
        LockImage?.SetActive(false);
        if (PriceText != null)
        {
            PriceText.Value = UnlockedText;
        }

        PriceButton?.GetComponentInChildren<Button>(true)?.SetInteractable(false);
        SaveData.Instance.Gems -= price;
        ShowGems();
        // Saved last, so the unlock flag and the reduced gem count are written together.
        Rally_SaveLoad.SaveProgress();
    }

    public void PlayLevel()
    {
        // CurrentPlayer counts from one: the entry at index 0 is stored as 1.
        GameManager.Instance.CurrentPlayer = current + 1;
        Selection_UI.LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart(NextScene));
    }

    public void BackBtn()
    {
        Selection_UI.LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart(PreviousScene));
    }

    public IEnumerator LevelStart(Scenes nextScence)
    {
        if (LoadingSequence)
        {
            yield return new WaitForSeconds(SceneFlow.LoadingSequenceSeconds);
        }

        async = SceneFlow.LoadAsync(nextScence);
        // Null means the scene does not exist; the loading screen raised by the caller is taken
        // down again because this screen stays.
        if (async == null)
        {
            Selection_UI.LoadingScreen?.SetActive(false);
            yield break;
        }

        yield return async;
    }

    /// <summary>
    /// A position beyond the end of the saved list counts as locked instead of throwing.
    /// </summary>
    private static bool IsUnlocked(int position) =>
        position < SaveData.Instance.EpicCharacters.Count && SaveData.Instance.EpicCharacters[position].Unlock;

    private static void SetFill(Image? bar, int percent)
    {
        if (bar != null)
        {
            // The float divisor keeps the fraction: 75 gives 0.75, where integer division would
            // give 0.
            bar.FillAmount = percent / 100f;
        }
    }

    private void SetInfo(string text)
    {
        if (Selection_UI.InfoText != null)
        {
            Selection_UI.InfoText.Value = text;
        }
    }

    private void ShowGems()
    {
        if (TotalGems != null)
        {
            TotalGems.Value = SaveData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
        }
    }
}
