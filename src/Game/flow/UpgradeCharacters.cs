/*
 * Builds the upgrade cards from the catalog and ties each to a saved unit record. Start runs
 * BuildCards, which fills ClassButtons and Info, and then SetListener, which pairs both lists by
 * index with the save's CharacterIDs. A press goes to UpgradeLogic.Upgrade, which finds the cards
 * through Instance and rebinds the button itself. Refresh repeats the binding when the save has
 * changed underneath.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>The upgrade screen: one card per ordinary unit type, each with its upgrade button.</summary>
public sealed class UpgradeCharacters : Component
{
    public static UpgradeCharacters? Instance;

    public List<Button> ClassButtons = new();
    public List<UpgradeInfo> Info = new();
    public UpgradeLogic? upgrade;
    public Transform? parent;
    public Template? Prefab;
    public Text? GemsText;

    protected override void Awake()
    {
        // The first live instance keeps the slot; a later one takes it only once the holder is
        // destroyed.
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
        BuildCards();
        ShowGems();
        SetListener();
    }

    protected override void Update() => ShowGems();

    public void SetListener()
    {
        var save = SaveData.Instance;
        // Stops at the shorter of the two lists, so surplus buttons or records stay unbound. Info
        // must hold an entry for each bound button.
        for (var k = 0; k < ClassButtons.Count && k < save.CharacterIDs.Count; k++)
        {
            var button = ClassButtons[k];
            var b = save.CharacterIDs[k].CharacterID;
            var c = save.CharacterIDs[k].UpgradeID;
            if (GameMeta.IsUpgradeAvailable(b))
            {
                // The price shown is that of the next level: a type saved at level 1 shows the
                // cost of level 2.
                var price = GameMeta.GetUpgradeMeta(b, c + 1)?.GemsPrice ?? 0;
                UpgradeLogic.SetLabel(button, price.ToString(CultureInfo.InvariantCulture));
                button.Interactable = true;
                // Handlers add up, so a second run without the clearing that Refresh does first
                // would leave two on one button.
                upgrade?.AddListener(button, b, c, GemsText, button);
            }
            else
            {
                button.Interactable = false;
                UpgradeLogic.SetLabel(button, UpgradeLogic.MaxText);
            }

            Info[k].characterId = b;
            Info[k].upgradeid = c;
        }
    }

    /// <summary>Shows the save record again (after a reset): labels, handlers and card stats.</summary>
    public void Refresh()
    {
        foreach (var b in ClassButtons)
        {
            b.OnClick.RemoveAllListeners();
        }

        // UpdateData looks up stats by the ids that SetListener writes into the cards, so the
        // redraw has to follow it.
        SetListener();
        foreach (var card in Info)
        {
            card.UpdateData();
        }
    }

    private void BuildCards()
    {
        if (Prefab == null || parent == null)
        {
            return;
        }

        var list = GameMeta.GetMetaList();
        for (var c = 0; c < list.Count; c++)
        {
            // The list index serves as the character id; epic types and ids without a level 0
            // entry get no card.
            if (GameMeta.GetCharacterMeta(c, 0) is not { } meta || meta.CharacterType == CharacterTypes.Epic)
            {
                continue;
            }

            var card = Info.Count == 0
                ? Prefab.Instantiate(parent)
                : Prefab.Instantiate(Info[^1].Transform.Position, Quaternion.Identity, parent);
            // The prefab needs both a Button and an UpgradeInfo; a card with just one would shift
            // the two lists against each other.
            if (card.GetComponentInChildren<Button>() is { } button)
            {
                ClassButtons.Add(button);
            }

            if (card.GetComponent<UpgradeInfo>() is { } info)
            {
                Info.Add(info);
            }
        }
    }

    private void ShowGems()
    {
        if (GemsText != null)
        {
            GemsText.Value = SaveData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
        }
    }
}
