/*
 * Fills one unit button at start and answers its press. Start draws the icon and either the coin
 * price or the locked text; Onclick moves the card or the locked notice under a button and shows
 * it. Both rely on IsLockedEpic, which reads the save. Opening the card goes through
 * ShowSpecification, which also records the type in GameManager as the current choice.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>One unit button of the picker: the type's icon and price; a press opens the card (or the locked notice).</summary>
public sealed class ShowImageOnButtons : Component
{
    public const string LockedPrice = "未解锁";
    public const string UnlockFirst = "Unlock First";

    public Sprite? picture;
    public Image? img;
    public int characterId;
    public int UpgradeId;
    public int EpicStartingIndex;
    /// <summary>
    /// Position of this type in the save's EpicCharacters list, consulted only for ids from
    /// EpicStartingIndex upward.
    /// </summary>
    public int x;
    public ShowSpecificationOfArmyMan? specification;
    public GameObject? Locked;
    public Text? PriceTextBox;

    /// <summary>Where the card and the notice sit, relative to the pressed button (below it by default).</summary>
    public Vector2 CardOffset = new(0f, -280f);

    protected override void Start()
    {
        if (img != null)
        {
            img.Sprite = picture;
            // The native size comes from the sprite, so the sprite must be assigned first.
            img.SetNativeSize();
        }

        GameObject.Name = "Character Id " + characterId.ToString(CultureInfo.InvariantCulture) + " Upgrade Id " + UpgradeId.ToString(CultureInfo.InvariantCulture);
        if (PriceTextBox != null)
        {
            PriceTextBox.Value = IsLockedEpic()
                ? LockedPrice
                : (GameMeta.GetCharacterMeta(characterId, UpgradeId)?.CharacterAttributes.CoinsPrice ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Bound to the button.</summary>
    public void Onclick()
    {
        var card = specification?.GameObject;
        if (GetComponentInParent<InstantiateButtons>()?.type == CharacterTypes.Epic)
        {
            // Both are hidden before the lock check, so a card or notice left from an earlier
            // press does not stay up beside the new one.
            card?.SetActive(false);
            Locked?.SetActive(false);
            if (IsLockedEpic())
            {
                if (Locked != null)
                {
                    Locked.SetActive(true);
                    Attach(Locked, EventSystem.Current.SelectedGameObject ?? GameObject, CardOffset);
                }

                Log.Info(UnlockFirst);
                // Returning here keeps GameManager's earlier choice, since ShowSpecification is
                // not reached.
                return;
            }
        }

        if (card == null || specification == null)
        {
            return;
        }

        card.SetActive(true);
        specification.ShowSpecification(characterId, UpgradeId);
        Attach(card, GameObject, CardOffset);
    }

    /// <summary>Bound to the card's toggle: placement pauses while the card holds the pointer.</summary>
    public void ToogleUI() => NPCSpawner.Instance?.ToggleUI();

    private bool IsLockedEpic()
    {
        // With EpicStartingIndex 10, id 9 is an ordinary type and is not locked, while id 10
        // depends on the save; there, an x outside the list counts as locked.
        if (characterId < EpicStartingIndex)
        {
            return false;
        }

        var epics = SaveData.Instance.EpicCharacters;
        return x < 0 || x >= epics.Count || !epics[x].Unlock;
    }

    private static void Attach(GameObject child, GameObject parent, Vector2 offset)
    {
        child.Transform.SetParent(parent.Transform, false);
        if (child.GetComponent<RectTransform>() is { } rt)
        {
            // Set after the parent changes, because the offset is measured from the new parent.
            rt.AnchoredPosition = offset;
        }
    }
}
