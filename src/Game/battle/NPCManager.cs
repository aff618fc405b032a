using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>
/// The battle manager: registry of living units per team, target choice, battle start, the movement
/// step of every unit and the end-of-battle check.
/// </summary>
public sealed class NPCManager : Component
{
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
    public int TeamACount;
    public int TeamBCount;
    public int TeamATotal;
    public int TeamBTotal;

    // Scratch of the target choice, reused by every search (all on the main thread).
    private int[] candIndex = new int[64];
    private float[] candDist = new float[64];
    private int[] candAttackers = new int[64];
    private bool[] candBlocks = new bool[64];

    /// <summary>The live manager of the loaded battle scene, or null.</summary>
    public static NPCManager? Instance
    {
        get => instance.Exists() && instance.GameObject.Scene.IsLoaded ? instance : null;
        internal set => instance = value;
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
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

    /// <summary>Runs after every death, once the dying unit has left the registry.</summary>
    public void EndBattle(NPCBehaviour trans)
    {
        _ = trans;
    }

    // ---- target choice --------------------------------------------------------------------------

    /// <summary>Chooses the target of <paramref name="Attacker_NPC"/>; <paramref name="GetFromCurrentAttackers"/> is not used.</summary>
    public Transform? FindNearestNPC(NPCTeams Team, Transform Attacker_T, NPCBehaviour Attacker_NPC, bool GetFromCurrentAttackers = false)
    {
        _ = GetFromCurrentAttackers;
        var p = Attacker_T.Position;
        var player = IsPlayerNPC(Team);
        return SearchForTargetNPC(player ? TeamA_NPC : TeamB_NPC, player ? TeamB_NPC : TeamA_NPC, p, Attacker_NPC);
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
            candBlocks[live] = melee && IsAircraft(ai);
            minAttackers = Math.Min(minAttackers, ai.CurrentAttackers);
            live++;
        }

        var best = float.PositiveInfinity;
        Transform? result = null;
        var r = Math.Max(0, minAttackers);
        while (live > 0 && r <= n)
        {
            for (var k = 0; k < live; k++)
            {
                if (candAttackers[k] > r || !(candDist[k] < best))
                {
                    continue;
                }

                best = candDist[k];
                if (candBlocks[k])
                {
                    // An aircraft a melee unit cannot reach lowers the bar and ends the pass.
                    break;
                }

                var e = Targets_POI[candIndex[k]];
                result = Select(Attacker_NPC, e);
            }

            // Whatever is not below the best can never be chosen again.
            var kept = 0;
            minAttackers = int.MaxValue;
            for (var k = 0; k < live; k++)
            {
                if (candDist[k] < best)
                {
                    candIndex[kept] = candIndex[k];
                    candDist[kept] = candDist[k];
                    candAttackers[kept] = candAttackers[k];
                    candBlocks[kept] = candBlocks[k];
                    minAttackers = Math.Min(minAttackers, candAttackers[k]);
                    kept++;
                }
            }

            live = kept;

            // A pass that admits none of the enemies left changes nothing: skip to the first that does.
            // (After a pass broken by an aircraft, enemies behind it may be admitted already.)
            r = Math.Max(r + 1, minAttackers);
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
        searcher.AssignAttacker(e.AITransform, e.AI);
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
    }
}
