using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Battle;

/// <summary>Runs a battle field headless, frame by frame, until one side is gone or time runs out.</summary>
public static class BattleRun
{
    public const string SceneName = "Simulation";

    /// <summary>Frame length of a simulation: one physics step per frame.</summary>
    public const float FrameTime = 0.02f;

    private const int MaxWorkerThreads = 8;

    /// <summary>
    /// Smaller battles fight on one thread: waking the workers each step costs more than they share. Side by
    /// side, one thread was ahead at 1000 and 1400 units, even at 1700, and behind at 2000 on a loaded machine.
    /// </summary>
    private const int ThreadsFromUnits = 1600;

    /// <summary>Builds the field in a fresh headless runtime seeded with <paramref name="seed"/> and fights it out.</summary>
    /// <param name="threads">Physics threads; 0 picks one for a battle under 1600 units, else up to eight (runs side by side each want one).</param>
    /// <param name="cancel">Ends the run early (Ctrl+C) with the figures reached so far.</param>
    public static BattleOutcome Fight(BattleSetup setup, int seed, float maxSeconds, Action<HeadlessHost>? everyFrame = null, int threads = 0, CancellationToken cancel = default)
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost(FrameTime, seed);

        // Same results on any number of threads (the solver is deterministic). Big battles do not
        // split well over more workers; extra ones only spin against the frame loop.
        var units = setup.ArmyA.Count + setup.ArmyB.Count;
        var workers = threads > 0 ? threads
            : units < ThreadsFromUnits ? 1
            : Math.Min(Environment.ProcessorCount, MaxWorkerThreads);
        Physics.MultiThreaded = workers > 1;
        Physics.WorkerThreads = workers;
        BattleDirector? director = null;
        SceneManager.Register(SceneName, _ => director = BattleField.Build(setup));
        host.LoadScene(SceneName);
        return Until(host, director!, maxSeconds, everyFrame, cancel);
    }

    /// <summary>Steps <paramref name="host"/> until the director's battle is decided or has run <paramref name="maxSeconds"/>.</summary>
    public static BattleOutcome Until(HeadlessHost host, BattleDirector director, float maxSeconds, Action<HeadlessHost>? everyFrame = null, CancellationToken cancel = default)
    {
        var manager = director.Manager!;
        var startBy = director.Setup.StartDelay + 1f;
        while (true)
        {
            host.RunFrames(1);
            everyFrame?.Invoke(host);
            var now = host.Runtime.Clock.GameTime;
            if (director.StartedAt < 0)
            {
                if (cancel.IsCancellationRequested)
                {
                    return new BattleOutcome(BattleOutcome.Interrupted, manager.TeamACount, 0, manager.TeamBCount, 0, 0, 0) { Reason = "stopped before the fight began" };
                }

                if (now > startBy)
                {
                    return new BattleOutcome(BattleOutcome.NotStarted, manager.TeamACount, 0, manager.TeamBCount, 0, 0, 0);
                }

                continue;
            }

            var elapsed = now - director.StartedAt;
            var decided = manager.TeamACount == 0 || manager.TeamBCount == 0;
            var stopped = !decided && cancel.IsCancellationRequested;
            if (decided || stopped || elapsed >= maxSeconds)
            {
                director.Recorder?.Finish();
                var winner = stopped ? BattleOutcome.Interrupted
                    : !decided ? BattleOutcome.Timeout
                    : manager.TeamACount == manager.TeamBCount ? BattleOutcome.Draw
                    : manager.TeamACount == 0 ? BattleOutcome.TeamB : BattleOutcome.TeamA;
                return new BattleOutcome(
                    winner,
                    manager.TeamATotal,
                    manager.TeamATotal - manager.TeamACount,
                    manager.TeamBTotal,
                    manager.TeamBTotal - manager.TeamBCount,
                    elapsed,
                    host.Runtime.TotalPhysicsSteps - director.StepsAtStart)
                {
                    Reason = decided ? string.Empty : WhyUndecided(manager, stopped),
                    Statistics = director.Recorder?.Statistics ?? new BattleStatistics(),
                };
            }
        }
    }

    /// <summary>What still stands when a run stops undecided: healers cannot end a battle on their own.</summary>
    internal static string WhyUndecided(NPCManager manager, bool stopped)
    {
        var healersA = OnlyHealers(manager.TeamA_NPC);
        var healersB = OnlyHealers(manager.TeamB_NPC);
        if (healersA || healersB)
        {
            return healersA && healersB ? "only healers left on both sides"
                : "only healers left on " + (healersA ? BattleOutcome.TeamA : BattleOutcome.TeamB);
        }

        var left = $"{manager.TeamACount} {Units(manager.TeamACount)} of TeamA and {manager.TeamBCount} of TeamB still fighting";
        return stopped ? "stopped with " + left : left;
    }

    internal static bool OnlyHealers(List<NPCs> registry)
    {
        if (registry.Count == 0)
        {
            return false;
        }

        foreach (var unit in registry)
        {
            if (unit.AI.GetComponent<NPCHealer>() == null)
            {
                return false;
            }
        }

        return true;
    }

    private static string Units(int n) => n == 1 ? "unit" : "units";
}
