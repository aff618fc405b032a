/*
 * Drives the placement tools through the clipboard inside a headless battle scene, checking both
 * the message they show and the armies that result. Each test opens its own fixture first, because
 * Tools looks the component up in the loaded scene on each access. Actions are followed by a few
 * frames before their results are read. One test takes an army code into sandbox and back out; the
 * other pastes under a campaign budget, then starts, awaits and interrupts an odds estimate.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes.Play;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Play;

public class PlacementToolsTests
{
    private static PlacementTools Tools => GameObject.FindObjectOfType<PlacementTools>()!;

    /// <summary>
    /// The third value is fixed at 0, so the comparisons below also require the tools to give 0
    /// there for each unit.
    /// </summary>
    private static List<PlacementText> Units(params (int Cell, int Type)[] units) => units.Select(u => new PlacementText(u.Cell, u.Type, 0)).ToList();

    [Fact]
    public void ACodePastedInSandboxPlacesBothSidesAndCopiesBackTheSame()
    {
        using var play = new PlacementToolsFixture(sandbox: true);
        var grid = PlacementTools.CampaignGrid;
        var a = Units((5, 0), (11, 1), (17, 0));
        var b = Units((0, 2), (6, 0));
        Clipboard.Text = ArmyCode.Encode(a, b, grid.Rows, grid.CellsPerRow);
        Tools.Paste();
        play.Host.RunFrames(2);
        Assert.Equal("Placed 5 of 5 units from the code.", Tools.Message);
        Assert.Equal((3, 2), (play.Manager.TeamACount, play.Manager.TeamBCount));
        var (onA, onB) = Tools.Current();
        // Both sides are sorted by cell, so the order in which the tools list units does not
        // matter.
        Assert.Equal(a.OrderBy(u => u.Cell), onA.OrderBy(u => u.Cell));
        Assert.Equal(b.OrderBy(u => u.Cell), onB.OrderBy(u => u.Cell));

        // A damaged code changes nothing.
        var code = ArmyCode.Encode(Units((1, 0)), null, grid.Rows, grid.CellsPerRow);
        // Swaps the next-to-last character: 'A' becomes 'B' and anything else becomes 'A', so the
        // code surely differs while its length stays the same.
        Clipboard.Text = code[..^2] + (code[^2] == 'A' ? "B" : "A") + code[^1];
        Tools.Paste();
        play.Host.RunFrames(2);
        Assert.StartsWith("Paste refused: the army code is damaged", Tools.Message);
        Assert.Equal((3, 2), (play.Manager.TeamACount, play.Manager.TeamBCount));

        // Emptied first, so a successful decode can only come from what Copy wrote.
        Clipboard.Text = string.Empty;
        Tools.Copy();
        Assert.True(ArmyCode.TryDecode(Clipboard.Text, grid.Rows, grid.CellsPerRow, out var copied, out _));
        Assert.Equal(a.OrderBy(u => u.Cell), copied.TeamA!.OrderBy(u => u.Cell));
        Assert.Equal(b.OrderBy(u => u.Cell), copied.TeamB!.OrderBy(u => u.Cell));
    }

    [Fact]
    public void OddsOfACampaignSetUpArriveAndAChangeStopsThem()
    {
        using var play = new PlacementToolsFixture(sandbox: false);
        var grid = PlacementTools.CampaignGrid;

        // Level 1's cash buys four swordsmen; the code asks for five, so one is refused by the budget.
        Clipboard.Text = ArmyCode.Encode(Units((5, 0), (11, 0), (17, 0), (23, 0), (29, 0)), null, grid.Rows, grid.CellsPerRow);
        Tools.Paste();
        play.Host.RunFrames(2);
        Assert.Equal("Placed 4 of 5 units from the code (1 did not fit the cash or the unit cap).", Tools.Message);

        Tools.StartOdds();
        Assert.True(Tools.Estimating);
        // The runs go in other processes: the frames go on meanwhile, as in the window.
        for (var i = 0; i < 6000 && Tools.Estimating; i++)
        {
            play.Host.RunFrames(1);
            // The sleep gives the outside processes real time; 6000 turns of 10 ms bound the wait
            // at about a minute.
            Thread.Sleep(10);
        }

        Assert.False(Tools.Estimating, "the estimate did not arrive within a minute");
        // Only the 32 runs are fixed; the results themselves may vary.
        Assert.Matches(@"^Team A wins \d+% \(\d+ of 32\) · draws \d+ · average length [\d.]+ s · average losses A [\d.]+, B [\d.]+$", Tools.Message);

        // Removing a unit while the runs go stops them.
        Tools.StartOdds();
        play.Host.RunFrames(1);
        // Cell 5 was the first in the pasted code, so the press lands on an occupied cell.
        play.Spawner.HandlePointer(play.Manager.GridA!.Transform.GetChild(5).GameObject, pressed: true);
        play.Spawner.Release();
        play.Host.RunFrames(3);
        Assert.False(Tools.Estimating);
        Assert.Equal("Odds stopped: the armies changed. Press Odds again.", Tools.Message);
    }

    /// <summary>
    /// Pins the level to 1, so a test chooses only between sandbox and campaign.
    /// </summary>
    private sealed class PlacementToolsFixture : IDisposable
    {
        private readonly PlayFixture play;

        public PlacementToolsFixture(bool sandbox) => play = new PlayFixture(level: 1, sandbox: sandbox);

        public BattleSim.Platform.Hosting.HeadlessHost Host => play.Host;

        public BattleSim.Game.battle.NPCManager Manager => play.Manager;

        public NPCSpawner Spawner => play.Spawner;

        public void Dispose() => play.Dispose();
    }
}
