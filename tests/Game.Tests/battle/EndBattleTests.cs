/*
 * Plays battles to their end by removing units by hand and reads what the manager reports. Field
 * builds a manager with its labels, panels, camera object and two armies of chosen size;
 * StartBattle then records the totals, and Dies takes a unit out and asks for the result. Figures
 * come straight from the manager, while Victory and Defeat read the label texts. Panels appear
 * only after a delay, so those tests also have to run the host.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.battle;

public class EndBattleTests
{
    /// <summary>
    /// Each test owns one Field and disposes of it, which also disposes of the temporary save
    /// folder.
    /// </summary>
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the folder exists before the
        /// game state is first touched.
        /// </summary>
        private readonly TempSaveFolder save = new();

        public Field(int a, int b, bool sandbox = false)
        {
            Host = new HeadlessHost();
            GameManager.Instance.Sandbox = sandbox;
            // Completed tasks count down from here, so TasksCompleted is 100 minus what is left.
            GameManager.Instance.Objectives = 100;
            Manager = Units.Manager();
            Manager.carrotATransform = new GameObject("carrotA").Transform;
            Manager.carrotATransform.Position = new Vector3(-50, 0, 0);
            Manager.carrotBTransform = new GameObject("carrotB").Transform;
            Manager.carrotBTransform.Position = new Vector3(50, 0, 0);
            Manager.camm = new GameObject("camm");
            // The camera object and both panels start switched off; finding one active later
            // proves that the battle's end turned it on.
            Manager.camm.SetActive(false);
            Manager.BattleCompleted = new GameObject("BattleCompleted");
            Manager.BattleCompleted.SetActive(false);
            Manager.BattleLoose = new GameObject("BattleLoose");
            Manager.BattleLoose.SetActive(false);
            Text Label(string name) => new GameObject(name).AddComponent<Text>();
            Manager.CompleteGameTotalTeamA = Label("c1");
            Manager.CompleteGameKilledTeamA = Label("c2");
            Manager.CompleteGameDeadTeamA = Label("c3");
            Manager.CompleteGameTotalTeamB = Label("c4");
            Manager.CompleteGameKilledTeamB = Label("c5");
            Manager.CompleteGameDeadTeamB = Label("c6");
            Manager.FailGameTotalTeamA = Label("f1");
            Manager.FailGameKilledTeamA = Label("f2");
            Manager.FailGameDeadTeamA = Label("f3");
            Manager.FailGameTotalTeamB = Label("f4");
            Manager.FailGameKilledTeamB = Label("f5");
            Manager.FailGameDeadTeamB = Label("f6");
            Manager.CurrentTeamA = Label("currentA");
            Manager.CurrentTeamB = Label("currentB");
            Manager.SandBoxWinText = Label("sandbox");
            for (var i = 0; i < a; i++)
            {
                A.Add(Units.Register(Manager, NPCTeams.TeamA, new Vector3(i * 100, 0, 0)));
            }

            for (var i = 0; i < b; i++)
            {
                // Units of a team stand 100 apart along x, and team B is 1000 away along z, so no
                // two units share a place.
                B.Add(Units.Register(Manager, NPCTeams.TeamB, new Vector3(i * 100, 0, 1000)));
            }
        }

        public HeadlessHost Host { get; }
        public NPCManager Manager { get; }
        public List<NPCBehaviour> A { get; } = new();
        public List<NPCBehaviour> B { get; } = new();

        /// <summary>How often the game state has heard of a completed task.</summary>
        public int TasksCompleted => 100 - GameManager.Instance.Objectives;

        /// <summary>
        /// Removal has to come first, because EndBattle judges by the units still listed. In the
        /// other order the last unit of a side would still count as alive and no result would
        /// follow.
        /// </summary>
        public void Dies(NPCBehaviour unit)
        {
            Manager.RemoveFromNPCList(unit.Team, unit, unit.Transform);
            Manager.EndBattle(unit);
        }

        /// <summary>
        /// The six numbers are total, killed and dead for team A, then the same for team B.
        /// </summary>
        public string Victory => string.Join(" ", new[] { Manager.CompleteGameTotalTeamA, Manager.CompleteGameKilledTeamA, Manager.CompleteGameDeadTeamA, Manager.CompleteGameTotalTeamB, Manager.CompleteGameKilledTeamB, Manager.CompleteGameDeadTeamB }.Select(t => t!.Value));

        public string Defeat => string.Join(" ", new[] { Manager.FailGameTotalTeamA, Manager.FailGameKilledTeamA, Manager.FailGameDeadTeamA, Manager.FailGameTotalTeamB, Manager.FailGameKilledTeamB, Manager.FailGameDeadTeamB }.Select(t => t!.Value));

        public string Figures
        {
            get
            {
                var f = Manager.Figures;
                return $"{f.TotalTeamA} {f.KilledTeamA} {f.DeadTeamA} {f.TotalTeamB} {f.KilledTeamB} {f.DeadTeamB}";
            }
        }

        public void Dispose() => save.Dispose();
    }

    [Fact]
    public void StartBattleStartsEveryUnitTeamAFirstAndRecordsTheTotals()
    {
        using var f = new Field(2, 2);
        f.Manager.StartBattle();
        Assert.True(GameManager.Instance.BattleStarted);
        Assert.Equal((2, 2), (f.Manager.TeamATotal, f.Manager.TeamBTotal));
        Assert.Equal(("2", "2"), (f.Manager.CurrentTeamA!.Value, f.Manager.CurrentTeamB!.Value));
        foreach (var u in f.A.Concat(f.B))
        {
            // No frame has run since StartBattle, so the call is still pending and can be seen
            // here.
            Assert.True(u.NPC_State!.IsInvoking("StartNPC"));
        }
    }

    /// <summary>
    /// One empty side is enough to refuse the fight: the total stays 0 although two units are
    /// registered, and those units are not started.
    /// </summary>
    [Fact]
    public void FightWithAnEmptySideChangesNothing()
    {
        using var f = new Field(2, 0);
        f.Manager.StartBattle();
        Assert.False(GameManager.Instance.BattleStarted);
        Assert.Equal(0, f.Manager.TeamATotal);
        Assert.False(f.A[0].NPC_State!.IsInvoking("StartNPC"));
    }

    [Fact]
    public void VictoryReportsMovesTheCameraAndShowsThePanelASecondLater()
    {
        using var f = new Field(3, 2);
        f.Manager.StartBattle();
        f.Dies(f.A[0]);
        f.Dies(f.B[0]);
        // Two against one are left, so neither death has decided anything yet.
        Assert.Equal(0, f.TasksCompleted);

        f.Dies(f.B[1]);
        Assert.Equal(1, f.TasksCompleted);
        Assert.Null(GameManager.Instance.Prefab_to_Instantiate);
        Assert.True(f.Manager.camm!.ActiveSelf);
        // Outside the sandbox the camera goes to the carrot of the side that fell, here B. In the
        // sandbox it goes to the winner's.
        Assert.Equal(new Vector3(50, 0, 0), f.Manager.camm.Transform.Position);
        // Team A had 3, killed 2 and lost 1; team B had 2, killed 1 and lost 2. One side's kills
        // are the other side's losses.
        Assert.Equal("3 2 1 2 1 2", f.Figures);
        Assert.Equal("3 2 1 2 1 2", f.Victory);
        Assert.Equal(("2", "0"), (f.Manager.CurrentTeamA!.Value, f.Manager.CurrentTeamB!.Value));
        // The checks at 0.9 s and 1.1 s enclose the one second delay of the panel.
        f.Host.RunSeconds(0.9f);
        Assert.False(f.Manager.BattleCompleted!.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Manager.BattleCompleted.ActiveSelf);
        Assert.False(f.Manager.BattleLoose!.ActiveSelf);

        // A later death of team A repeats the report without moving the camera.
        f.Manager.camm.Transform.Position = Vector3.Zero;
        // Team B is still empty, so this death reports again and counts as a second task. The
        // camera was moved to zero by hand, so a second move would show.
        f.Dies(f.A[1]);
        Assert.Equal(2, f.TasksCompleted);
        Assert.Equal(Vector3.Zero, f.Manager.camm.Transform.Position);
        Assert.Equal("3 2 2 2 2 2", f.Figures);
        Assert.Equal("3 2 2 2 2 2", f.Victory);
        Assert.Equal("     ", f.Defeat); // the defeat labels were never written
    }

    [Fact]
    public void OutsideSandboxBothPanelsShowWhenTeamAFallsFirstThenTeamB()
    {
        using var f = new Field(1, 1);
        f.Manager.StartBattle();
        f.Dies(f.A[0]);
        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
        // The single loss appears twice, as A's dead and as B's killed; A has killed nobody yet.
        Assert.Equal("1 0 1 1 1 0", f.Defeat);
        Assert.Equal(new Vector3(-50, 0, 0), f.Manager.camm!.Transform.Position);
        f.Dies(f.B[0]);
        // Only the victory counts as a task; the defeat before it left the number at 0.
        Assert.Equal(1, f.TasksCompleted);
        f.Host.RunSeconds(1.1f);
        Assert.True(f.Manager.BattleLoose!.ActiveSelf);
        Assert.True(f.Manager.BattleCompleted!.ActiveSelf);
    }

    /// <summary>
    /// Gems go from 5 to 15 when B falls and to 25 when A falls, since each result is paid
    /// separately.
    /// </summary>
    [Fact]
    public void SandboxPaysTenGemsPerResultAndALaterDeathTurnsAWinIntoADraw()
    {
        using var f = new Field(1, 1, sandbox: true);
        SaveData.Instance.Gems = 5;
        using var log = Log.Capture();
        f.Manager.StartBattle();
        f.Dies(f.B[0]);
        Assert.Equal(15, SaveData.Instance.Gems);
        Assert.True(log.Contains(LogLevel.Info, "TEAmAwin"));
        Assert.Equal("A获胜", f.Manager.SandBoxWinText!.Value);
        Assert.Equal(new Vector3(-50, 0, 0), f.Manager.camm!.Transform.Position);
        f.Dies(f.A[0]);
        Assert.Equal(25, SaveData.Instance.Gems);
        Assert.True(log.Contains(LogLevel.Info, "DRAW"));
        Assert.Equal("平局", f.Manager.SandBoxWinText.Value);
        Assert.Equal(2, f.TasksCompleted);
        // With both sides at zero the result is a draw, so A's death must not be taken for a win
        // by B.
        Assert.False(log.Contains(LogLevel.Info, "TeamBWin"));
        Assert.Equal("1 1 1 1 1 1", f.Victory);
    }

    [Fact]
    public void SandboxWinOfTeamBSaysSoAndWatchesCarrotB()
    {
        using var f = new Field(1, 2, sandbox: true);
        f.Manager.StartBattle();
        f.Dies(f.A[0]);
        Assert.Equal("B获胜", f.Manager.SandBoxWinText!.Value);
        Assert.Equal(new Vector3(50, 0, 0), f.Manager.camm!.Transform.Position);
    }

    [Fact]
    public void FightRefusedShowsThePopUpForTwoSeconds()
    {
        using var f = new Field(1, 0);
        var popUp = new GameObject("popup");
        popUp.Transform.LocalScale = Vector3.Zero;
        popUp.SetActive(false);
        // The message has to be the first child, because that is where the text is looked up.
        new GameObject("message", popUp.Transform).AddComponent<Text>();
        f.Manager.info = new BattleSim.Game.flow.PopUpInfo { PopUp = popUp, Text = "Place both armies" };
        f.Manager.StartBattle();
        Assert.True(popUp.ActiveSelf);
        Assert.Equal("Place both armies", popUp.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        // The scale is full after 1.01 s, already shrinking at 2.51 s and back to zero by 3.11 s.
        // The pop-up then stays active and is hidden by its scale alone.
        f.Host.RunSeconds(1.01f);
        Assert.Equal(1f, popUp.Transform.LocalScale.X, 3);
        f.Host.RunSeconds(1.5f);
        Assert.True(popUp.Transform.LocalScale.X < 1f);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0f, popUp.Transform.LocalScale.X, 3);
        Assert.True(popUp.ActiveSelf);
    }
}
