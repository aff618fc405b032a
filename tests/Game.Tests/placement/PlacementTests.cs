/*
 * Plays through the buying phase: units are placed and removed by dragging over cells, and cash,
 * member labels, occupied cells and caps are checked. Each test builds a PlacementFixture with the
 * cash and caps it needs, usually picks a type with Choose and then calls Drag; the pop-up test
 * also calls HandlePointer itself, to count single frames. Expected amounts follow from the
 * fixture's prices: Soldier 40, Kamikaze 5, Free 0, Tank 30 or 50 by level. Outside sandbox mode
 * the money label counts down from the cash, in sandbox mode it counts up from zero.
 */
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using static BattleSim.Game.Tests.placement.PlacementFixture;

namespace BattleSim.Game.Tests.placement;

public class PlacementTests
{
    [Fact]
    public void A_level_starts_with_its_full_cash_and_cap_and_hides_team_Bs_labels()
    {
        using var f = new PlacementFixture(cash: 100, cap: 3);
        Assert.Equal(("100", "0/3"), (f.Cash, f.Members));
        Assert.False(f.Spawner.TeamB_Price!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Placing_spends_the_price_and_removing_refunds_it()
    {
        using var f = new PlacementFixture(cash: 100, cap: 5);
        Choose(Soldier);
        f.Drag(f.CellA(0));
        Assert.Equal(("60", "1/5"), (f.Cash, f.Members));
        f.Drag(f.CellA(1));
        Assert.Equal("20", f.Cash);
        // Two soldiers took 80 of the 100 coins, and the 20 left do not cover a third. The refusal
        // must leave cash, count and cell as they were.
        f.Drag(f.CellA(2));
        Assert.Equal(("20", "2/5"), (f.Cash, f.Members));
        Assert.False(f.CellA(2).GetComponent<CellInfo>()!.GetBoolOccupied());

        f.Host.RunFrames(1);
        f.Drag(f.CellA(0));
        Assert.Equal(("60", "1/5"), (f.Cash, f.Members));
        // The labels are checked right after the drag, but the manager's list only after another
        // frame, which gives the removed unit time to leave it.
        f.Host.RunFrames(1);
        Assert.Single(f.Manager.TeamA_NPC);
    }

    [Theory]
    [InlineData(0, Free, 0)] // no cash: even a free unit is refused
    [InlineData(1, Free, 3)] // one coin admits free units up to the cap
    [InlineData(100, Tank, 3)] // the cap of 3 holds whatever the cash
    [InlineData(89, Soldier, 2)] // 89 buys two at 40, not a third
    [InlineData(80, Soldier, 2)] // exactly two
    public void Cash_and_unit_cap_at_their_edges(int cash, int type, int placed)
    {
        using var f = new PlacementFixture(cash: cash, cap: 3);
        Choose(type);
        // Five cells are tried against a cap of 3, so either the cash or the cap has to stop the
        // drag.
        f.Drag(f.CellA(0), f.CellA(1), f.CellA(2), f.CellA(3), f.CellA(4));
        Assert.Equal(placed, f.Spawner.CountA);
        // Count and cells must agree; a refused unit that still marked its cell would show up
        // here.
        Assert.Equal(placed, f.Occupied(f.Manager.GridA!.Transform));
    }

    [Fact]
    public void At_the_cap_removing_one_unit_allows_one_more()
    {
        using var f = new PlacementFixture(cash: 1000, cap: 3);
        Choose(Tank);
        f.Drag(f.CellA(0), f.CellA(1), f.CellA(2), f.CellA(3));
        Assert.Equal("3/3", f.Members);
        f.Drag(f.CellA(1));
        f.Drag(f.CellA(3));
        // Three tanks at 30 leave 910. Removing one gives 940, and the new one brings it back to
        // 910, so the fourth cell of the first drag cost nothing.
        Assert.Equal(("910", "3/3"), (f.Cash, f.Members));
        Assert.True(f.CellA(3).GetComponent<CellInfo>()!.GetBoolOccupied());
    }

    [Fact]
    public void A_drag_that_starts_on_a_unit_only_removes_and_one_that_starts_free_only_places()
    {
        using var f = new PlacementFixture(cash: 1000, cap: 10);
        Choose(Tank);
        f.Drag(f.CellA(0), f.CellA(2));
        // Starts on the unit in cell 0, so it removes 0 and 2 and passes over the free cells 1 and
        // 3.
        f.Drag(f.CellA(0), f.CellA(1), f.CellA(2), f.CellA(3));
        Assert.Equal(0, f.Spawner.CountA);
        Assert.Equal(("1000", "0/10"), (f.Cash, f.Members));
        f.Drag(f.CellA(1), f.CellA(2));
        // Starts on the free cell 3, so it adds 3 and 4 and leaves the units on 1 and 2 alone.
        f.Drag(f.CellA(3), f.CellA(1), f.CellA(4), f.CellA(2));
        Assert.Equal(4, f.Spawner.CountA);
        Assert.Equal("4/10", f.Members);
    }

    [Fact]
    public void Units_take_the_chosen_level_numbers_and_two_and_a_half_times_the_health()
    {
        using var f = new PlacementFixture(cash: 1000, cap: 10);
        Choose(Tank, 1);
        f.Drag(f.CellA(4));
        var unit = f.CellA(4).GetComponent<CellInfo>()!.GetObjectOccupied()!;
        var ai = unit.GetComponent<NPCBehaviour>()!;
        // Health is the catalog's 20 × 2.5 = 50; the price of this level is also 50, but the two
        // are unrelated.
        Assert.Equal(("Tank", NPCTeams.TeamA, 50f, Tank, 1), (unit.Name, ai.Team, ai.Health, ai.CharacterId, ai.UpgradeId));
        Assert.Equal("950", f.Cash);
        Assert.Equal(f.CellA(4).Transform.Position, unit.Transform.Position);
    }

    [Fact]
    public void Sandbox_fills_both_sides_and_each_money_label_sums_its_prices()
    {
        using var f = new PlacementFixture(sandbox: true, cap: 4);
        Assert.Equal(("0", "0/4", "0", "0/4"), (f.Cash, f.Members, f.Spawner.TeamB_Price!.Value, f.Spawner.TeamB_Members!.Value));
        Assert.Equal(NPCSpawner.SandboxInstruction, "沙盒模式");
        Choose(Tank, 0);
        f.Drag(f.CellB(0));
        Choose(Tank, 1);
        f.Drag(f.CellB(1));
        Choose(Soldier);
        f.Drag(f.CellA(0), f.CellA(1), f.CellA(2), f.CellA(3), f.CellA(4));
        // Side B holds one tank of each level, 30 + 50 = 80. Side A holds four soldiers, 4 × 40 =
        // 160, the fifth being refused by the cap of 4.
        Assert.Equal(("80", "2/4"), (f.Spawner.TeamB_Price.Value, f.Spawner.TeamB_Members.Value));
        Assert.Equal(("160", "4/4"), (f.Cash, f.Members));
        // Soldier is still the chosen type, yet the label drops by 50, from 80 to 30: a removal
        // takes off the price of the unit on the cell, not of the current choice.
        f.Drag(f.CellB(1));
        Assert.Equal(("30", "1/4"), (f.Spawner.TeamB_Price.Value, f.Spawner.TeamB_Members.Value));
        var b = f.CellB(0).GetComponent<CellInfo>()!.GetObjectOccupied()!.GetComponent<NPCBehaviour>()!;
        Assert.Equal(NPCTeams.TeamB, b.Team);
    }

    [Fact]
    public void Team_B_cells_outside_sandbox_mode_refuse_and_log()
    {
        using var f = new PlacementFixture(cash: 100);
        using var log = Log.Capture();
        Choose(Soldier);
        f.Drag(f.CellB(0));
        Assert.Equal(0, f.Spawner.CountB);
        // The refusal uses the NoPrefabError text even though a unit has been chosen, and the
        // whole message must match.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == NPCSpawner.NoPrefabError);
    }

    [Fact]
    public void The_kamikaze_cap_refuses_and_tells_the_player_every_sixteenth_refused_frame()
    {
        using var f = new PlacementFixture(cash: 1000, cap: 10, kamikazeCap: 2);
        Choose(Kamikaze);
        f.Drag(f.CellA(0), f.CellA(1));
        Assert.Equal(2, f.Spawner.MeleePlacedA);
        var popUp = f.Spawner.Info.PopUp!;
        popUp.SetActive(false);
        f.Spawner.HandlePointer(f.CellA(2), pressed: true);
        // The press above is refused frame 1 and this loop adds 2 to 15, so the pop-up must still
        // be hidden afterwards. The next call is the sixteenth.
        for (var frame = 2; frame <= 15; frame++)
        {
            f.Spawner.HandlePointer(f.CellA(2), pressed: false);
        }

        Assert.False(popUp.ActiveSelf);
        f.Spawner.HandlePointer(f.CellA(2), pressed: false);
        Assert.True(popUp.ActiveSelf);
        f.Spawner.Release();
        Assert.Equal(2, f.Spawner.CountA);

        // Another type is not capped; taking a kamikaze off makes room for one more.
        Choose(Soldier);
        f.Drag(f.CellA(3));
        Choose(Kamikaze);
        // The press lands on an occupied cell and removes its kamikaze, leaving one kamikaze and
        // one soldier. The next drag makes it two and one, three units in all.
        f.Drag(f.CellA(0));
        Assert.Equal(1, f.Spawner.MeleePlacedA);
        f.Drag(f.CellA(4));
        Assert.Equal((2, 3), (f.Spawner.MeleePlacedA, f.Spawner.CountA));
    }

    [Fact]
    public void Nothing_is_placed_once_the_battle_has_started_or_while_the_card_holds_the_pointer()
    {
        using var f = new PlacementFixture(cash: 1000, cap: 10);
        Choose(Tank);
        // The first toggle stands for the start of the battle and the second undoes it. With the
        // prefab then set to null, the last drag tests that condition alone.
        f.Spawner.ToggleUI();
        f.Drag(f.CellA(0));
        Assert.Equal(0, f.Spawner.CountA);
        f.Spawner.ToggleUI();
        GameManager.Instance.Prefab_to_Instantiate = null;
        f.Drag(f.CellA(0));
        Assert.Equal(0, f.Spawner.CountA);
    }
}
