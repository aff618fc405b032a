using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BattleSim.Content;
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Simulation;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Bench;

/// <summary>
/// A headless battle of 250 ranged and 250 melee units against 500 melee, fought to its end; then
/// the bytes a projectile launch allocates once the pool is warm, per shooting weapon.
/// </summary>
public static class RangedBattleBench
{
    private static readonly string[] Shooters = { RangedUnits.Archer, RangedUnits.Musketeer, RangedUnits.Mage, RangedUnits.VolleyGunner, RangedUnits.Catapult };

    public static int Run(string[] args)
    {
        _ = args;
        ContentRegistry.RegisterAll();
        var setup = new BattleSetup
        {
            ArmyA = Army(teamA: true),
            ArmyB = Army(teamA: false),
            Sandbox = true,
            Rows = SimulateCommand.Rows,
            CellsPerRow = SimulateCommand.CellsPerRow,
        };

        var launchesBefore = NPCProjectileBullet.Launches;
        var (outcome, wall, total) = Timed(setup);
        var launches = NPCProjectileBullet.Launches - launchesBefore;

        // The same field with melee only in place of the shooters, timed the same way in the same run.
        var melee = new BattleSetup
        {
            ArmyA = Army(teamA: false).Select(t => Mirror(t)).ToList(),
            ArmyB = setup.ArmyB,
            Sandbox = true,
            Rows = SimulateCommand.Rows,
            CellsPerRow = SimulateCommand.CellsPerRow,
        };
        var (baseline, baseWall, _) = Timed(melee, maxSeconds: (float)outcome.SimulatedSeconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle-ranged: {outcome.Winner} after {outcome.SimulatedSeconds:F1} simulated s, losses {outcome.LossesA}/{outcome.TotalA} and {outcome.LossesB}/{outcome.TotalB}, {launches} projectiles, {wall:F2} wall s fighting ({total:F2} with set-up)"));
        foreach (var t in outcome.Statistics.TeamA.Types.OrderByDescending(t => t.DamageDealt))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  team A {t.Name}: {t.Placed} placed, {t.Lost} lost, {t.Kills} kills, {t.DamageDealt:F0} damage"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle-ranged-sim-seconds-per-wall-second: {outcome.SimulatedSeconds / wall:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"melee-only-sim-seconds-per-wall-second: {baseline.SimulatedSeconds / baseWall:F1} (the first {baseline.SimulatedSeconds:F1} s of 500 melee against 500)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ranged-cost-over-melee: {(wall / outcome.SimulatedSeconds) / (baseWall / baseline.SimulatedSeconds):F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"projectiles-per-second: {launches / outcome.SimulatedSeconds:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"projectiles-per-wall-second: {launches / wall:F1}"));

        var worst = 0.0;
        foreach (var name in Shooters)
        {
            var bytes = LaunchBytes(name);
            worst = Math.Max(worst, bytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"projectile-launch-bytes {name}: {bytes:F1}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"projectile-launch-bytes: {worst:F1}"));
        return outcome.Winner is BattleOutcome.Timeout or BattleOutcome.NotStarted ? 1 : 0;
    }

    /// <summary>Fights the set-up; wall seconds of the fight alone (building a thousand units and the wait before the fight are not the simulation's speed) and in all.</summary>
    private static (BattleOutcome Outcome, double Fight, double Total) Timed(BattleSetup setup, float maxSeconds = 1200f)
    {
        var sw = Stopwatch.StartNew();
        var fightFrom = -1.0;
        var outcome = BattleRun.Fight(setup, seed: 1, maxSeconds: maxSeconds, everyFrame: _ =>
        {
            if (fightFrom < 0 && BattleSim.Game.flow.GameManager.Instance.BattleStarted)
            {
                fightFrom = sw.Elapsed.TotalSeconds;
            }
        });
        var total = sw.Elapsed.TotalSeconds;
        return (outcome, total - fightFrom, total);
    }

    /// <summary>Team B's placement text moved to team A's side of the grid (same row, same depth).</summary>
    private static string Mirror(string text)
    {
        var p = text.Split(',');
        var perRow = SimulateCommand.CellsPerRow;
        var cell = int.Parse(p[0], CultureInfo.InvariantCulture);
        var mirrored = ((cell / perRow) * perRow) + (perRow - 1 - (cell % perRow));
        return string.Create(CultureInfo.InvariantCulture, $"{mirrored},{p[1]},{p[2]}");
    }

    /// <summary>Team A: melee in the front ten cells of every row, shooters of every kind behind; team B: melee only.</summary>
    private static List<string> Army(bool teamA)
    {
        var army = new List<string>();
        var perRow = SimulateCommand.CellsPerRow;
        for (var row = 0; row < SimulateCommand.Rows; row++)
        {
            for (var depth = 0; depth < perRow; depth++)
            {
                var cell = (row * perRow) + (teamA ? perRow - 1 - depth : depth);
                var type = teamA && depth >= perRow / 2
                    ? RangedDemoScene.TypeId(Shooters[(row + depth) % Shooters.Length])
                    : (row + depth) % 2;
                army.Add(string.Create(CultureInfo.InvariantCulture, $"{cell},{type},{(row + depth) % 4}"));
            }
        }

        return army;
    }

    /// <summary>Average bytes one shot of <paramref name="type"/> allocates, per projectile, after the pool holds enough.</summary>
    private static double LaunchBytes(string type)
    {
        using var host = new HeadlessHost(0.02f, 1);
        var shooter = Place(type, NPCTeams.TeamA, Vector3.Zero);
        var target = Place(FootSoldiers.Swordsman, NPCTeams.TeamB, new Vector3(0f, 0f, 20f));
        host.RunFrames(3);
        var b = shooter.GetComponent<NPCBehaviour>()!;

        // No battle manager here: the unit's own target refresh would clear the target, so it is stopped.
        b.updateTargetBool = false;
        host.RunSeconds(1.1f);
        b.TargetAI_T = target.Transform;
        b.TargetAI_B = target.GetComponent<NPCBehaviour>();
        b.distanceToTarget = 400f;
        var weapon = b.NPC_Weapon!;
        var pool = PoolManager.Pools[NPCManager.ProjectilesPool];

        // Warm: more shots than are measured, so the pool and every list (the pending returns too) have grown to size.
        for (var i = 0; i < 600; i++)
        {
            weapon.FireWeapon();
            host.RunFrames(1);
            pool.DespawnAll();
        }

        host.RunSeconds(2f);

        // Only the launch is counted; the frames between shots let sounds end and shots come back as in a
        // battle. A volley launches its first barrel at once and the others from its timed tasks on later
        // frames: those steps are counted too, run alone so nothing else of the frame adds to them.
        var volley = weapon.Weapon == NPCWeapons.SEQUENCIAL;
        var volleySteps = volley ? (int)MathF.Ceiling((weapon.SequencialShootingDelay * (weapon.ProjectileOrigin.Length + 1)) / 0.02f) : 0;
        var shots = volley ? 60 : 400;
        long bytes = 0;
        var launchesBefore = NPCProjectileBullet.Launches;
        for (var i = 0; i < shots; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            weapon.FireWeapon();
            for (var step = 0; step < volleySteps; step++)
            {
                host.Runtime.Clock.AdvanceForTests(0.02f);
                host.Runtime.Tasks.RunDueForTests();
            }

            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.RunFrames(volley ? 5 : 1);
            pool.DespawnAll();
        }

        var launched = NPCProjectileBullet.Launches - launchesBefore;
        return launched == 0 ? double.NaN : (double)bytes / launched;
    }

    private static GameObject Place(string type, NPCTeams team, Vector3 at)
    {
        var unit = Templates.Get(type).Instantiate(at, Quaternion.Identity);
        var a = unit.GetComponent<AttributesSetter>()!;
        (a.AlreadyPlaced, a.Team, a.characterID, a.upgradeID) = (true, team, RangedDemoScene.TypeId(type), 0);
        return unit;
    }
}
