/*
 * Tests how NPCManager.FindNearestNPC picks an enemy and what it records on the searching unit.
 * Hand-placed cases fix the rules on aircraft, attacker counts, ties and gone units. Randomised
 * cases then run LiteralTargetChoice.Search and the manager's search from the same starting state
 * and demand the same result. Because both searches change the searcher, Snapshot records its
 * state and Restore resets it between the two runs. Fixed seeds make a failing trial repeatable.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.Tests.battle;

public class TargetChoiceTests
{
    private static readonly Vector3 Origin = Vector3.Zero;

    [Fact]
    public void MeleeSearcherIsBlockedByANearerAircraftListedFirst()
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var searcher = Units.Register(m, NPCTeams.TeamA, Origin);
        Units.Register(m, NPCTeams.TeamB, new Vector3(10, 0, 0), NPCTypes.AirWithContinueFire);
        Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 20));

        // The aircraft is nearer (10 against 20) but a melee unit cannot take it, and meeting it
        // ends the pass before the foot soldier listed behind it is considered. The search
        // therefore finds nothing.
        Assert.Null(m.FindNearestNPC(NPCTeams.TeamA, searcher.Transform, searcher));
        Assert.Null(searcher.TargetAI_B);
        // A search without a result must leave the searcher's own counter untouched.
        Assert.Equal(0, searcher.CurrentAttackers);

        // A non-melee searcher takes the aircraft.
        searcher.NPC_Weapon!.Weapon = NPCWeapons.PROJECTILE;
        Assert.Same(m.TeamB_NPC[0].AITransform, m.FindNearestNPC(NPCTeams.TeamA, searcher.Transform, searcher));
    }

    [Fact]
    public void FootSoldierListedBeforeTheAircraftIsChosenAndStays()
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var searcher = Units.Register(m, NPCTeams.TeamA, Origin);
        var foot = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 20));
        Units.Register(m, NPCTeams.TeamB, new Vector3(10, 0, 0), NPCTypes.AirWithStaticFire);

        // The same distances with the list order swapped: the foot soldier at 20 is recorded
        // first, and the aircraft at 10 then ends the pass without undoing that choice.
        Assert.Same(foot.Transform, m.FindNearestNPC(NPCTeams.TeamA, searcher.Transform, searcher));
        Assert.Same(foot, searcher.TargetAI_B);
        Assert.Single(searcher.NPCAttackers);
        // The search raises the counter of the searcher itself, in step with the entries in its
        // NPCAttackers list.
        Assert.Equal(1, searcher.CurrentAttackers);
    }

    [Theory]
    [InlineData(5, false)] // more attackers than passes: never eligible
    [InlineData(3, true)]  // eligible in the last pass
    [InlineData(2, true)]
    public void AnEnemyIsAdmittedOnlyFromThePassOfItsAttackerCount(int attackers, bool chosen)
    {
        _ = new HeadlessHost();
        var m = Units.Manager();
        var searcher = Units.Register(m, NPCTeams.TeamA, Origin);
        // These two allies only lengthen the searcher's own team list to three entries, which
        // gives the search three passes. Without them an enemy with 3 attackers would not become
        // eligible.
        Units.Register(m, NPCTeams.TeamA, new Vector3(50, 0, 0));
        Units.Register(m, NPCTeams.TeamA, new Vector3(60, 0, 0));
        var near = Units.Register(m, NPCTeams.TeamB, new Vector3(1, 0, 0), attackers: attackers);
        var far = Units.Register(m, NPCTeams.TeamB, new Vector3(9, 0, 0), attackers: 1);

        var result = m.FindNearestNPC(NPCTeams.TeamA, searcher.Transform, searcher);

        // With 2 or 3 attackers the enemy at distance 1 is admitted in that pass and displaces the
        // one at 9. With 5 it is never admitted, so the farther one stays.
        Assert.Same(chosen ? near.Transform : far.Transform, result);
        // The far one is picked in pass 1 first; the near one improves on it later.
        Assert.Equal(chosen ? new[] { far, near } : new[] { far }, searcher.NPCAttackers.Select(e => e.AI));
        // One count per improvement, not per search: far and then near makes 2.
        Assert.Equal(chosen ? 2 : 1, searcher.CurrentAttackers);
    }

    [Fact]
    public void TiesKeepTheEarlierEntryAndGoneEntriesAreSkipped()
    {
        var host = new HeadlessHost();
        var m = Units.Manager();
        var searcher = Units.Register(m, NPCTeams.TeamB, Origin);
        var goneObject = Units.Register(m, NPCTeams.TeamA, new Vector3(1, 0, 0));
        var goneBehaviour = Units.Register(m, NPCTeams.TeamA, new Vector3(0, 0, 1));
        // Distance 5, since 9 + 16 = 25, and the next unit at (-4, 0, 3) has the same 25. The
        // earlier entry wins, so an equal distance must not replace a choice already made.
        var first = Units.Register(m, NPCTeams.TeamA, new Vector3(3, 0, 4));
        Units.Register(m, NPCTeams.TeamA, new Vector3(-4, 0, 3));
        // Two ways of being gone: here the whole object is destroyed, on the next line just the
        // behaviour while its transform remains. Both stood at distance 1 and would win if they
        // were not skipped.
        GameObject.DestroyImmediate(goneObject.GameObject);
        GameObject.DestroyImmediate(goneBehaviour);
        _ = host;

        Assert.Same(first.Transform, m.FindNearestNPC(NPCTeams.TeamB, searcher.Transform, searcher));
        Assert.Single(searcher.NPCAttackers);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void FastChoiceEqualsTheLiteralWalkOnRandomRegistries(int seed)
    {
        var host = new HeadlessHost();
        // All draws come from this one sequence, so adding, removing or reordering a draw changes
        // every later trial of the seed.
        var rng = new Random(seed);
        for (var trial = 0; trial < 300; trial++)
        {
            host.NewScene();
            var m = Units.Manager();
            // At least one TeamA unit guarantees a searcher. TeamB may be empty, which covers a
            // search with no enemies.
            var nA = rng.Next(1, 25);
            var nB = rng.Next(0, 25);
            // Whole coordinates from -3 to 3 give just 49 positions, so equal distances are common
            // and the tie rule is exercised.
            var gridTies = rng.Next(2) == 0;
            var airShare = rng.NextDouble() * 0.6;
            // In about a quarter of the trials counters may go past the size of team A, which
            // produces enemies that no pass admits when A searches.
            var maxAttackers = rng.Next(4) == 0 ? nA + 6 : 3;

            NPCBehaviour Add(NPCTeams team)
            {
                var pos = gridTies
                    ? new Vector3(rng.Next(-3, 4), 0, rng.Next(-3, 4))
                    : new Vector3((float)(rng.NextDouble() * 40 - 20), (float)(rng.NextDouble() * 4), (float)(rng.NextDouble() * 40 - 20));
                var type = rng.NextDouble() < airShare
                    ? (rng.Next(2) == 0 ? NPCTypes.AirWithContinueFire : NPCTypes.AirWithStaticFire)
                    : (NPCTypes)rng.Next(3);
                // About one in eight counters is negative, -1 or -2, to check that both searches
                // treat values below zero alike.
                var attackers = rng.Next(8) == 0 ? -rng.Next(1, 3) : rng.Next(0, maxAttackers + 1);
                return Units.Register(m, team, pos, type, (NPCWeapons)rng.Next(4), attackers);
            }

            for (var i = 0; i < nA; i++)
            {
                Add(NPCTeams.TeamA);
            }

            for (var i = 0; i < nB; i++)
            {
                Add(NPCTeams.TeamB);
            }

            // An empty TeamB cannot supply a searcher, so TeamA searches in that case.
            var searcherTeam = rng.Next(2) == 0 || nB == 0 ? NPCTeams.TeamA : NPCTeams.TeamB;
            var own = searcherTeam == NPCTeams.TeamA ? m.TeamA_NPC : m.TeamB_NPC;
            var foes = searcherTeam == NPCTeams.TeamA ? m.TeamB_NPC : m.TeamA_NPC;
            var searcher = own[rng.Next(own.Count)].AI;
            // Replaces the weapon drawn in Add, so that about half the trials have a melee
            // searcher, which aircraft block, and half one that can take them.
            searcher.NPC_Weapon!.Weapon = rng.Next(2) == 0 ? NPCWeapons.MELEE : NPCWeapons.HEALER;
            if (rng.Next(10) == 0)
            {
                // A searcher that also stands among its enemies sees its own counter move.
                foes.Insert(rng.Next(foes.Count + 1), new NPCs(searcher, searcher.Transform));
            }

            // Gone entries: whole objects or only their behaviours.
            foreach (var e in foes.ToArray())
            {
                // The searcher may have been inserted among its foes above; it must survive
                // because both searches still use it.
                if (e.AI == searcher)
                {
                    continue;
                }

                var roll = rng.Next(12);
                if (roll == 0)
                {
                    GameObject.DestroyImmediate(e.AITransform.GameObject);
                }
                else if (roll == 1)
                {
                    GameObject.DestroyImmediate(e.AI);
                }
            }

            // The order matters: record the state, run the literal walk, record its effect, reset,
            // then run the manager's search. Without the reset the second run would start from
            // counters and targets the first had already moved.
            var before = Snapshot(searcher);
            var expected = LiteralTargetChoice.Search(own, foes, searcher.Self.Position, searcher);
            var literal = Snapshot(searcher);
            Restore(searcher, before);
            var actual = m.FindNearestNPC(searcherTeam, searcher.Self, searcher);
            var fast = Snapshot(searcher);
            // Also holds when neither search finds a target, as both results are then null.
            Assert.Same(expected, actual);
            // State is a record, so this compares the target references, the counter and the text
            // of the entries, not the identity of the two snapshots.
            Assert.Equal(literal, fast);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void FastChoiceEqualsTheLiteralWalkInBigCrowds(int seed)
    {
        // Crowds as a long battle leaves them: counters spread over dozens of passes, ties on a grid,
        // a few aircraft ending passes, gone units, and searches in turn feeding each other's counters.
        var host = new HeadlessHost();
        var rng = new Random(seed);
        for (var trial = 0; trial < 4; trial++)
        {
            host.NewScene();
            var m = Units.Manager();
            // Parity and half of the trial number together cover the four combinations: grid or
            // free positions, with or without a few aircraft.
            var gridTies = trial % 2 == 0;
            var airShare = trial < 2 ? 0.0 : 0.02;
            var spread = rng.Next(5, 60);

            void Add(NPCTeams team, float front)
            {
                var pos = gridTies
                    ? new Vector3(rng.Next(-15, 16), 0, front + rng.Next(0, 20))
                    : new Vector3((float)(rng.NextDouble() * 60 - 30), 0, front + (float)(rng.NextDouble() * 40));
                var type = rng.NextDouble() < airShare ? NPCTypes.AirWithContinueFire : NPCTypes.Melee;
                var attackers = rng.Next(30) == 0 ? -1 : rng.Next(0, spread + 1);
                Units.Register(m, team, pos, type, rng.Next(3) == 0 ? NPCWeapons.PROJECTILE : NPCWeapons.MELEE, attackers);
            }

            for (var i = 0; i < rng.Next(30, 200); i++)
            {
                Add(NPCTeams.TeamA, 0);
            }

            for (var i = 0; i < rng.Next(400, 700); i++)
            {
                // On the grid TeamA fills z 0 to 19 and TeamB z 8 to 27, so the crowds overlap and
                // many distances tie. In the free layout they meet between z 30 and 40.
                Add(NPCTeams.TeamB, gridTies ? 8 : 30);
            }

            // ToArray completes the random picks before the first object is destroyed, so the
            // destruction cannot disturb the enumeration.
            foreach (var e in m.TeamA_NPC.Concat(m.TeamB_NPC).Where(_ => rng.Next(25) == 0).ToArray())
            {
                if (rng.Next(2) == 0)
                {
                    GameObject.DestroyImmediate(e.AITransform.GameObject);
                }
                else
                {
                    GameObject.DestroyImmediate(e.AI);
                }
            }

            // The sides take turns, and the effects of each search by the manager stay in place,
            // so later searches meet counters that earlier ones have raised.
            for (var search = 0; search < 40; search++)
            {
                var team = search % 2 == 0 ? NPCTeams.TeamA : NPCTeams.TeamB;
                var own = team == NPCTeams.TeamA ? m.TeamA_NPC : m.TeamB_NPC;
                var foes = team == NPCTeams.TeamA ? m.TeamB_NPC : m.TeamA_NPC;
                var searcher = own[rng.Next(own.Count)].AI;
                // The team lists still hold destroyed units, and one of those cannot search.
                if (!searcher.Exists() || !searcher.Transform.Exists())
                {
                    continue;
                }

                // A unit may be drawn more than once. Its list has to be empty before the
                // snapshot, since Restore can only bring back an empty one.
                searcher.ClearAttackerList();
                var before = Snapshot(searcher);
                var expected = LiteralTargetChoice.Search(own, foes, searcher.Self.Position, searcher);
                var literal = Snapshot(searcher);
                Restore(searcher, before);
                var actual = m.FindNearestNPC(team, searcher.Self, searcher);

                Assert.Same(expected, actual);
                Assert.Equal(literal, Snapshot(searcher));
            }
        }
    }

    /// <summary>
    /// Entries keeps the attacker list as text, in order, so two searches that chose the same
    /// enemies in a different sequence compare as unequal.
    /// </summary>
    private sealed record State(Transform? T, NPCBehaviour? B, int Attackers, string Entries);

    private static State Snapshot(NPCBehaviour b) =>
        new(b.TargetAI_T, b.TargetAI_B, b.CurrentAttackers, string.Join(",", b.NPCAttackers.Select(e => $"{e.AI.ID}/{e.AITransform.GameObject.Id}")));

    /// <summary>
    /// Empties NPCAttackers instead of refilling it from the snapshot, so the result is exact only
    /// if the list was empty when the snapshot was taken. Callers use a newly made unit or clear
    /// the list first.
    /// </summary>
    private static void Restore(NPCBehaviour b, State s)
    {
        b.TargetAI_T = s.T;
        b.TargetAI_B = s.B;
        b.CurrentAttackers = s.Attackers;
        b.NPCAttackers.Clear();
    }
}
