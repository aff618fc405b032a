/*
 * Repeats one soak battle by its number, with the soak's own seed and time limit, and prints what
 * happens inside it. The work is done in a callback handed to BattleRun.Fight, which notes unit
 * states, reports units that drop below the ground and prints both armies at intervals of game
 * time. The variables declared before the call carry the callback's memory from one call to the
 * next. When the fight returns, the outcome is printed last.
 */
using System.Globalization;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;

namespace BattleSim.Bench;

/// <summary>One soak battle fought with a report of who still stands every so often: "soak-watch N [--every S]".</summary>
public static class SoakWatch
{
    public static int Run(string[] args)
    {
        if (args.Length == 0 || !int.TryParse(args[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            Console.Error.WriteLine("usage: soak-watch N [--every SECONDS]");
            return 2;
        }

        // The interval is read only when --every is the second argument and a value follows it;
        // otherwise it is 100 s of game time.
        var every = args.Length > 2 && args[1] == "--every" ? float.Parse(args[2], CultureInfo.InvariantCulture) : 100f;
        var battle = SoakBattle.Make(number);
        var next = every;
        var falls = 0;
        var seen = new HashSet<NPCBehaviour>();
        // The latest note for each unit, kept so that a fall can be printed with what the unit was
        // doing before it.
        var last = new Dictionary<NPCBehaviour, string>();
        var outcome = BattleRun.Fight(battle.Setup(), battle.Seed, SoakBench.MaxSeconds, host =>
        {
            if (NPCManager.Instance is { } mm)
            {
                foreach (var u in mm.TeamA_NPC.Concat(mm.TeamB_NPC))
                {
                    var p = u.AITransform.Position;
                    var ai = u.AI;
                    // seen.Add comes last, so a unit is marked only when it is really reported.
                    // Each unit gives one line at most, and five lines end the reports.
                    if (p.Y < -1f && falls < 5 && seen.Add(ai))
                    {
                        falls++;
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fall t={host.Runtime.Clock.GameTime:F1}: {ai.Team} type {ai.CharacterId} pos ({p.X:F1},{p.Y:F1},{p.Z:F1}) state {ai.NPC_State?.State} target {ai.TargetAI_T?.GameObject.Name} before: {(last.TryGetValue(ai, out var l) ? l : "?")}"));
                    }

                    // Comes after the fall check on purpose: refreshed first, the note would
                    // describe the fall itself. Notes are taken on frames 0, 25, 50 and so on, so
                    // they can lag the fall by some frames.
                    if (host.FramesRun % 25 == 0)
                    {
                        var t = ai.TargetAI_T;
                        // A unit without a target is noted with the target at (0,0,0).
                        var tp = t?.Position ?? default;
                        last[ai] = string.Create(CultureInfo.InvariantCulture, $"t={host.Runtime.Clock.GameTime:F1} pos ({p.X:F1},{p.Y:F1},{p.Z:F1}) state {ai.NPC_State?.State} target at ({tp.X:F1},{tp.Y:F1},{tp.Z:F1}) vel {ai.NPC_Mover?.MoveSpeed}");
                    }
                }
            }

            if (host.Runtime.Clock.GameTime >= next && NPCManager.Instance is { } m)
            {
                // Moves on from the planned time, not the current one, so a late frame does not
                // shift later reports: 100, 200, 300.
                next += every;
                Report(host, m);
            }
        });
        Console.WriteLine(outcome.Summary + string.Create(CultureInfo.InvariantCulture, $" after {outcome.SimulatedSeconds:F0} s"));
        return 0;
    }

    private static void Report(HeadlessHost host, NPCManager m)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={host.Runtime.Clock.GameTime:F0}: A {m.TeamACount}, B {m.TeamBCount}"));
        foreach (var (team, list) in new[] { ("A", m.TeamA_NPC), ("B", m.TeamB_NPC) })
        {
            // One entry per unit type with its count, such as "type 3 x12".
            var byKind = list.GroupBy(u => u.AI.CharacterId).Select(g => $"type {g.Key} x{g.Count()}");
            Console.WriteLine($"  {team}: {string.Join(", ", byKind)}");
            // Only the first six units of each list are detailed, which keeps a report short for
            // large armies.
            foreach (var u in list.Take(6))
            {
                var ai = u.AI;
                var p = u.AITransform.Position;
                var t = ai.TargetAI_T;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    {team} type {ai.CharacterId} lvl {ai.UpgradeId} hp {ai.Health:F0}/{ai.TotalHealth:F0} state {ai.NPC_State?.State} pos ({p.X:F1},{p.Y:F1},{p.Z:F1}) attackers {ai.CurrentAttackers} target {(t == null ? "none" : t.GameObject.Name)} dist {ai.distanceToTarget:F1}"));
            }
        }
    }
}
