/*
 * Pins down when components are created, started, updated, hidden and destroyed within a frame.
 * Probe components write entries such as "p.update@1", a label, an event and the frame number, to
 * a shared journal, and the tests compare that journal with the exact expected order. Most tests
 * build objects, run a chosen number of frames and clear the journal when only later events
 * matter. The nested components create or destroy objects in the middle of an update, and the
 * template tests cover objects whose fields must be set before they wake.
 */
using System.Collections;
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void CreatedAtOnceAndStartedAtTheNextFrame()
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        Assert.Empty(journal); // Awake ran before the journal was set; check order from here.
        host.RunFrames(1);
        // The host's frame is 0.02 s long and gives one fixed step here, which comes after Start
        // and before Update.
        Assert.Equal(new[] { "p.start@1", "p.fixed@1", "p.update@1", "p.late@1" }, journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameNotThisOne()
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<SpawnOnUpdate>();
        spawner.Journal = journal;
        host.RunFrames(1);
        // Waking and enabling happen at once, inside the spawner's Update, but the child gets no
        // other call in that frame. Its Start and updates all wait for frame 2.
        Assert.Equal(new[] { "child.awake@1", "child.enable@1" }, journal);
        host.RunFrames(1);
        Assert.Equal(new[] { "child.awake@1", "child.enable@1", "child.start@2", "child.fixed@2", "child.update@2", "child.late@2" }, journal);
    }

    [Fact]
    public void TemplateFieldsAreSetBeforeAwakeAndMissingPartsFail()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var t = new Template("Unit", root =>
        {
            var p = root.AddComponent<Probe>();
            p.Journal = seen;
            p.Label = "root";
            var child = new GameObject("EffectPoint", root.Transform);
            var c = child.AddComponent<Probe>();
            c.Journal = seen;
            c.Label = "child";
        }).RequireChild("EffectPoint");
        // The journals are set after AddComponent, yet the Awake entries are there, so waking must
        // wait until the build function has returned. Parents come before children, and the frame
        // number is 0 because none has run.
        var go = t.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new[] { "root.awake@0", "root.enable@0", "child.awake@0", "child.enable@0" }, seen);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        // The child has no offset of its own, so it stands where the root was placed.
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Find("EffectPoint")!.Position);

        var broken = new Template("Broken", root => root.AddComponent<Probe>()).RequireChild("EffectPoint");
        // The message must name both the template and the missing child, so that a bad template
        // can be found from the error alone.
        var e = Assert.Throws<TemplateException>(() => broken.Instantiate());
        Assert.Contains("Broken", e.Message);
        Assert.Contains("EffectPoint", e.Message);

        var needs = new Template("Needy", root => root.AddComponent<NeedsProbe>());
        Assert.Contains("Probe", Assert.Throws<TemplateException>(() => needs.Instantiate()).Message);
        // After one frame, neither failed build may have left an object in the scene.
        host.RunFrames(1);
        Assert.DoesNotContain(host.ActiveScene.AllObjects, o => o.Name is "Broken" or "Needy");
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndAfterDelay()
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var a = new GameObject("a");
        a.AddComponent<Probe>().Journal = journal;
        host.RunFrames(1);
        journal.Clear();

        var killer = a.AddComponent<DestroyInUpdate>();
        killer.Target = a;
        host.RunFrames(1); // the killer starts in frame 2 and asks for destruction in its Update
        Assert.True(a.IsDestroyed);
        // The object still gets its late update in the frame where destruction was requested;
        // disable and destroy follow at the end. There is no start entry because the probe started
        // in frame 1.
        Assert.Equal(new[] { "p.fixed@2", "p.update@2", "p.late@2", "p.disable@2", "p.destroy@2" }, journal);
        Assert.DoesNotContain(host.ActiveScene.AllObjects, o => o == a);

        var b = new GameObject("b");
        var pb = b.AddComponent<Probe>();
        GameObject.Destroy(b, 0.07f); // at t=0.04, so due at 0.11
        // Two frames have run, so three more reach 0.10 s, just before the due time, and the
        // fourth reaches 0.12 s.
        host.RunFrames(3);
        Assert.False(b.IsDestroyed);
        host.RunFrames(1);
        Assert.True(b.IsDestroyed);
        Assert.True(pb.IsDestroyed);
    }

    /// <summary>
    /// Destroys some of 40 probes and checks two later frames. The survivors must keep their
    /// creation order whether or not the lists have been swept.
    /// </summary>
    [Theory]
    [InlineData(2)]  // a few: left in the lists until more go
    [InlineData(30)] // most: the lists are swept at the frame's end
    public void DestroyedComponentsStaySilentAndTheRestKeepTheirOrder(int destroyed)
    {
        var host = new HeadlessHost(0.02f);
        var journal = new List<string>();
        var probes = new List<Probe>();
        for (var i = 0; i < 40; i++)
        {
            var p = new GameObject($"g{i}").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = $"p{i}";
            probes.Add(p);
        }

        host.RunFrames(1);
        for (var i = 0; i < destroyed; i++)
        {
            // 7 and 40 share no factor, so the indices 0, 7, 14 and so on do not repeat within 40
            // steps. The destroyed probes are distinct and scattered through the list.
            GameObject.Destroy(probes[(i * 7) % 40].GameObject);
        }

        // Frame 2 carries out the destruction; its entries are cleared so that only frames 3 and 4
        // are compared.
        host.RunFrames(1);
        journal.Clear();
        host.RunFrames(2);

        var alive = probes.Where(p => !p.IsDestroyed).ToList();
        Assert.Equal(40 - destroyed, alive.Count);
        var expected = new List<string>();
        for (var frame = 3; frame <= 4; frame++)
        {
            // Each phase runs through all survivors before the next begins, so the entries are
            // grouped by phase and not by object.
            foreach (var kind in new[] { "fixed", "update", "late" })
            {
                expected.AddRange(alive.Select(p => $"{p.Label}.{kind}@{frame}"));
            }
        }

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void ComponentRemovalAtEndOfFrame()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        host.RunFrames(1);
        GameObject.Destroy(p);
        // Until the frame ends, the component counts as alive and lookups still find it.
        // Afterwards it is gone, but its object stays.
        Assert.False(p.IsDestroyed);
        Assert.NotNull(go.GetComponent<Probe>());
        host.RunFrames(1);
        Assert.True(p.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void HidingDisablesSubtreeAndShowingEnablesIt()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        host.RunFrames(1);
        journal.Clear();
        root.SetActive(false);
        // Hiding the parent leaves the child's own flag alone; only its effective state changes.
        // That is how showing the parent can bring the child back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "p.disable@1" }, journal);
        host.RunFrames(1);
        // The journal is unchanged after a whole frame, so a hidden component receives no updates.
        Assert.Equal(new[] { "p.disable@1" }, journal);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        root.SetActive(true);
        // Enabling is immediate too, and is stamped 2 because the second frame has already run.
        Assert.Equal("p.enable@2", journal[^1]);
    }

    [Fact]
    public void ComponentLookupsOnChildrenAndParents()
    {
        // Only the effect of constructing the host is needed; this test runs no frames.
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var rp = root.AddComponent<Probe>();
        var lp = leaf.AddComponent<Probe>();
        // The search upward begins with the object itself; mid has no probe, so its search goes on
        // to the root.
        Assert.Same(lp, leaf.GetComponentInParent<Probe>());
        Assert.Same(rp, mid.GetComponentInParent<Probe>());
        Assert.Same(rp, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { rp, lp }, root.GetComponentsInChildren<Probe>());
        // Hiding mid takes the leaf out of the default search even though the leaf itself was
        // never switched off.
        mid.SetActive(false);
        Assert.Equal(new[] { rp }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { rp, lp }, root.GetComponentsInChildren<Probe>(includeInactive: true));
    }

    /// <summary>
    /// Spawns one child in its first Update and then does nothing. Without the flag, a second child
    /// would add its own entries in frame 2.
    /// </summary>
    private sealed class SpawnOnUpdate : Component
    {
        public List<string> Journal { get; set; } = new();
        private bool done;

        protected override void Update()
        {
            if (done)
            {
                return;
            }

            done = true;
            var go = new GameObject("child");
            var p = new ProbeFactory(Journal).Add(go);
            _ = p;
        }
    }

    private sealed class ProbeFactory
    {
        private readonly List<string> journal;

        public ProbeFactory(List<string> journal) => this.journal = journal;

        /// <summary>
        /// The object passed in is destroyed at once, and the returned probe sits on a new object
        /// made by the template. Callers must use the returned probe and not the object they
        /// passed.
        /// </summary>
        public Probe Add(GameObject go)
        {
            // Attach inside a template build so the journal is set before Awake.
            var t = new Template("tmp", root => { });
            _ = t;
            var holder = new Template("child", r =>
            {
                var p = r.AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "child";
            });
            GameObject.DestroyImmediate(go);
            return holder.Instantiate().GetComponent<Probe>()!;
        }
    }

    /// <summary>
    /// Asks for destruction during Update, so a test can see that the rest of the frame still runs
    /// for the target.
    /// </summary>
    private sealed class DestroyInUpdate : Component
    {
        public GameObject? Target { get; set; }

        protected override void Update() => GameObject.Destroy(Target);
    }

    /// <summary>
    /// Declares a need for a Probe that the "Needy" template does not add, which is what makes its
    /// instantiation fail.
    /// </summary>
    [RequireComponent(typeof(Probe))]
    private sealed class NeedsProbe : Component
    {
    }

    /// <summary>
    /// Yields null at every step and never finishes, so whoever steps through it has to decide when
    /// to stop.
    /// </summary>
    internal static IEnumerator Never()
    {
        while (true)
        {
            yield return null;
        }
    }
}
