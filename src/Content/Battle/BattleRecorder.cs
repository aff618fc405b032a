using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Battle;

/// <summary>
/// Keeps the statistics of the battle its manager runs: what each side placed, lost and killed,
/// the damage and healing per unit type, and both sides' strength every simulated second.
/// It only listens and reads; the fight runs exactly as without it.
/// </summary>
public sealed class BattleRecorder : Component, IBattleObserver
{
    private const int StepsPerSample = 50;

    private readonly Dictionary<NPCBehaviour, NPCBehaviour> lastHitBy = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<NPCBehaviour> dead = new(ReferenceEqualityComparer.Instance);
    private NPCManager? manager;
    private long steps;

    public BattleStatistics Statistics { get; private set; } = new();

    /// <summary>True from the fight's start until one side is gone.</summary>
    public bool Recording { get; private set; }

    public bool Started { get; private set; }

    /// <summary>Raised at the fight's first physics step, before the first sample.</summary>
    public event Action? Began;

    /// <summary>Adds a recorder to the manager's object and makes it the battle's observer.</summary>
    public static BattleRecorder AddTo(NPCManager manager)
    {
        var recorder = manager.GameObject.AddComponent<BattleRecorder>();
        recorder.manager = manager;
        BattleObservers.Current = recorder;
        return recorder;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(BattleObservers.Current, this))
        {
            BattleObservers.Current = null;
        }
    }

    protected override void FixedUpdate()
    {
        if (manager == null)
        {
            return;
        }

        if (!Started)
        {
            if (GameManager.Instance.BattleStarted)
            {
                Begin();
            }

            return;
        }

        if (!Recording)
        {
            return;
        }

        steps++;
        if (manager.TeamACount == 0 || manager.TeamBCount == 0)
        {
            Finish();
        }
        else if (steps % StepsPerSample == 0)
        {
            Sample(steps * (double)Clock.FixedStep);
        }
    }

    /// <summary>Ends the record now (a run that stops before a side is gone).</summary>
    public void Finish()
    {
        if (!Recording)
        {
            return;
        }

        Recording = false;
        var seconds = steps * (double)Clock.FixedStep;
        if (Statistics.SampleTimes.Count == 0 || Statistics.SampleTimes[^1] < seconds)
        {
            Sample(seconds);
        }

        Statistics.Seconds = seconds;
        Statistics.TeamA.EndHealth = Statistics.TeamA.Health[^1];
        Statistics.TeamB.EndHealth = Statistics.TeamB.Health[^1];
    }

    private void Begin()
    {
        Started = true;
        Recording = true;
        steps = 0;
        Began?.Invoke();
        Statistics = new BattleStatistics();
        lastHitBy.Clear();
        dead.Clear();
        foreach (var (list, side) in new[] { (manager!.TeamA_NPC, Statistics.TeamA), (manager.TeamB_NPC, Statistics.TeamB) })
        {
            foreach (var entry in list)
            {
                side.Placed++;
                side.Type(entry.AI.CharacterId, TypeName).Placed++;
            }
        }

        Sample(0);
        Statistics.TeamA.StartHealth = Statistics.TeamA.Health[0];
        Statistics.TeamB.StartHealth = Statistics.TeamB.Health[0];
    }

    private void Sample(double seconds)
    {
        Statistics.SampleTimes.Add(seconds);
        Statistics.TeamA.Health.Add(HealthOf(manager!.TeamA_NPC));
        Statistics.TeamA.Units.Add(manager.TeamACount);
        Statistics.TeamB.Health.Add(HealthOf(manager.TeamB_NPC));
        Statistics.TeamB.Units.Add(manager.TeamBCount);
    }

    private static double HealthOf(List<NPCs> registry)
    {
        var sum = 0.0;
        foreach (var e in registry)
        {
            sum += e.AI.Health;
        }

        return sum;
    }

    // Blows and heals after the decision still count, as deaths do on the end panels.
    private bool Listening => Started && manager != null && ReferenceEquals(NPCManager.Instance, manager);

    // A body stays in the field for a while after its death and can still be hit or healed: that is not the battle's.
    public void Damaged(NPCBehaviour victim, NPCBehaviour? attacker, float amount, float healthLost)
    {
        if (!Listening || dead.Contains(victim))
        {
            return;
        }

        var victimA = victim.Team == NPCTeams.TeamA;
        var hurt = Statistics.Of(victimA);
        hurt.DamageTaken += healthLost;
        hurt.Type(victim.CharacterId, TypeName).DamageTaken += healthLost;

        // Damage is put down to the other side; to a unit type when the weapon named its unit.
        var known = attacker != null && attacker.Team != victim.Team;
        var dealer = Statistics.Of(!victimA);
        dealer.DamageDealt += amount;
        dealer.Type(known ? attacker!.CharacterId : UnitTypeStatistics.Unknown, TypeName).DamageDealt += amount;
        if (known)
        {
            lastHitBy[victim] = attacker!;
        }
    }

    public void Healed(NPCBehaviour unit, NPCBehaviour? healer, float amount)
    {
        if (!Listening || dead.Contains(unit))
        {
            return;
        }

        var side = Statistics.Of(unit.Team == NPCTeams.TeamA);
        side.HealingDone += amount;
        var known = healer != null && healer.Team == unit.Team;
        side.Type(known ? healer!.CharacterId : UnitTypeStatistics.Unknown, TypeName).HealingDone += amount;
    }

    public void Died(NPCBehaviour unit)
    {
        if (!Listening || !dead.Add(unit))
        {
            return;
        }

        var unitA = unit.Team == NPCTeams.TeamA;
        var side = Statistics.Of(unitA);
        side.Lost++;
        side.HealthLeftAtDeath += unit.Health;
        side.Type(unit.CharacterId, TypeName).Lost++;
        var enemy = Statistics.Of(!unitA);
        enemy.Kills++;
        var killer = lastHitBy.TryGetValue(unit, out var k) ? k.CharacterId : UnitTypeStatistics.Unknown;
        enemy.Type(killer, TypeName).Kills++;
        lastHitBy.Remove(unit);
    }

    private static string TypeName(int type)
    {
        var list = GameMeta.GetMetaList();
        return (uint)type < (uint)list.Count ? list[type].CharacterName : "Other";
    }
}
