using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.battle;

public class EndBattleTests
{
    private sealed class Field : IDisposable
    {
        private readonly TempSaveFolder save = new();

        public Field(int a, int b, bool sandbox = false)
        {
            Host = new HeadlessHost();
            GameManager.Instance.Sandbox = sandbox;
            GameManager.Instance.Objectives = 100;
            Manager = Units.Manager();
            Manager.carrotATransform = new GameObject("carrotA").Transform;
            Manager.carrotATransform.Position = new Vector3(-50, 0, 0);
            Manager.carrotBTransform = new GameObject("carrotB").Transform;
            Manager.carrotBTransform.Position = new Vector3(50, 0, 0);
            Manager.camm = new GameObject("camm");
            Manager.camm.SetActive(false);
            Manager.BattleCompleted = new GameObject("BattleCompleted");
            Manager.BattleCompleted.SetActive(false);
            Manager.BattleLoose = new GameObject("BattleLoose");
            Manager.BattleLoose.SetActive(false);
            for (var i = 0; i < a; i++)
            {
                A.Add(Units.Register(Manager, NPCTeams.TeamA, new Vector3(i * 100, 0, 0)));
            }

            for (var i = 0; i < b; i++)
            {
                B.Add(Units.Register(Manager, NPCTeams.TeamB, new Vector3(i * 100, 0, 1000)));
            }
        }

        public HeadlessHost Host { get; }
        public NPCManager Manager { get; }
        public List<NPCBehaviour> A { get; } = new();
        public List<NPCBehaviour> B { get; } = new();

        /// <summary>How often the game state has heard of a completed task.</summary>
        public int TasksCompleted => 100 - GameManager.Instance.Objectives;

        public void Dies(NPCBehaviour unit)
        {
            Manager.RemoveFromNPCList(unit.Team, unit, unit.Transform);
            Manager.EndBattle(unit);
        }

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
        foreach (var u in f.A.Concat(f.B))
        {
            Assert.True(u.NPC_State!.IsInvoking("StartNPC"));
        }
    }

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
        Assert.Equal(0, f.TasksCompleted);

        f.Dies(f.B[1]);
        Assert.Equal(1, f.TasksCompleted);
        Assert.Null(GameManager.Instance.Prefab_to_Instantiate);
        Assert.True(f.Manager.camm!.ActiveSelf);
        Assert.Equal(new Vector3(50, 0, 0), f.Manager.camm.Transform.Position);
        Assert.Equal("3 2 1 2 1 2", f.Figures);
        f.Host.RunSeconds(0.9f);
        Assert.False(f.Manager.BattleCompleted!.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Manager.BattleCompleted.ActiveSelf);
        Assert.False(f.Manager.BattleLoose!.ActiveSelf);

        // A later death of team A repeats the report without moving the camera.
        f.Manager.camm.Transform.Position = Vector3.Zero;
        f.Dies(f.A[1]);
        Assert.Equal(2, f.TasksCompleted);
        Assert.Equal(Vector3.Zero, f.Manager.camm.Transform.Position);
        Assert.Equal("3 2 2 2 2 2", f.Figures);
    }

    [Fact]
    public void OutsideSandboxBothPanelsShowWhenTeamAFallsFirstThenTeamB()
    {
        using var f = new Field(1, 1);
        f.Manager.StartBattle();
        f.Dies(f.A[0]);
        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
        Assert.Equal(new Vector3(-50, 0, 0), f.Manager.camm!.Transform.Position);
        f.Dies(f.B[0]);
        Assert.Equal(1, f.TasksCompleted);
        f.Host.RunSeconds(1.1f);
        Assert.True(f.Manager.BattleLoose!.ActiveSelf);
        Assert.True(f.Manager.BattleCompleted!.ActiveSelf);
    }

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
        Assert.Equal(new Vector3(-50, 0, 0), f.Manager.camm!.Transform.Position);
        f.Dies(f.A[0]);
        Assert.Equal(25, SaveData.Instance.Gems);
        Assert.True(log.Contains(LogLevel.Info, "DRAW"));
        Assert.Equal(2, f.TasksCompleted);
        Assert.False(log.Contains(LogLevel.Info, "TeamBWin"));
    }
}
