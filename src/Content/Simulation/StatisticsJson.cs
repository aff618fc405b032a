/*
 * Projects a battle's statistics into nested anonymous objects, with Of shaping the whole battle
 * and calling Team once per side. The property names are what the JSON writer sees, so renaming
 * one changes the output.
 */
using BattleSim.Content.Battle;

namespace BattleSim.Content.Simulation;

/// <summary>The statistics of a battle as plain objects for the JSON writer.</summary>
public static class StatisticsJson
{
    /// <summary>
    /// Select is deferred: the sample times are read and rounded when the writer enumerates them,
    /// so the statistics must stay unchanged until then.
    /// </summary>
    public static object Of(BattleStatistics s) => new
    {
        sampleSeconds = BattleStatistics.SampleSeconds,
        seconds = Math.Round(s.Seconds, 3),
        sampleTimes = s.SampleTimes.Select(t => Math.Round(t, 3)),
        teamA = Team(s.TeamA),
        teamB = Team(s.TeamB),
    };

    /// <summary>
    /// Amounts keep two decimals while counts pass as they are; Math.Round sends midpoints to the
    /// even digit, so 0.125 becomes 0.12.
    /// </summary>
    private static object Team(TeamStatistics t) => new
    {
        placed = t.Placed,
        lost = t.Lost,
        kills = t.Kills,
        damageDealt = Math.Round(t.DamageDealt, 2),
        damageTaken = Math.Round(t.DamageTaken, 2),
        healingDone = Math.Round(t.HealingDone, 2),
        healthLeftAtDeath = Math.Round(t.HealthLeftAtDeath, 2),
        startHealth = Math.Round(t.StartHealth, 2),
        endHealth = Math.Round(t.EndHealth, 2),
        health = t.Health.Select(h => Math.Round(h, 2)),
        units = t.Units,
        types = t.Types.Select(u => new
        {
            type = u.Type,
            name = u.Name,
            placed = u.Placed,
            lost = u.Lost,
            kills = u.Kills,
            damageDealt = Math.Round(u.DamageDealt, 2),
            damageTaken = Math.Round(u.DamageTaken, 2),
            healingDone = Math.Round(u.HealingDone, 2),
        }),
    };
}
