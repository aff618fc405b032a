using BattleSim.Content.Battle;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes.Play;

/// <summary>
/// Makes the playable battle reproducible and rewatchable: the scene runs in lockstep, and when the
/// fight starts the battle's random source is reseeded with the battle's seed and the placement is
/// noted. Rewatch opens the scene again, puts the same units on the same cells in the same order
/// through the ordinary placement, and presses fight once they stand.
/// </summary>
public sealed class GamePlayReplay : Component, IRewatchable
{
    private static Pending? pending;

    private NPCManager manager = null!;
    private NPCSpawner spawner = null!;
    private Pending? replaying;
    private readonly Dictionary<NPCBehaviour, double> placedAt = new(ReferenceEqualityComparer.Instance);
    private int next;
    private double lastTime;

    /// <summary>Game seconds from the scene's start to the frame the fight started in (negative before); a rewatch starts at the same moment.</summary>
    public double StartTime { get; private set; } = -1;

    public int Seed { get; private set; }

    public BattleStatistics? Original => replaying?.Original;

    /// <summary>Team A's and team B's units as they stood when the fight started (registry order).</summary>
    public IReadOnlyList<PlacementText> PlacedA { get; private set; } = Array.Empty<PlacementText>();

    public IReadOnlyList<PlacementText> PlacedB { get; private set; } = Array.Empty<PlacementText>();

    /// <summary>Game time of the frame each unit of <see cref="PlacedA"/> and <see cref="PlacedB"/> was put down in.</summary>
    public IReadOnlyList<double> TimesA { get; private set; } = Array.Empty<double>();

    public IReadOnlyList<double> TimesB { get; private set; } = Array.Empty<double>();

    public BattleRecorder? Recorder { get; private set; }

    public static GamePlayReplay AddTo(NPCManager manager, NPCSpawner spawner)
    {
        var replay = manager.GameObject.AddComponent<GamePlayReplay>();
        replay.manager = manager;
        replay.spawner = spawner;
        replay.Recorder = manager.GetComponent<BattleRecorder>();
        var game = GameManager.Instance;
        if (pending is { } p && p.Level == game.CurrentLevel && p.Sandbox == game.Sandbox)
        {
            replay.replaying = p;
            replay.Seed = p.Seed;
        }
        else
        {
            replay.Seed = GameRandom.Cosmetic.Range(1, int.MaxValue);
        }

        pending = null;
        if (replay.Recorder != null)
        {
            replay.Recorder.Began += replay.FightStarted;
        }

        return replay;
    }

    // The runtime's clock runs on across scenes: times here count from the scene's start.
    private double sceneStart = -1;

    private double Now => Time.ElapsedPrecise - sceneStart;

    protected override void Awake()
    {
        Time.Lockstep = BattleReplay.FrameTime;
        sceneStart = Time.ElapsedPrecise;
    }

    protected override void OnDestroy() => Time.Lockstep = 0f;

    protected override void Update()
    {
        if (replaying == null)
        {
            return;
        }

        // Each unit goes down at the moment it went down in the original, the fight starts when the original's did.
        var now = Now;
        var queue = replaying.Queue;
        if (next < queue.Count && queue[next].Time <= now + 1e-9)
        {
            var game = GameManager.Instance;
            var chosen = (game.Prefab_to_Instantiate, game.MetaOfPlayer, game.characterId, game.PriceOfObjectToInstantiate, game.UpgradeId);
            while (next < queue.Count && queue[next].Time <= now + 1e-9)
            {
                Place(queue[next].Unit, queue[next].TeamA);
                next++;
            }

            (game.Prefab_to_Instantiate, game.MetaOfPlayer, game.characterId, game.PriceOfObjectToInstantiate, game.UpgradeId) = chosen;
        }
        else if (next >= queue.Count && !GameManager.Instance.BattleStarted && now >= replaying.StartTime - 1e-9)
        {
            manager.StartBattle();
        }
    }

    protected override void LateUpdate()
    {
        var now = Now;
        if (!GameManager.Instance.BattleStarted)
        {
            // A unit registers the frame after it was put down.
            foreach (var list in new[] { manager.TeamA_NPC, manager.TeamB_NPC })
            {
                foreach (var e in list)
                {
                    placedAt.TryAdd(e.AI, lastTime);
                }
            }
        }
        else if (StartTime < 0)
        {
            StartTime = now;
        }

        lastTime = now;
    }

    /// <summary>Opens this battle again with its placement and seed.</summary>
    public void Rewatch()
    {
        var game = GameManager.Instance;
        var queue = PlacedA.Select((u, i) => (TimesA[i], true, u)).ToList();
        if (game.Sandbox)
        {
            queue.AddRange(PlacedB.Select((u, i) => (TimesB[i], false, u)));
        }

        // In the order they went down; a stable sort keeps the registry order of one frame.
        var ordered = queue.Select((q, i) => (q, i)).OrderBy(x => x.q.Item1).ThenBy(x => x.i).Select(x => new Step(x.q.Item1, x.q.Item2, x.q.u)).ToList();
        pending = new Pending(game.CurrentLevel, game.Sandbox, ordered, Seed, StartTime, Recorder?.Statistics);
        Time.TimeScale = 1f;
        SceneManager.ReloadActiveScene();
    }

    private void FightStarted()
    {
        GameRandom.Reseed(Seed);
        PlacedA = PlacementSnapshot.Of(manager.TeamA_NPC, manager.GridA!.Transform);
        PlacedB = PlacementSnapshot.Of(manager.TeamB_NPC, manager.GridB!.Transform);
        TimesA = manager.TeamA_NPC.Select(e => placedAt.GetValueOrDefault(e.AI)).ToList();
        TimesB = manager.TeamB_NPC.Select(e => placedAt.GetValueOrDefault(e.AI)).ToList();
    }

    private void Place(PlacementText u, bool teamA)
    {
        var card = GameObject.FindObjectOfType<ShowSpecificationOfArmyMan>(includeInactive: true);
        card?.ShowSpecification(u.CharacterID, u.UpgradeID);
        var cells = (teamA ? manager.GridA : manager.GridB)!.Transform;
        spawner.HandlePointer(cells.GetChild(u.Cell).GameObject, pressed: true);
        spawner.Release();
    }

    private sealed record Step(double Time, bool TeamA, PlacementText Unit);

    private sealed record Pending(int Level, bool Sandbox, List<Step> Queue, int Seed, double StartTime, BattleStatistics? Original);
}
