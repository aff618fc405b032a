/*
 * Fills the unit picker once, in Start. It first finds where epic types begin in the catalog, then
 * has each panel create its buttons and gives every button its picture, ids and shared
 * specification view. Ordinary buttons read the save record by catalog position, epic buttons by
 * their order within the panel. The save record must therefore be loaded and in step with the
 * catalog before Start runs; a button without a record entry is logged and destroyed.
 */
using System.Globalization;
using BattleSim.Game.catalog;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>Builds the unit picker from the catalog: every class panel's buttons, wired to the saved upgrade levels.</summary>
public sealed class ButtonsInstantiateManager : Component
{
    public InstantiateButtons[] AllPanels = Array.Empty<InstantiateButtons>();
    public ShowSpecificationOfArmyMan? specification;
    public GameObject? Locked;
    /// <summary>
    /// Objs, indices, b and c are working values of Start: they are overwritten as it goes and end
    /// up with those of the last panel or button handled.
    /// </summary>
    public List<GameObject> Objs = new();
    public List<int> indices = new();
    public ClassContainer? Container;
    public int b;
    public int c;
    public bool checkCountOfEpic;
    public int epicNumber;

    public static ButtonsInstantiateManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a newer manager that has already
        // registered is kept.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        var list = GameMeta.GetMetaList();
        // With no epic type in the catalog the start index stays one past the last entry. With
        // ordinary types at 0 to 11 and the first epic at 12, it becomes 12.
        epicNumber = list.Count;
        checkCountOfEpic = false;
        for (var i = 0; i < list.Count; i++)
        {
            if (GameMeta.GetCharacterMeta(i, 0)?.CharacterType == CharacterTypes.Epic)
            {
                epicNumber = i;
                checkCountOfEpic = true;
                break;
            }
        }

        Container = GetComponent<ClassContainer>();
        var save = SaveData.Instance;
        foreach (var panel in AllPanels)
        {
            Objs = panel.InitiateObjects();
            // Runs parallel to Objs: indices[k] is the catalog position of button k.
            // InitiateObjects appends to this list without clearing it, so the two line up only on
            // a panel's first call.
            indices = panel.index;
            for (var k = 0; k < Objs.Count; k++)
            {
                var button = Objs[k].GetComponent<ShowImageOnButtons>();
                if (button == null)
                {
                    continue;
                }

                if (panel.type != CharacterTypes.Epic)
                {
                    // The catalog position doubles as the index into CharacterIDs: the button for
                    // catalog type 3 takes entry 3, whose CharacterID then selects the icon.
                    var position = indices[k];
                    if (position >= save.CharacterIDs.Count)
                    {
                        // The record is brought in step with the catalog at start; a short one means it was not.
                        Log.Error(string.Create(CultureInfo.InvariantCulture, $"The save record lists {save.CharacterIDs.Count} unit types; catalog type {position} has no entry, so its button is left out."));
                        GameObject.Destroy(Objs[k]);
                        continue;
                    }

                    var e = save.CharacterIDs[position];
                    b = e.CharacterID;
                    c = e.UpgradeID;
                    button.picture = list[b].Icon?.Get<Sprite>();
                    button.characterId = b;
                    button.UpgradeId = c;
                }
                else
                {
                    // Epic entries have their own list, counted from 0, so the button's order k is
                    // used and not its catalog position.
                    if (k >= save.EpicCharacters.Count)
                    {
                        Log.Error(string.Create(CultureInfo.InvariantCulture, $"The save record lists {save.EpicCharacters.Count} epic types; epic button {k} is left out."));
                        GameObject.Destroy(Objs[k]);
                        continue;
                    }

                    b = save.EpicCharacters[k].CharacterID;
                    // An id outside the catalog leaves the button without a picture instead of
                    // throwing.
                    button.picture = b >= 0 && b < list.Count ? list[b].Icon?.Get<Sprite>() : null;
                    button.characterId = b;
                    button.UpgradeId = 0;
                    button.x = k;
                    button.Locked = Locked;
                }

                button.specification = specification;
                button.EpicStartingIndex = epicNumber;
            }
        }
    }
}
