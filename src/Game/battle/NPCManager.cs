using System.Collections;
using System.Globalization;
using System.Numerics;
using BattleSim.Game.flow;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Hosting;
using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.battle;

/// <summary>
/// The battle manager: registry of living units per team, target choice, battle start, the movement
/// step of every unit and the end-of-battle check.
/// </summary>
public sealed partial class NPCManager : Component
{
    /// <summary>A material per unit family, kept with the manager.</summary>
    public sealed class NPCMaterials
    {
        public NPCTypes Type;
        public Material? NPCMaterial;
    }

    /// <summary>Every effect and projectile of the battle is spawned from and returned to this pool.</summary>
    public const string ProjectilesPool = "Projectiles";

    private static NPCManager? instance;

    public Transform? carrotATransform;
    public Transform? carrotBTransform;
    public bool forMainMenu;
    public Template? offsetPoint;
    public Transform? PoolManager;
    public List<NPCs> TeamA_NPC = new();
    public List<NPCs> TeamB_NPC = new();
    public List<NPCStateManager?> TeamA_NPCManager = new();
    public List<NPCStateManager?> TeamB_NPCManager = new();
    public NPCMaterials[] TeamAMaterials = Array.Empty<NPCMaterials>();
    public NPCMaterials[] TeamBMaterials = Array.Empty<NPCMaterials>();
    public int TeamACount;
    public int TeamBCount;
    public ActiveDeactiveBattleStarted? Reference;
    public GameObject? GridA;
    public GameObject? GridB;
    public GameObject? BattleCompleted;
    public GameObject? BattleLoose;
    public GameObject? camm;
    public GameObject? Pause;
    public int TeamATotal;
    public int TeamBTotal;
    public Text? CompleteGameTotalTeamA;
    public Text? CompleteGameKilledTeamA;
    public Text? CompleteGameDeadTeamA;
    public Text? CompleteGameTotalTeamB;
    public Text? CompleteGameKilledTeamB;
    public Text? CompleteGameDeadTeamB;
    public Text? FailGameTotalTeamA;
    public Text? FailGameKilledTeamA;
    public Text? FailGameDeadTeamA;
    public Text? FailGameTotalTeamB;
    public Text? FailGameKilledTeamB;
    public Text? FailGameDeadTeamB;
    public Text? SandBoxWinText;
    public GameObject? Play;
    public AudioSource? Source;
    public AudioSource? NormalGameplay;
    public AudioSource? FightGameplay;
    public Text? CurrentTeamA;
    public Text? CurrentTeamB;
    public PopUpInfo info = new();
    public GameObject? HudSystem;
    public AudioClip[] MeleeClips = Array.Empty<AudioClip>();
    public CameraMovement? CamMove;
    public Transform? Center;
    public Template? Qabar;
    public float Rows;
    public float Columns;
    public float CellOffset;
    public float CellOffsetZ;
    public Template? Cell;
    public Material? TeamAM1;
    public Material? TeamAM2;
    public GameObject? ParentA;
    public GameObject? ParentB;

    // Scratch of the target choice, reused by every search (all on the main thread).
    private int[] candIndex = new int[64];
    private float[] candDist = new float[64];
    private int[] candAttackers = new int[64];
    private bool[] candBlocks = new bool[64];
    private int[] candOrder = new int[64];
    private int[] candLeft = new int[64];
    private int[] candKept = new int[64];
    private int[] runStart = new int[64];
    private float[] runBar = new float[64];
    private long[] candPicks = new long[64];

    /// <summary>The live manager of the loaded battle scene, or null.</summary>
    public static NPCManager? Instance
    {
        get => instance.Exists() && instance.GameObject.Scene.IsLoaded ? instance : null;
        internal set => instance = value;
    }

    protected override void Awake()
    {
        Application.TargetFrameRate = 300;
        Application.VSync = false;
        if (Instance == null)
        {
            instance = this;
        }
    }

    /// <summary>Battle-scene preparation: grids, panels and, outside sandbox mode, the level's army.</summary>
    protected override void Start()
    {
        if (forMainMenu)
        {
            return;
        }

        var game = GameManager.Instance;
        game.BattleStarted = false;
        if (GridA != null && GridB != null)
        {
            if (ParentA != null)
            {
                GenerateGrid(ParentA.Transform, false, TeamAM1, TeamAM2);
            }

            if (ParentB != null)
            {
                GenerateGrid(ParentB.Transform, false, TeamAM1, TeamAM2);
            }
        }

        if (!game.Sandbox)
        {
            GridB?.SetActive(false);
            placement.LevelManager.Instance?.InstantiateLevel();
        }

        Reference?.HideBattlePanel(false);
    }

    /// <summary>Every physics step of the battle: each registered unit's movement step.</summary>
    protected override void FixedUpdate()
    {
        if (!GameManager.Instance.BattleStarted)
        {
            return;
        }

        for (var i = 0; i < TeamACount; i++)
        {
            TeamA_NPC[i].AI.NPC_Mover?.FixedUpdateMe();
        }

        for (var i = 0; i < TeamBCount; i++)
        {
            TeamB_NPC[i].AI.NPC_Mover?.FixedUpdateMe();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---- registry -------------------------------------------------------------------------------

    public void AddToNPCList(NPCTeams Team, NPCBehaviour AI, Transform Self)
    {
        var player = IsPlayerNPC(Team);
        var managers = player ? TeamA_NPCManager : TeamB_NPCManager;
        var registry = player ? TeamA_NPC : TeamB_NPC;
        managers.Add(Self.GameObject.GetComponent<NPCStateManager>());
        registry.Add(new NPCs(AI, Self));
        if (player)
        {
            TeamACount++;
        }
        else
        {
            TeamBCount++;
        }
    }

    public void RemoveFromNPCList(NPCTeams Team, NPCBehaviour AI, Transform? Self)
    {
        _ = Self;
        var player = IsPlayerNPC(Team);
        var managers = player ? TeamA_NPCManager : TeamB_NPCManager;
        var registry = player ? TeamA_NPC : TeamB_NPC;
        for (var i = 0; i < registry.Count; i++)
        {
            if (registry[i].AI.ID == AI.ID)
            {
                managers.RemoveAt(i);
                registry.RemoveAt(i);
                if (player)
                {
                    TeamACount--;
                }
                else
                {
                    TeamBCount--;
                }
            }
        }
    }

    public bool IsPlayerNPC(NPCTeams Team) => IsPlayerTeam(Team);

    /// <summary>True exactly for the player's side; also usable where no manager is loaded.</summary>
    public static bool IsPlayerTeam(NPCTeams Team) => Team == NPCTeams.TeamA;

    // ---- end of battle --------------------------------------------------------------------------

    /// <summary>A random hit sound for vehicle attacks; none when the scene gives none.</summary>
    public AudioClip? GetRandomClip() =>
        MeleeClips.Length == 0 ? null : MeleeClips[GameRandom.Cosmetic.Range(0, MeleeClips.Length)];

    // ---- battle start ---------------------------------------------------------------------------

    /// <summary>The fight control: refuses with a pop-up while a side is empty.</summary>
    public void StartBattle()
    {
        if (TeamA_NPCManager.Count == 0 || TeamB_NPCManager.Count == 0)
        {
            info.ScaleUp(2f);
            return;
        }

        SetText(CurrentTeamA, TeamACount);
        SetText(CurrentTeamB, TeamBCount);
        StartBattleForMainMenu();
        var game = GameManager.Instance;
        game.BattleStarted = true;
        NormalGameplay?.Stop();
        FightGameplay?.Play();
        GridA?.SetActive(false);
        GridB?.SetActive(false);
        Pause?.SetActive(true);
        Reference?.HideBattlePanel(true);
        if (CamMove != null)
        {
            CamMove.Enabled = true;
        }

        // The placement camera hands over to the battle cameras.
        if (placement.PlacementCamera.Instance is { } placementCamera)
        {
            placementCamera.Enabled = false;
            placementCamera.Group?.SetVisible(false);
        }

        TeamATotal = TeamACount;
        TeamBTotal = TeamBCount;
        game.isPlacing = false;
        HudSystem?.SetActive(false);
    }

    /// <summary>Starts every registered unit's state machine, team A first.</summary>
    public void StartBattleForMainMenu()
    {
        foreach (var sm in TeamA_NPCManager)
        {
            sm?.StartBattle();
        }

        foreach (var sm in TeamB_NPCManager)
        {
            sm?.StartBattle();
        }
    }

    // ---- end of battle --------------------------------------------------------------------------

    /// <summary>
    /// Runs after every death, once the dying unit has left the registry. Nothing marks the battle
    /// over: every later death repeats whichever outcome the counts give.
    /// </summary>
    public void EndBattle(NPCBehaviour trans)
    {
        BattleObservers.Current?.Died(trans);
        SetText(CurrentTeamA, TeamACount);
        SetText(CurrentTeamB, TeamBCount);
        var game = GameManager.Instance;
        if (game.Sandbox)
        {
            if (TeamACount != 0 && TeamBCount != 0)
            {
                return;
            }

            game.Prefab_to_Instantiate = null;
            game.TaskComplete();
            SaveData.Instance.Gems += 10;
            StartCoroutine(FadeActive(BattleCompleted, 1f));
            ShowFigures(victory: true);
            if (TeamACount == TeamBCount)
            {
                Log.Info("DRAW");
                SetSandBoxWinText("平局");
            }
            else if (TeamACount == 0)
            {
                Log.Info("TeamBWin");
                SetSandBoxWinText("B获胜");
                ActivateActionCam(carrotBTransform);
            }
            else
            {
                Log.Info("TEAmAwin");
                SetSandBoxWinText("A获胜");
                ActivateActionCam(carrotATransform);
            }

            return;
        }

        if (TeamBCount == 0)
        {
            game.Prefab_to_Instantiate = null;
            game.TaskComplete();
            if (trans.Team == NPCTeams.TeamB)
            {
                ActivateActionCam(carrotBTransform);
            }

            StartCoroutine(FadeActive(BattleCompleted, 1f));
            ShowFigures(victory: true);
        }
        else if (TeamACount == 0)
        {
            game.Prefab_to_Instantiate = null;
            game.GameLoose(1);
            if (trans.Team == NPCTeams.TeamA)
            {
                ActivateActionCam(carrotATransform);
            }

            StartCoroutine(FadeActive(BattleLoose, 1f));
            ShowFigures(victory: false);
        }
    }

    /// <summary>The six figures of the end panels as they stand now.</summary>
    public EndBattleFigures Figures => EndBattleFigures.Of(TeamATotal, TeamACount, TeamBTotal, TeamBCount);

    /// <summary>Shows <paramref name="obj"/> after <paramref name="time"/> seconds.</summary>
    public IEnumerator FadeActive(GameObject? obj, float time)
    {
        yield return new WaitForSeconds(time);
        obj?.SetActive(true);
    }

    /// <summary>Shows the action camera rig at the target and hands it the target.</summary>
    public void ActivateActionCam(Transform? Target)
    {
        if (camm == null || Target == null)
        {
            return;
        }

        camm.SetActive(true);
        camm.Transform.Position = Target.Position;
        camm.GetComponentInChildren<ActionCamera>()?.SetTarget(Target);
    }

    public void MoveOut() => info.MoveOut();

    public void MoveIn() => info.MoveIn();

    private void ShowFigures(bool victory)
    {
        var f = Figures;
        SetText(victory ? CompleteGameTotalTeamA : FailGameTotalTeamA, f.TotalTeamA);
        SetText(victory ? CompleteGameKilledTeamA : FailGameKilledTeamA, f.KilledTeamA);
        SetText(victory ? CompleteGameDeadTeamA : FailGameDeadTeamA, f.DeadTeamA);
        SetText(victory ? CompleteGameTotalTeamB : FailGameTotalTeamB, f.TotalTeamB);
        SetText(victory ? CompleteGameKilledTeamB : FailGameKilledTeamB, f.KilledTeamB);
        SetText(victory ? CompleteGameDeadTeamB : FailGameDeadTeamB, f.DeadTeamB);
    }

    private void SetSandBoxWinText(string text)
    {
        if (SandBoxWinText != null)
        {
            SandBoxWinText.Value = text;
        }
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- placement grid -------------------------------------------------------------------------

    /// <summary>
    /// Builds one placement grid under <paramref name="parent"/>: rows along local x, cells along
    /// local z, a checkerboard of the two materials. Counters advance by repeated float addition.
    /// </summary>
    public void GenerateGrid(Transform parent, bool isPlayer, Material? M1, Material? M2)
    {
        _ = isPlayer;
        var onePlane = placement.NPCSpawner.Instance?.Placing == placement.NPCSpawner.PlacingType.OnePlane;
        placement.GridBuilder.Build(parent, Rows, Columns, CellOffset, CellOffsetZ, Cell, M1, M2, deactivate: onePlane);
    }

    // ---- target choice --------------------------------------------------------------------------

    /// <summary>Chooses the target of <paramref name="Attacker_NPC"/>; <paramref name="GetFromCurrentAttackers"/> is not used.</summary>
    public Transform? FindNearestNPC(NPCTeams Team, Transform Attacker_T, NPCBehaviour Attacker_NPC, bool GetFromCurrentAttackers = false)
    {
        _ = GetFromCurrentAttackers;
        var p = Attacker_T.Position;
        var player = IsPlayerNPC(Team);
        var t0 = FramePhases.Start();
        var result = SearchForTargetNPC(player ? TeamA_NPC : TeamB_NPC, player ? TeamB_NPC : TeamA_NPC, p, Attacker_NPC);
        FramePhases.Stop("    target searches", t0);
        return result;
    }

    /// <summary>
    /// The nearest enemy by squared distance in passes r = 0..N that admit enemies with at most r
    /// recorded attackers, writing the searcher's target and bookkeeping at every improvement.
    /// Same result and side effects as walking all N + 1 passes over every enemy, but each distance
    /// is measured once and a pass only looks at enemies that can still improve on the best so far.
    /// </summary>
    public Transform? SearchForTargetNPC(List<NPCs> Attackers, List<NPCs> Targets_POI, Vector3 CurrentPos, NPCBehaviour Attacker_NPC)
    {
        var n = Attackers.Count;
        var m = Targets_POI.Count;
        var melee = Attacker_NPC.NPC_Weapon != null && Attacker_NPC.NPC_Weapon.Weapon == NPCWeapons.MELEE;
        EnsureScratch(m);

        // Distances are measured once: nothing a search writes moves a unit or changes an enemy's counter,
        // unless the searcher itself is listed among its enemies (then its own counter moves; walk literally).
        var live = 0;
        var minAttackers = int.MaxValue;
        if (m >= ScanInSharesFrom && BattleSim.Platform.Hosting.Workers.Awake)
        {
            if (!ScanInShares(Targets_POI, CurrentPos, Attacker_NPC, n, out live, out minAttackers))
            {
                return SearchPassByPass(Attackers, Targets_POI, CurrentPos, Attacker_NPC);
            }
        }
        else
        {
            for (var i = 0; i < m; i++)
            {
                var e = Targets_POI[i];
                if (!e.AITransform.Exists())
                {
                    continue;
                }

                var ai = e.AI;
                if (ReferenceEquals(ai, Attacker_NPC))
                {
                    return SearchPassByPass(Attackers, Targets_POI, CurrentPos, Attacker_NPC);
                }

                if (!ai.Exists() || ai.CurrentAttackers > n)
                {
                    continue;
                }

                var d = Vector3.DistanceSquared(CurrentPos, e.AITransform.Position);
                if (!(d < float.PositiveInfinity))
                {
                    continue;
                }

                candIndex[live] = i;
                candDist[live] = d;
                candAttackers[live] = ai.CurrentAttackers;
                minAttackers = Math.Min(minAttackers, ai.CurrentAttackers);
                live++;
            }
        }

        return live == 0 ? null : ChooseInPasses(Targets_POI, Attacker_NPC, melee, live, minAttackers, n + 1);
    }

    /// <summary>
    /// The passes over the measured candidates (in enemy order). Pass r only changes anything through
    /// candidates with exactly r attackers (lower ones are all beaten by then), unless an aircraft ended
    /// an earlier pass: those behind it go on to the next one.
    /// </summary>
    private Transform? ChooseInPasses(List<NPCs> Targets_POI, NPCBehaviour Attacker_NPC, bool melee, int live, int minAttackers, int passes)
    {
        // Counters below zero are admitted from the first pass on, like zero.
        var first = Math.Max(0, minAttackers);
        var last = first;
        for (var k = 0; k < live; k++)
        {
            last = Math.Max(last, candAttackers[k]);
        }

        var runs = last - first + 1;
        if (runStart.Length < runs + 1)
        {
            runStart = new int[Math.Max(runs + 1, runStart.Length * 2)];
            runBar = new float[runStart.Length];
        }

        var picks = FindPicks(live, first, runs);

        // An aircraft only changes the passes when a melee searcher would pick it (it ends the pass
        // instead): passes that pick none go as if there were no aircraft at all.
        if (melee)
        {
            for (var p = 0; p < picks; p++)
            {
                if (IsAircraft(Targets_POI[candIndex[PickedCandidate(p)]].AI))
                {
                    for (var k = 0; k < live; k++)
                    {
                        candBlocks[k] = IsAircraft(Targets_POI[candIndex[k]].AI);
                    }

                    return ChooseRunByRun(Targets_POI, Attacker_NPC, live, first, runs, passes);
                }
            }
        }

        Transform? result = null;
        for (var p = 0; p < picks; p++)
        {
            result = Select(Attacker_NPC, Targets_POI[candIndex[PickedCandidate(p)]]);
        }

        return result;
    }

    /// <summary>
    /// The picks of the passes with no aircraft in the way, in the passes' order. Pass r starts from the
    /// nearest of all lower counters, and picks, in enemy order, each candidate with r attackers nearer
    /// than that and than every one before it in the pass; all of them are found in one walk.
    /// </summary>
    private int FindPicks(int live, int first, int runs)
    {
        var bar = runBar;
        Array.Fill(bar, float.PositiveInfinity, 0, runs);
        for (var k = 0; k < live; k++)
        {
            var j = Math.Max(candAttackers[k], first) - first;
            bar[j] = Math.Min(bar[j], candDist[k]);
        }

        var below = float.PositiveInfinity;
        for (var j = 0; j < runs; j++)
        {
            var nearest = bar[j];
            bar[j] = below;
            below = Math.Min(below, nearest);
        }

        var picks = 0;
        for (var k = 0; k < live; k++)
        {
            var j = Math.Max(candAttackers[k], first) - first;
            if (candDist[k] < bar[j])
            {
                bar[j] = candDist[k];
                candPicks[picks++] = ((long)j << 32) | (uint)k;
            }
        }

        Array.Sort(candPicks, 0, picks);
        return picks;
    }

    private int PickedCandidate(int p) => (int)(candPicks[p] & 0xFFFFFFFF);

    /// <summary>The next of this run (from <paramref name="a"/>) and the leftovers (from <paramref name="b"/>) in enemy order.</summary>
    private int NextInEnemyOrder(ref int a, int aEnd, ref int b, int left) =>
        b >= left || (a < aEnd && candOrder[a] < candLeft[b]) ? candOrder[a++] : candLeft[b++];

    /// <summary>
    /// With aircraft: the candidates are sorted once into runs by attackers, keeping their order, and each
    /// pass walks its run merged with what an aircraft left over.
    /// </summary>
    private Transform? ChooseRunByRun(List<NPCs> Targets_POI, NPCBehaviour Attacker_NPC, int live, int first, int runs, int passes)
    {
        Array.Clear(runStart, 0, runs + 1);
        for (var k = 0; k < live; k++)
        {
            runStart[Math.Max(candAttackers[k], first) - first + 1]++;
        }

        for (var j = 0; j < runs; j++)
        {
            runStart[j + 1] += runStart[j];
        }

        // Fill each run in order; runStart[j] ends up where run j + 1 starts, so shift back after.
        for (var k = 0; k < live; k++)
        {
            candOrder[runStart[Math.Max(candAttackers[k], first) - first]++] = k;
        }

        for (var j = runs; j > 0; j--)
        {
            runStart[j] = runStart[j - 1];
        }

        runStart[0] = 0;

        var best = float.PositiveInfinity;
        Transform? result = null;
        // Passes go on to the last one (r = N) while an aircraft left candidates over.
        var left = 0;
        for (var j = 0; first + j < passes; j++)
        {
            if (j >= runs && left == 0)
            {
                break;
            }

            var a = j < runs ? runStart[j] : 0;
            var aEnd = j < runs ? runStart[j + 1] : 0;
            if (a == aEnd && left == 0)
            {
                continue;
            }

            // Walk the leftovers and this run together in enemy order (candidates are numbered in that order).
            var b = 0;
            var broke = false;
            while (a < aEnd || b < left)
            {
                var k = NextInEnemyOrder(ref a, aEnd, ref b, left);
                if (!(candDist[k] < best))
                {
                    continue;
                }

                best = candDist[k];
                if (candBlocks[k])
                {
                    // An aircraft a melee unit cannot reach lowers the bar and ends the pass.
                    broke = true;
                    break;
                }

                result = Select(Attacker_NPC, Targets_POI[candIndex[k]]);
            }

            // Only candidates behind an aircraft that ended the pass can still be chosen in a later one.
            var kept = 0;
            if (broke)
            {
                while (a < aEnd || b < left)
                {
                    var k = NextInEnemyOrder(ref a, aEnd, ref b, left);
                    if (candDist[k] < best)
                    {
                        candKept[kept++] = k;
                    }
                }

                (candLeft, candKept) = (candKept, candLeft);
            }

            left = kept;
        }

        return result;
    }

    private Transform? SearchPassByPass(List<NPCs> Attackers, List<NPCs> Targets_POI, Vector3 CurrentPos, NPCBehaviour Attacker_NPC)
    {
        var best = float.PositiveInfinity;
        Transform? result = null;
        var melee = Attacker_NPC.NPC_Weapon != null && Attacker_NPC.NPC_Weapon.Weapon == NPCWeapons.MELEE;
        for (var r = 0; r <= Attackers.Count; r++)
        {
            for (var i = 0; i < Targets_POI.Count; i++)
            {
                var e = Targets_POI[i];
                if (!e.AITransform.Exists())
                {
                    continue;
                }

                var d = Vector3.DistanceSquared(CurrentPos, e.AITransform.Position);
                if (!(d < best) || e.AI.CurrentAttackers > r || !e.AI.Exists())
                {
                    continue;
                }

                if (melee && IsAircraft(e.AI))
                {
                    best = d;
                    break;
                }

                result = Select(Attacker_NPC, e);
                best = d;
            }
        }

        return result;
    }

    private static Transform Select(NPCBehaviour searcher, NPCs e)
    {
        searcher.TargetAI_B = e.AI;
        searcher.TargetAI_T = e.AITransform;
        searcher.AssignAttacker(e);
        return e.AITransform;
    }

    private static bool IsAircraft(NPCBehaviour ai)
    {
        var type = ai.NPC_BehaviourType;
        return type != null && type.Type is NPCTypes.AirWithContinueFire or NPCTypes.AirWithStaticFire;
    }

    private void EnsureScratch(int m)
    {
        if (candIndex.Length >= m)
        {
            return;
        }

        var size = Math.Max(m, candIndex.Length * 2);
        candIndex = new int[size];
        candDist = new float[size];
        candAttackers = new int[size];
        candBlocks = new bool[size];
        candOrder = new int[size];
        candLeft = new int[size];
        candKept = new int[size];
        candPicks = new long[size];
    }
}
