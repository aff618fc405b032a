/*
 * Exercises the army picker, from the catalog and save record through the generated buttons to the
 * choice stored in GameManager. The nested Picker class builds a small catalog, lets the test edit
 * the save, wires the panels and the shared card, and runs the frames in which the buttons appear.
 * Tests then press buttons and compare GameManager, the card and the locked notice. Each test owns
 * its Picker and disposes it, because the choice is kept in static state that would otherwise
 * reach the next test.
 */
using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class PickerTests
{
    /// <summary>
    /// Supplies the parts a generated button needs: a rectangle for placement, a clickable face,
    /// and the icon and price text that ShowImageOnButtons fills in.
    /// </summary>
    private static readonly Template ButtonTemplate = new("TestUnitButton", go =>
    {
        RectTransform.Ensure(go);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var show = go.AddComponent<ShowImageOnButtons>();
        show.img = Ui.CreateImage("Icon", go.Transform, BattleSim.Platform.Rendering.Color.White);
        show.PriceTextBox = Ui.CreateText("Price", go.Transform, string.Empty);
    });

    private sealed class Picker : IDisposable
    {
        /// <summary>
        /// Field initializers run from top to bottom before the constructor body, so the save
        /// folder exists before the host and before any catalog or save access.
        /// </summary>
        public readonly TempSaveFolder Save = new();
        public readonly HeadlessHost Host = new();
        public readonly ShowSpecificationOfArmyMan Card;
        public readonly GameObject Locked;
        /// <summary>
        /// Filled in the order Ranged, Melee, Epic and never removed from. The tab test reads
        /// Values in that order.
        /// </summary>
        public readonly Dictionary<CharacterTypes, InstantiateButtons> Panels = new();

        /// <summary>A catalog of <paramref name="ordinary"/> melee and ranged types and <paramref name="epic"/> epic ones.</summary>
        public Picker(int ordinary, int epic, Action<SaveData>? edit = null)
        {
            var asset = new GameMetaAsset();
            for (var k = 0; k < ordinary + epic; k++)
            {
                // Ordinary types come first and alternate, even ids melee and odd ids ranged; the
                // epics take the ids after them. With 3 ordinary and 1 epic, types 0 and 2 are
                // melee, 1 is ranged and 3 is epic.
                var e = new GameMetaData { CharacterName = "Type" + k, CharacterType = k >= ordinary ? CharacterTypes.Epic : (k % 2 == 0 ? CharacterTypes.Melee : CharacterTypes.Ranged) };
                for (var r = 0; r < 3; r++)
                {
                    // The price identifies both type and level: type 0 at level 2 costs 12, type 1
                    // at level 1 costs 21, type 3 at level 0 costs 40. The other numbers are the
                    // same throughout.
                    e.CharacterAttributes.Add(new CharacterAttribute { CoinsPrice = (10 * (k + 1)) + r, Damage = 2500, Speed = 350, Health = 4000, AttackDelay = 1.5f });
                }

                asset.MetaData.Add(e);
            }

            Assets.Register(GameMeta.DatabaseAssetName, () => asset);
            // Drops a list loaded for an earlier catalog, so the next line reads the asset just
            // registered.
            GameMeta.Unload();
            GameMeta.InitializeMetaList(false);
            // Must come after the list is initialized, since that fills the record with the
            // entries which the edits reach by index.
            edit?.Invoke(SaveData.Instance);
            var canvas = Ui.CreateCanvas();
            var go = new GameObject("Picker");
            // Kept inactive while its references are assigned and switched on only when the card,
            // the notice and the panels are all set, so the manager does not start half wired.
            go.SetActive(false);
            var manager = go.AddComponent<ButtonsInstantiateManager>();
            var cardObject = Ui.CreateRect("Card", canvas.Transform).GameObject;
            Card = cardObject.AddComponent<ShowSpecificationOfArmyMan>();
            Card.damage = Ui.CreateText("Damage", cardObject.Transform, string.Empty);
            Card.speed = Ui.CreateText("Speed", cardObject.Transform, string.Empty);
            Card.health = Ui.CreateText("Health", cardObject.Transform, string.Empty);
            Card.damageRate = Ui.CreateText("Delay", cardObject.Transform, string.Empty);
            cardObject.SetActive(false);
            Locked = Ui.CreateRect("Locked", canvas.Transform).GameObject;
            Locked.SetActive(false);
            manager.specification = Card;
            manager.Locked = Locked;
            foreach (var type in new[] { CharacterTypes.Ranged, CharacterTypes.Melee, CharacterTypes.Epic })
            {
                var panel = Ui.CreateRect(type + "Panel", canvas.Transform).GameObject.AddComponent<InstantiateButtons>();
                panel.type = type;
                panel.Prefab = ButtonTemplate;
                Panels[type] = panel;
            }

            manager.AllPanels = Panels.Values.ToArray();
            go.SetActive(true);
            // The buttons are made during these frames; Buttons would find empty panels before
            // them.
            Host.RunFrames(2);
        }

        public List<ShowImageOnButtons> Buttons(CharacterTypes type) =>
            Panels[type].Transform.Children.Select(c => c.GameObject.GetComponent<ShowImageOnButtons>()!).ToList();

        public void Dispose()
        {
            // Clears the static choice, so the next picker does not begin with this one's unit
            // type.
            GameManager.Reset();
            Save.Dispose();
        }
    }

    [Fact]
    public void Every_catalog_type_gets_a_button_in_its_class_panel_and_a_new_row_needs_no_code()
    {
        using (var p = new Picker(ordinary: 3, epic: 1))
        {
            Assert.Equal(new[] { "Character Id 0 Upgrade Id 0", "Character Id 2 Upgrade Id 0" }, p.Buttons(CharacterTypes.Melee).Select(b => b.GameObject.Name));
            Assert.Single(p.Buttons(CharacterTypes.Ranged));
            Assert.Single(p.Buttons(CharacterTypes.Epic));
        }

        using (var p = new Picker(ordinary: 4, epic: 1))
        {
            Assert.Equal(new[] { "Character Id 1 Upgrade Id 0", "Character Id 3 Upgrade Id 0" }, p.Buttons(CharacterTypes.Ranged).Select(b => b.GameObject.Name));
            Assert.Equal("40", p.Buttons(CharacterTypes.Ranged)[1].PriceTextBox!.Value);
            // The first epic id equals the number of ordinary types, 4 here. A button needs it
            // because epics have their own list in the save, which starts again at 0.
            Assert.Equal(4, p.Buttons(CharacterTypes.Epic)[0].EpicStartingIndex);
        }
    }

    [Fact]
    public void A_type_saved_at_level_two_shows_and_chooses_its_level_two_numbers()
    {
        using var p = new Picker(ordinary: 2, epic: 0, s => s.CharacterIDs[0].UpgradeID = 2);
        var b = p.Buttons(CharacterTypes.Melee)[0];
        Assert.Equal("12", b.PriceTextBox!.Value);
        b.Onclick();
        var game = GameManager.Instance;
        Assert.Equal((0, 2, 12), (game.characterId, game.UpgradeId, game.PriceOfObjectToInstantiate));
        // Must be the catalog's own entry for level 2, not merely one with equal numbers.
        Assert.Same(GameMeta.GetMetaList()[0].CharacterAttributes[2], game.MetaOfPlayer!.CharacterAttributes);
        Assert.True(p.Card.GameObject.ActiveSelf);
        // Damage, speed and health are shown divided by 100, so 2500 reads 25 and 350 reads 3.5,
        // while the delay appears as it is.
        Assert.Equal(("25", "3.5", "40", "1.5"), (p.Card.damage!.Value, p.Card.speed!.Value, p.Card.health!.Value, p.Card.damageRate!.Value));
    }

    [Fact]
    public void Pressing_two_buttons_moves_the_one_card_and_overwrites_the_choice()
    {
        using var p = new Picker(ordinary: 2, epic: 0);
        var first = p.Buttons(CharacterTypes.Melee)[0];
        var second = p.Buttons(CharacterTypes.Ranged)[0];
        first.Onclick();
        // There is one card for all buttons; it is moved under the pressed button instead of being
        // created again.
        Assert.Same(first.Transform, p.Card.Transform.Parent);
        second.Onclick();
        Assert.Same(second.Transform, p.Card.Transform.Parent);
        Assert.Equal(second.CardOffset, p.Card.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal((1, 20), (GameManager.Instance.characterId, GameManager.Instance.PriceOfObjectToInstantiate));
    }

    [Fact]
    public void A_locked_epic_shows_its_notice_under_the_button_and_chooses_nothing_until_unlocked()
    {
        using (var p = new Picker(ordinary: 1, epic: 1))
        {
            var epic = p.Buttons(CharacterTypes.Epic)[0];
            Assert.Equal(ShowImageOnButtons.LockedPrice, epic.PriceTextBox!.Value);
            // Opens the card and chooses type 0 first, so the locked press has a visible card to
            // hide and a choice to leave alone.
            p.Buttons(CharacterTypes.Melee)[0].Onclick();
            using var log = Log.Capture();
            epic.Onclick();
            Assert.False(p.Card.GameObject.ActiveSelf);
            Assert.True(p.Locked.ActiveSelf);
            Assert.Same(epic.Transform, p.Locked.Transform.Parent);
            Assert.Equal(new Vector2(0f, -280f), p.Locked.GetComponent<RectTransform>()!.AnchoredPosition);
            Assert.Contains(log.Entries, e => e.Message == ShowImageOnButtons.UnlockFirst);
            Assert.Equal(0, GameManager.Instance.characterId);
        }

        // Index 0 in the epic list is catalog type 1, because one ordinary type comes before it.
        // Its price is 10 times 2, so 20.
        using (var p = new Picker(ordinary: 1, epic: 1, s => s.EpicCharacters[0].Unlock = true))
        {
            var epic = p.Buttons(CharacterTypes.Epic)[0];
            Assert.Equal("20", epic.PriceTextBox!.Value);
            epic.Onclick();
            Assert.Equal((1, 0), (GameManager.Instance.characterId, GameManager.Instance.UpgradeId));
            Assert.False(p.Locked.ActiveSelf);
        }
    }

    [Fact]
    public void Class_tabs_show_one_panel_and_fixed_buttons_choose_the_saved_types_in_order()
    {
        using var p = new Picker(ordinary: 2, epic: 0, s => s.CharacterIDs[1].UpgradeID = 1);
        var tabs = new GameObject("Tabs").AddComponent<ArmySelection>();
        tabs.armyClass = p.Panels.Values.Select(v => v.GameObject).ToArray();
        tabs.ShowClass(p.Panels[CharacterTypes.Ranged].GameObject);
        // Ranged is first because its panel was added first, so only the first flag is true.
        Assert.Equal(new[] { true, false, false }, p.Panels.Values.Select(v => v.GameObject.ActiveSelf));

        var container = new GameObject("Fixed").AddComponent<ClassContainer>();
        container.specification = p.Card;
        var canvas = Ui.CreateCanvas().Transform;
        container.ClassButtons = new List<Button> { Ui.CreateButton("A", canvas, "A"), Ui.CreateButton("B", canvas, "B") };
        // Binds the buttons by position and therefore has to follow the assignment of the list.
        // The second button chooses type 1 at its saved level 1, which costs 20 plus 1.
        container.SetListener();
        container.ClassButtons[1].OnClick.Invoke();
        Assert.Equal((1, 1, 21), (GameManager.Instance.characterId, GameManager.Instance.UpgradeId, GameManager.Instance.PriceOfObjectToInstantiate));
    }
}
