/*
 * Plays level 1 through the interface, from placing to the result dialog. Three swordsmen are
 * dragged onto the grid and the fight is started; from then on the placement panels must be hidden
 * and further placing must change nothing. The test then runs until a result dialog opens and
 * opens the statistics from it. Shown decides whether a panel can be seen, taking faded parents
 * into account.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Levels;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Play;

public class GamePlayFightTests
{
    [Fact]
    public void Once_the_fight_starts_the_armies_are_fixed_the_placement_panels_go_and_one_result_shows()
    {
        using var f = new PlayFixture(level: 1);
        // Gives the camera time to reach its starting place, since clicks and drags are aimed at
        // screen points computed from the view.
        f.Host.RunSeconds(4f);
        f.Click(f.ScreenOf("Character Id 0 Upgrade Id 0"));
        var cells = new[] { 4, 5, 6 }.Select(row => CampaignLevels.CellA(row, 0)).ToArray();
        f.Drag(cells.Select(f.ScreenOfCellA).ToArray());
        // In a campaign level the price text shows the cash still left, not the amount spent: 10
        // remains after three swordsmen, and 3 of the 4 places are taken.
        Assert.Equal(("10", "3/4"), (f.Spawner.TeamA_Price!.Value, f.Spawner.TeamA_Members!.Value));
        Assert.True(Shown(GameObject.Find("FullPanel")!) && Shown(GameObject.Find("LevelInfo")!));

        f.Click(f.ScreenOf("Fight"));
        Assert.True(GameManager.Instance.BattleStarted);
        Assert.False(Shown(GameObject.Find("FullPanel")!), "the budget stays up in the fight");
        Assert.False(Shown(GameObject.Find("LevelInfo")!), "the placing hint stays up in the fight");
        Assert.True(Shown(GameObject.Find("Pause")!));

        // Presses over an occupied cell and drags over free ones, by the mouse and straight in.
        var grid = f.Manager.GridA!.Transform;
        f.Click(f.ScreenOfCellA(cells[1]));
        f.Drag(f.ScreenOfCellA(CampaignLevels.CellA(4, 1)), f.ScreenOfCellA(CampaignLevels.CellA(5, 1)));
        // Calls the spawner directly as well, so the lock must hold in the spawner itself and not
        // only in the mouse handling.
        f.Spawner.HandlePointer(grid.GetChild(cells[0]).GameObject, pressed: true);
        f.Spawner.HandlePointer(grid.GetChild(CampaignLevels.CellA(6, 1)).GameObject, pressed: true);
        f.Spawner.Release();
        // Cash, member text, placed count and the manager's army must all be as they were before
        // the fight; a press on an occupied cell must not remove its unit either.
        Assert.Equal(("10", "3/4", 3, 3), (f.Spawner.TeamA_Price.Value, f.Spawner.TeamA_Members.Value, f.Spawner.CountA, f.Manager.TeamACount));
        Assert.All(cells, c => Assert.True(grid.GetChild(c).GameObject.GetComponent<CellInfo>()!.GetBoolOccupied()));

        var d = f.Controller.Game_Elements;
        // Allows up to 7200 frames for either outcome, as the winner does not matter here.
        Assert.True(f.Host.RunUntil(() => d.LevelComplete!.ActiveSelf || d.LevelFailed!.ActiveSelf, 60 * 120), "no result dialog");
        f.Host.RunSeconds(3f);
        Assert.All(GameObject.FindObjectsOfType<ResultReveal>(includeInactive: true), r => Assert.False(r.GameObject.ActiveInHierarchy));

        // The fight's statistics open from the level dialog, above it.
        var statistics = GameObject.FindObjectOfType<StatisticsDialog>(includeInactive: true)!;
        Assert.False(statistics.GameObject.ActiveSelf);
        // The next click is sent through f.Input, so that input has to be the installed one.
        BattleSim.Platform.Input.InputService.Install(f.Host.Runtime, f.Input);
        f.Click(f.ScreenOf("Statistics"));
        Assert.True(statistics.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An active object can still be invisible, because a PanelGroup with Alpha 0 hides what is
    /// under it. The walk therefore goes from the object up to the root, and one such group on the
    /// way is enough; objects without a group are passed over.
    /// </summary>
    private static bool Shown(GameObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PanelGroup>() is { Alpha: <= 0f })
            {
                return false;
            }
        }

        return true;
    }
}
