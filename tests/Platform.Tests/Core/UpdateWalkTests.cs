/*
 * Checks which components the per-frame update walk visits, and in what order, by letting them log
 * their names into one shared list. The tests build named components on a headless host, run
 * warm-up frames so that they have started, switch some on or off, then clear the list and compare
 * what later frames log. The private component at the end does the logging, and can also switch
 * another component or throw from inside its own update.
 */
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Tests.Core;

/// <summary>The frame walks only enabled updates; what an update switches on or off mid-walk still counts as in a walk over all.</summary>
public class UpdateWalkTests
{
    [Theory]
    // Switched on ahead of the walk: runs this frame. Behind it: from the next frame.
    [InlineData(0, 3, true, "a b c d|a b c d")]
    [InlineData(3, 0, true, "b c d|a b c d")]
    // Switched off ahead of the walk: skipped at once; behind it: ran already.
    [InlineData(0, 2, false, "a b d|a b d")]
    [InlineData(3, 1, false, "a b c d|a c d")]
    public void SwitchDuringTheWalk(int switcher, int target, bool on, string expected)
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var parts = new Switcher[4];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = new GameObject(((char)('a' + i)).ToString()).AddComponent<Switcher>();
            parts[i].Journal = journal;
        }

        // Started, then long off (or on) before the frame, so the walk has long dropped it.
        host.RunFrames(1);
        // The target begins in the opposite state, so the switch made mid-walk is a real change.
        // With (3, 0, true), a is off, d turns it on after its place has passed, and the two
        // frames log "b c d" and then "a b c d".
        parts[target].Enabled = !on;
        host.RunFrames(3);
        parts[switcher].Target = parts[target];
        parts[switcher].SwitchTo = on;
        journal.Clear();
        host.RunFrames(1);
        var first = string.Join(' ', journal);
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(expected, first + "|" + string.Join(' ', journal));
    }

    [Fact]
    public void OffAndOnAgainBetweenFramesKeepsItsPlace()
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var parts = Enumerable.Range(0, 3).Select(i => new GameObject(((char)('a' + i)).ToString()).AddComponent<Switcher>()).ToArray();
        foreach (var p in parts)
        {
            p.Journal = journal;
        }

        host.RunFrames(1);
        parts[0].Enabled = false;
        // One goes off by its own flag and the other through its object, so both ways back are
        // covered.
        parts[1].GameObject.SetActive(false);
        host.RunFrames(2);
        parts[1].GameObject.SetActive(true);
        // If switching on merely appended an entry, the repeated switching would show as a doubled
        // or misplaced a.
        parts[0].Enabled = true;
        parts[0].Enabled = false;
        parts[0].Enabled = true;
        journal.Clear();
        host.RunFrames(2);
        Assert.Equal("a b c a b c", string.Join(' ', journal));
    }

    [Fact]
    public void AFailedUpdateLosesNoneOfTheRest()
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var parts = Enumerable.Range(0, 4).Select(i => new GameObject(((char)('a' + i)).ToString()).AddComponent<Switcher>()).ToArray();
        foreach (var p in parts)
        {
            p.Journal = journal;
        }

        host.RunFrames(1);
        parts[0].Enabled = false;
        host.RunFrames(1);
        parts[2].FailOnce = true;
        Assert.Throws<InvalidOperationException>(() => host.RunFrames(1));
        // c logs its name before it throws, so the failed frame's names must go before the next
        // walk is compared.
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal("b c d", string.Join(' ', journal));
    }

    private sealed class Switcher : Component
    {
        public List<string> Journal { get; set; } = new();
        public Switcher? Target { get; set; }
        public bool SwitchTo { get; set; }
        public bool FailOnce { get; set; }

        protected override void Update()
        {
            Journal.Add(Name);
            if (FailOnce)
            {
                // Cleared before the throw, so the next frame's update succeeds.
                FailOnce = false;
                throw new InvalidOperationException("once");
            }

            if (Target != null)
            {
                Target.Enabled = SwitchTo;
                Target = null;
            }
        }
    }
}
