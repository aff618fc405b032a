using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Keeps standing units apart without the rigid-body solver. A body whose only solid shape is a standing
/// capsule on a body that cannot tip is a crowd member; Jitter2 never sees a member beside a member (the
/// broad phase hands such pairs here), so a pressed crowd is not one big island solved on one thread but
/// many small ones (each unit on the ground) that Jitter2 spreads over its workers. After the step this
/// pass pushes overlapping members apart along the level line between their axes, in proportion to their
/// inverse masses: no climbing, no spin. Pairs are found on a grid and solved in a fixed order on the
/// calling thread, so the result does not depend on the number of workers.
/// </summary>
internal sealed class CrowdSeparation
{
    /// <summary>Overlap left in place, so that pressed neighbours stay in contact from step to step.</summary>
    private const float Slop = 0.002f;

    private const int Iterations = 16;

    /// <summary>Sweeps end early once no pair is pushed by more than this.</summary>
    private const float Settled = 0.001f;

    private readonly List<Member> members = new();
    private readonly List<PairBuffer> sharePairs = new();
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> loadShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> pairShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> sweepShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> moveShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> groundShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> candidateShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> touchShare;
    private (int Width, int Height, uint[] Collides) grid;

    // What the sweeps work on, member by member and pair by pair: small arrays that stay in the cache.
    private Pushed[] pm = Array.Empty<Pushed>();
    private bool[] flag = Array.Empty<bool>();
    private bool[] fresh = Array.Empty<bool>();
    private float[] cellX = Array.Empty<float>();
    private float[] cellZ = Array.Empty<float>();
    private float[] cellRadius = Array.Empty<float>();
    private float[] cellLow = Array.Empty<float>();
    private float[] cellHigh = Array.Empty<float>();
    private int[] cellLayer = Array.Empty<int>();
    private int[] shareFirstPair = Array.Empty<int>();
    private int[] pairA = Array.Empty<int>();
    private int[] pairB = Array.Empty<int>();
    private Link[] links = Array.Empty<Link>();
    private Link[] waved = Array.Empty<Link>();
    private int[] wave = Array.Empty<int>();
    private int[] waveOf = Array.Empty<int>();
    private int[] waveStart = Array.Empty<int>();
    private int[] byWave = Array.Empty<int>();
    private int[] firstPair = Array.Empty<int>();

    // The last step's pairs, by where their members stood in its list, and each member's place in it.
    private int[] slotBefore = Array.Empty<int>();
    private int[] endBefore = Array.Empty<int>();
    private int[] partnerBefore = Array.Empty<int>();
    private int savedStep = int.MinValue;
    private int pairCount;

    /// <summary>Whether this step's pass read its members from their bodies.</summary>
    private bool loaded;

    // Groups of members joined by pairs, which the sweeps may work through on different workers.
    private int[] root = Array.Empty<int>();
    private int[] groupOfRoot = Array.Empty<int>();
    private int[] groupStart = Array.Empty<int>();
    private int[] groupPairs = Array.Empty<int>();
    private int[] groupFill = Array.Empty<int>();
    private int[] groupSweeps = Array.Empty<int>();
    private bool[] groupMoved = Array.Empty<bool>();
    private int[] shareGroups = Array.Empty<int>();
    private int groupCount;
    private int sweepTarget;

    private ColliderShape?[] candidates = Array.Empty<ColliderShape?>();
    private List<Rigidbody>? candidateBodies;
    private float moveDt;
    private int[] cellStart = Array.Empty<int>();
    private int[] cellOf = Array.Empty<int>();
    private int[] sorted = Array.Empty<int>();
    private int[] fill = Array.Empty<int>();

    /// <summary>Members from which the workers read them and find their pairs.</summary>
    private const int ParallelFrom = 256;

    /// <summary>Pairs from which the workers share out the sweeps, group by group.</summary>
    private const int ParallelSweepsFrom = 256;

    private const int MaxShares = 16;

    /// <summary>How many runs of <paramref name="count"/> members the workers share out; 1 when this thread does them all.</summary>
    private static int Shares(int count, bool workersAwake)
        => workersAwake && count >= ParallelFrom ? Math.Min(MaxShares, (count / 128) + 1) : 1;

    private int step;

    /// <summary>Last step's member shapes.</summary>
    private readonly List<ColliderShape> before = new();

    public CrowdSeparation()
    {
        loadShare = LoadShare;
        pairShare = PairShare;
        sweepShare = SweepShare;
        moveShare = MoveShare;
        groundShare = GroundShare;
        candidateShare = CandidateShare;
        touchShare = TouchShare;
        grid = (0, 0, Array.Empty<uint>());
    }

    /// <summary>Pairs that began touching in the last pass: the colliders in order, the point between them and the normal from the first to the second.</summary>
    public List<(Collider A, Collider B, Vector3 Point, Vector3 Normal)> Began { get; } = new();

    public int MemberCount => members.Count;

    /// <summary>Overlapping pairs the last pass found.</summary>
    public int PairCount => pairCount;

    /// <summary>Passes whose sweeps the workers shared out by groups, for tests and diagnostics.</summary>
    public int SharedSweeps { get; private set; }

    /// <summary>A member's foot this close above a static level box counts as on it.</summary>
    public const float GroundMargin = 0.01f;

    /// <summary>Members that were not members at the last step; their ground contacts in Jitter2 are to go.</summary>
    public List<ColliderShape> Fresh { get; } = new();

    /// <summary>
    /// Marks this step's members (their shapes tell the broad phase); call before the world steps. True
    /// when a body that was a member is one no more: the broad phase never kept its pairs with members.
    /// </summary>
    public bool Prepare(List<Rigidbody> bodies, bool enabled, bool workersAwake = false)
    {
        MarkMembers(bodies, enabled, workersAwake);

        // Members stay flagged; those of the last step not marked in this one are flagged off.
        var left = false;
        for (var i = 0; i < before.Count; i++)
        {
            var shape = before[i];
            if (shape.CrowdStep != step)
            {
                shape.Crowd = false;
                left |= shape.Collider.Attached && shape.RigidBody != null;
            }
        }

        // Most steps have the same members as the last: the list is only written where it differs.
        var same = before.Count == members.Count;
        for (var i = 0; same && i < members.Count; i++)
        {
            same = ReferenceEquals(before[i], members[i].Shape);
        }

        if (!same)
        {
            before.Clear();
            for (var i = 0; i < members.Count; i++)
            {
                before.Add(members[i].Shape);
            }
        }

        return left;
    }

    private void MarkMembers(List<Rigidbody> bodies, bool enabled, bool workersAwake)
    {
        Fresh.Clear();
        step++;
        if (!enabled)
        {
            members.Clear();
            return;
        }

        // Which bodies stand is read on the workers when they are awake; they are taken on in body order.
        var count = bodies.Count;
        if (candidates.Length < count)
        {
            candidates = new ColliderShape?[Math.Max(count, candidates.Length * 2)];
        }

        candidateBodies = bodies;
        var shares = Shares(count, workersAwake);
        if (shares > 1)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, count, shares, candidateShare, execute: true);
        }
        else
        {
            FindCandidates(0, count);
        }

        candidateBodies = null;

        // An entry still holding the same body and shape is kept as it is: all but those three are
        // written afresh by the step before they are read (the ground flag is cleared by the step).
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var shape = candidates[i];
            if (shape == null)
            {
                continue;
            }

            candidates[i] = null;
            shape.Crowd = true;
            if (shape.CrowdStep != step - 1)
            {
                shape.GroundHits ??= new List<(ColliderShape Box, float Top)>();
                shape.Grounds ??= new List<Collider>();
                shape.GroundHits.Clear();
                shape.Grounds.Clear();
                Fresh.Add(shape);
            }

            shape.CrowdStep = step;
            var rb = bodies[i];
            var capsule = (CapsuleShape)shape.OriginalShape;
            if (kept < members.Count)
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
                ref var m = ref span[kept];
                if (!ReferenceEquals(m.Body, rb) || !ReferenceEquals(m.Shape, shape) || !ReferenceEquals(m.Capsule, capsule))
                {
                    m = new Member { Body = rb, Shape = shape, Capsule = capsule };
                }
            }
            else
            {
                members.Add(new Member { Body = rb, Shape = shape, Capsule = capsule });
            }

            kept++;
        }

        members.RemoveRange(kept, members.Count - kept);
    }

    private void CandidateShare(Jitter2.Parallelization.Parallel.Batch batch) => FindCandidates(batch.Start, batch.End);

    /// <summary>The standing capsule of each body in [start, end) that makes it a member, or null; reads only.</summary>
    private void FindCandidates(int start, int end)
    {
        var bodies = candidateBodies!;
        for (var i = start; i < end; i++)
        {
            var rb = bodies[i];
            var shape = SoleSolidCapsule(rb);
            if (shape != null)
            {
                ref var data = ref rb.Body!.Data;
                if (!UprightContacts.CannotTip(ref data) || !UprightContacts.StandingCapsule(shape, ref data, out _))
                {
                    shape = null;
                }
            }

            candidates[i] = shape;
        }
    }

    /// <summary>
    /// Pushes overlapping members apart; call after the world stepped, before bodies are written back. With
    /// <paramref name="workersAwake"/> the members are read, their pairs found and the sweeps run on the
    /// physics workers: each share of members or cells in index order and the shares joined in order, and
    /// the sweeps group by group, a group being members joined by pairs, which no other group's pushes
    /// touch. Each group sees its pushes in the order of the one-thread pass and the sweeps stop at the
    /// same one, so the result is the same to the bit.
    /// </summary>
    public void Separate(uint[] collides, float dt, bool workersAwake = false)
    {
        Began.Clear();
        pairCount = 0;
        loaded = false;
        var n = members.Count;
        if (n < 2)
        {
            return;
        }

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        if (pm.Length < n)
        {
            var size = Math.Max(n, pm.Length * 2);
            pm = new Pushed[size];
            flag = new bool[size];
            root = new int[size];
            groupOfRoot = new int[size];
            slotBefore = new int[size];
        }

        var shares = Shares(n, workersAwake);
        if (shares > 1)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, n, shares, loadShare, execute: true);
        }
        else
        {
            Load(0, n);
        }

        loaded = true;

        var maxRadius = 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            maxRadius = MathF.Max(maxRadius, span[i].Radius);
            minX = MathF.Min(minX, pm[i].X);
            minZ = MathF.Min(minZ, pm[i].Z);
            maxX = MathF.Max(maxX, pm[i].X);
            maxZ = MathF.Max(maxZ, pm[i].Z);
        }

        if (!float.IsFinite(minX + minZ + maxX + maxZ))
        {
            return;
        }

        BuildGrid(span, n, minX, minZ, maxX, maxZ, maxRadius);
        FindAllPairs(collides, shares);
        NoteTouches(span, shares);
        LinkPairs();
        OrderByWave();
        var sweeps = workersAwake && pairCount >= ParallelSweepsFrom ? SweepGroups() : 0;
        if (sweeps == 0)
        {
            sweeps = SweepAll();
        }

        if (BattleSim.Platform.Hosting.FramePhases.Enabled)
        {
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd members (count)", n);
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd pairs (count)", pairCount);
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd sweeps (count)", sweeps);
        }

        moveDt = dt;
        if (shares > 1)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, n, shares, moveShare, execute: true);
        }
        else
        {
            Move(0, n);
        }

        for (var i = 0; i < n; i++)
        {
            if (flag[i])
            {
                // Woken in member order, on this thread: the world's lists of bodies to wake are not shared.
                flag[i] = false;
                span[i].Body.Body!.SetActivationState(true);
            }
        }
    }

    /// <summary>A grid of cells at least one diameter wide, members sorted into it in index order within each cell.</summary>
    private void BuildGrid(Span<Member> span, int n, float minX, float minZ, float maxX, float maxZ, float maxRadius)
    {
        // A member's neighbours lie in the 3 x 3 cells around it. Members spread far apart get coarser
        // cells, so the grid stays about as big as the crowd.
        var size = MathF.Max(2f * maxRadius, 1e-3f);
        int width, height;
        while (true)
        {
            width = (int)((maxX - minX) / size) + 1;
            height = (int)((maxZ - minZ) / size) + 1;
            if ((long)width * height <= (4L * n) + 64)
            {
                break;
            }

            size *= 1.5f;
        }

        var cells = width * height;
        if (cellStart.Length < cells + 2)
        {
            cellStart = new int[cells + 2];
            fill = new int[cells + 2];
        }

        if (cellOf.Length < n)
        {
            cellOf = new int[n];
            sorted = new int[n];
        }

        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < n; i++)
        {
            var cx = Math.Min((int)((pm[i].X - minX) / size), width - 1);
            var cz = Math.Min((int)((pm[i].Z - minZ) / size), height - 1);
            var cell = (cz * width) + cx;
            cellOf[i] = cell;
            cellStart[cell + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        Array.Copy(cellStart, fill, cells + 1);
        if (cellX.Length < n)
        {
            var length = Math.Max(n, cellX.Length * 2);
            cellX = new float[length];
            cellZ = new float[length];
            cellRadius = new float[length];
            cellLow = new float[length];
            cellHigh = new float[length];
            cellLayer = new int[length];
        }

        // What the pair search reads, copied out in cell order: a cell's neighbours lie side by side.
        for (var i = 0; i < n; i++)
        {
            var k = fill[cellOf[i]]++;
            sorted[k] = i;
            ref var m = ref span[i];
            cellX[k] = m.X;
            cellZ[k] = m.Z;
            cellRadius[k] = m.Radius;
            cellLow[k] = m.Low;
            cellHigh[k] = m.High;
            cellLayer[k] = m.Layer;
        }

        grid.Width = width;
        grid.Height = height;
    }

    /// <summary>
    /// This step's overlapping pairs, by first member and then second. Each member in cell order looks at
    /// the members after it in its own cell and the next one in its row, and at the three cells below:
    /// every pair of neighbouring cells is matched once. The shares' finds are then put in member order,
    /// so the list is the same however the search was split.
    /// </summary>
    private void FindAllPairs(uint[] collides, int shares)
    {
        grid.Collides = collides;
        pairCount = 0;
        while (sharePairs.Count < shares)
        {
            sharePairs.Add(new PairBuffer());
        }

        while (sharePairs.Count > shares)
        {
            sharePairs.RemoveAt(sharePairs.Count - 1);
        }

        var n = members.Count;
        if (shares > 1)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, shares, shares, pairShare, execute: true);
        }
        else
        {
            FindPairs(0, n, sharePairs[0]);
        }

        var count = 0;
        for (var k = 0; k < shares; k++)
        {
            count += sharePairs[k].Count;
        }

        EnsurePairs(count);
        if (firstPair.Length < n + 1)
        {
            firstPair = new int[Math.Max(n + 1, firstPair.Length * 2)];
        }

        // Counted by first member, laid out by first member, then each member's few partners in order.
        Array.Clear(firstPair, 0, n + 1);
        for (var k = 0; k < shares; k++)
        {
            var list = sharePairs[k];
            var a = list.A;
            for (var q = 0; q < list.Count; q++)
            {
                firstPair[a[q] + 1]++;
            }
        }

        for (var i = 0; i < n; i++)
        {
            firstPair[i + 1] += firstPair[i];
        }

        for (var k = 0; k < shares; k++)
        {
            var list = sharePairs[k];
            var (a, b) = (list.A, list.B);
            for (var q = 0; q < list.Count; q++)
            {
                var at = firstPair[a[q]]++;
                pairA[at] = a[q];
                pairB[at] = b[q];
            }

            list.Count = 0;
        }

        pairCount = count;
        var from = 0;
        for (var i = 0; i < n; i++)
        {
            // firstPair[i] now ends member i's run.
            var to = firstPair[i];
            for (var q = from + 1; q < to; q++)
            {
                var partner = pairB[q];
                var r = q - 1;
                while (r >= from && pairB[r] > partner)
                {
                    pairB[r + 1] = pairB[r];
                    r--;
                }

                pairB[r + 1] = partner;
            }

            from = to;
        }
    }

    private void EnsurePairs(int count)
    {
        if (pairA.Length < count)
        {
            var size = Math.Max(count, pairA.Length * 2);
            pairA = new int[size];
            pairB = new int[size];
            groupPairs = new int[size];
            fresh = new bool[size];
        }
    }

    /// <summary>
    /// The pairs in waves: each pair in the first wave after those of its members' earlier pairs, and in
    /// pair order within a wave. Pairs of one wave share no member; a member's pairs keep their order.
    /// </summary>
    private void OrderByWave()
    {
        var count = pairCount;
        var n = members.Count;
        if (wave.Length < n)
        {
            wave = new int[pm.Length];
        }

        if (waveOf.Length < count)
        {
            waveOf = new int[pairA.Length];
            byWave = new int[pairA.Length];
        }

        Array.Clear(wave, 0, n);
        var waves = 0;
        for (var p = 0; p < count; p++)
        {
            var (a, b) = (pairA[p], pairB[p]);
            var w = Math.Max(wave[a], wave[b]);
            waveOf[p] = w;
            wave[a] = wave[b] = w + 1;
            waves = Math.Max(waves, w + 1);
        }

        if (waveStart.Length < waves + 1)
        {
            waveStart = new int[Math.Max(waves + 1, waveStart.Length * 2)];
        }

        Array.Clear(waveStart, 0, waves + 1);
        for (var p = 0; p < count; p++)
        {
            waveStart[waveOf[p] + 1]++;
        }

        for (var w = 0; w < waves; w++)
        {
            waveStart[w + 1] += waveStart[w];
        }

        for (var p = 0; p < count; p++)
        {
            byWave[waveStart[waveOf[p]]++] = p;
        }
    }

    /// <summary>
    /// Every pair in order, sweep after sweep, until none is pushed by more than <see cref="Settled"/>.
    /// A push moves only its own two members, so pushes that share no member may run in any order: the
    /// pairs are swept in waves, each pair in the first wave after those of its members' earlier pairs.
    /// A member's pushes keep their order, so every push sees what it saw in pair order, to the bit, and
    /// the pushes of a wave do not wait on each other.
    /// </summary>
    private int SweepAll()
    {
        var count = pairCount;
        if (waved.Length < count)
        {
            waved = new Link[pairA.Length];
        }

        for (var q = 0; q < count; q++)
        {
            waved[q] = links[byWave[q]];
        }

        var sweeps = 0;
        var (bodies, all) = (pm, waved);
        for (var it = 0; it < Iterations; it++)
        {
            sweeps++;
            var moved = false;
            for (var p = 0; p < count; p++)
            {
                moved |= Push(bodies, in all[p]);
            }

            if (!moved)
            {
                break;
            }
        }

        return sweeps;
    }

    /// <summary>
    /// The sweeps group by group on the workers; 0 when the pairs are too few groups to share out. The
    /// one-thread pass stops after the first sweep that pushes no pair by more than <see cref="Settled"/>
    /// in any group: each group sweeps on to the first such sweep of its own at or after the furthest any
    /// group had to go, until all stop at the same one (or at the last), which is where that pass stops.
    /// </summary>
    private int SweepGroups()
    {
        var n = members.Count;
        for (var i = 0; i < n; i++)
        {
            root[i] = i;
            groupOfRoot[i] = -1;
        }

        for (var p = 0; p < pairCount; p++)
        {
            var ra = Find(pairA[p]);
            var rb = Find(pairB[p]);
            if (ra != rb)
            {
                root[Math.Max(ra, rb)] = Math.Min(ra, rb);
            }
        }

        // Groups numbered as their first pair comes; each group's pairs kept in pair order.
        groupCount = 0;
        if (groupStart.Length < pairCount + 2)
        {
            groupStart = new int[pairCount + 2];
            groupSweeps = new int[pairCount + 1];
            groupMoved = new bool[pairCount + 1];
        }

        var largest = 0;
        for (var p = 0; p < pairCount; p++)
        {
            var r = Find(pairA[p]);
            var g = groupOfRoot[r];
            if (g < 0)
            {
                g = groupCount++;
                groupOfRoot[r] = g;
                groupStart[g + 1] = 0;
            }

            largest = Math.Max(largest, ++groupStart[g + 1]);
        }

        if (BattleSim.Platform.Hosting.FramePhases.Enabled)
        {
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd groups (count)", groupCount);
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd largest group (count)", largest);
        }

        var threads = Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        if (groupCount < 2 || threads < 2 || largest * 2 > pairCount)
        {
            // One group carries most of the work: the workers would wait for it.
            return 0;
        }

        if (groupFill.Length < groupCount)
        {
            groupFill = new int[Math.Max(groupCount, groupFill.Length * 2)];
        }

        groupStart[0] = 0;
        for (var g = 0; g < groupCount; g++)
        {
            groupStart[g + 1] += groupStart[g];
            groupFill[g] = groupStart[g];
            groupSweeps[g] = 0;
            groupMoved[g] = true;
        }

        // Each group's pairs in waves too, so that its sweep need not wait on each push in turn.
        for (var q = 0; q < pairCount; q++)
        {
            var p = byWave[q];
            groupPairs[groupFill[groupOfRoot[Find(pairA[p])]]++] = p;
        }

        // Shares of whole groups with about as many pairs each.
        var shares = Math.Min(Math.Min(MaxShares, threads * 2), groupCount);
        if (shareGroups.Length < shares + 1)
        {
            shareGroups = new int[shares + 1];
        }

        var next = 0;
        for (var k = 0; k < shares; k++)
        {
            var from = (int)((long)pairCount * k / shares);
            while (next < groupCount && groupStart[next] < from)
            {
                next++;
            }

            shareGroups[k] = next;
        }

        shareGroups[shares] = groupCount;
        SharedSweeps++;
        sweepTarget = 1;
        while (true)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, shares, shares, sweepShare, execute: true);
            var furthest = 0;
            var settled = true;
            for (var g = 0; g < groupCount; g++)
            {
                furthest = Math.Max(furthest, groupSweeps[g]);
            }

            for (var g = 0; g < groupCount && settled; g++)
            {
                settled = groupSweeps[g] == furthest && (!groupMoved[g] || furthest == Iterations);
            }

            if (settled)
            {
                return furthest;
            }

            sweepTarget = furthest;
        }
    }

    private int Find(int i)
    {
        while (root[i] != i)
        {
            root[i] = root[root[i]];
            i = root[i];
        }

        return i;
    }

    private void SweepShare(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (var k = batch.Start; k < batch.End; k++)
        {
            for (var g = shareGroups[k]; g < shareGroups[k + 1]; g++)
            {
                SweepGroup(g);
            }
        }
    }

    /// <summary>Sweeps one group on to its first settled sweep at or after the target, or the last.</summary>
    private void SweepGroup(int g)
    {
        var done = groupSweeps[g];
        var moved = groupMoved[g];
        var first = groupStart[g];
        var last = groupStart[g + 1];
        var (bodies, all) = (pm, links);
        while (done < Iterations && (done < sweepTarget || moved))
        {
            moved = false;
            for (var q = first; q < last; q++)
            {
                moved |= Push(bodies, in all[groupPairs[q]]);
            }

            done++;
        }

        groupSweeps[g] = done;
        groupMoved[g] = moved;
    }

    private void MoveShare(Jitter2.Parallelization.Parallel.Batch batch) => Move(batch.Start, batch.End);

    /// <summary>Moves members [start, end) by what the sweeps pushed them; flags those to wake.</summary>
    private void Move(int start, int end)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        var dt = moveDt;
        for (var i = start; i < end; i++)
        {
            ref var m = ref span[i];
            var dx = pm[i].X - m.X;
            var dz = pm[i].Z - m.Z;
            if (dx == 0f && dz == 0f)
            {
                continue;
            }

            var body = m.Body.Body!;
            ref var data = ref body.Data;
            data.Position = new JVector(data.Position.X + dx, data.Position.Y, data.Position.Z + dz);

            // A shoved unit that stood still carries on a little, as from a blow (the ground's friction
            // stops it); a walker's move is taken off after the step anyway, what blocked it included.
            if (!m.Body.MoveApplied)
            {
                data.Velocity = new JVector(data.Velocity.X + (dx / dt), data.Velocity.Y, data.Velocity.Z + (dz / dt));
            }

            flag[i] = !data.IsActive;
        }
    }

    /// <summary>
    /// Holds members up on the static level boxes the broad phase found under them: a foot that sank into
    /// the top in the step is lifted back onto it, the fall is stopped and the ground's friction slows what
    /// slide the member has beyond its own move, as a resting contact would. New ground is a contact begin.
    /// Each member reads and writes only its own body and the boxes it stands on, so with
    /// <paramref name="workersAwake"/> the workers share them out; the begins are noted after, in member order.
    /// </summary>
    public void Ground(bool workersAwake = false)
    {
        var n = members.Count;
        var shares = Shares(n, workersAwake);
        if (shares > 1)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, n, shares, groundShare, execute: true);
        }
        else
        {
            Ground(0, n);
        }

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        for (var i = 0; i < span.Length; i++)
        {
            ref var m = ref span[i];
            if (!m.NewGround)
            {
                continue;
            }

            m.NewGround = false;
            var shape = m.Shape;
            var hits = shape.GroundHits!;
            var grounds = shape.Grounds!;
            for (var h = 0; h < hits.Count; h++)
            {
                var box = hits[h].Box.Collider;
                if (!grounds.Contains(box))
                {
                    Began.Add((shape.Collider, box, new Vector3(m.GroundX, hits[h].Top, m.GroundZ), -Vector3.UnitY));
                }
            }

            Keep(hits, grounds);
        }
    }

    private void GroundShare(Jitter2.Parallelization.Parallel.Batch batch) => Ground(batch.Start, batch.End);

    private void Ground(int start, int end)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        for (var i = start; i < end; i++)
        {
            ref var m = ref span[i];
            var shape = m.Shape;
            var hits = shape.GroundHits!;
            var grounds = shape.Grounds!;
            if (!m.Body.AwakeBeforeStep)
            {
                // Jitter2 did not move it, nor look under it: it stands where it stood.
                hits.Clear();
                continue;
            }

            if (hits.Count > 1)
            {
                // Found on any worker in any order: put in a fixed one.
                hits.Sort(static (x, y) => x.Box.ShapeId.CompareTo(y.Box.ShapeId));
            }

            var body = m.Body.Body!;
            ref var data = ref body.Data;

            // The sweeps move members only along the ground: where the pass read them, their feet still are.
            var bottom = loaded
                ? m.Low - m.Radius
                : UprightContacts.ShapeCentre(shape, ref data).Y - (m.Capsule.Length * 0.5f) - m.Capsule.Radius;
            var fresh = false;
            if (hits.Count > 0)
            {
                var top = float.MinValue;
                var friction = 0f;
                for (var h = 0; h < hits.Count; h++)
                {
                    if (hits[h].Top > top)
                    {
                        top = hits[h].Top;
                        friction = MathF.Max(body.Friction, hits[h].Box.RigidBody.Friction);
                    }

                    fresh |= !Holds(grounds, hits[h].Box.Collider);
                }

                var depth = top - bottom;
                if (depth > 0f)
                {
                    data.Position = new JVector(data.Position.X, data.Position.Y + depth, data.Position.Z);
                    var v = data.Velocity;
                    if (v.Y < 0f)
                    {
                        var stopped = -v.Y;
                        v.Y = 0f;
                        var move = m.Body.MoveApplied ? m.Body.AppliedMoveVelocity : Vector3.Zero;
                        var sx = v.X - move.X;
                        var sz = v.Z - move.Z;
                        var slide = MathF.Sqrt((sx * sx) + (sz * sz));
                        if (slide > 0f)
                        {
                            var kept = MathF.Max(0f, slide - (friction * stopped)) / slide;
                            v.X = move.X + (sx * kept);
                            v.Z = move.Z + (sz * kept);
                        }

                        data.Velocity = v;
                    }
                }
            }

            if (fresh)
            {
                // Its begins are noted in member order once all are done.
                var centre = UprightContacts.ShapeCentre(shape, ref data);
                m.NewGround = true;
                m.GroundX = centre.X;
                m.GroundZ = centre.Z;
                continue;
            }

            Keep(hits, grounds);
        }
    }

    private static bool Holds(List<Collider> grounds, Collider box)
    {
        for (var g = 0; g < grounds.Count; g++)
        {
            if (ReferenceEquals(grounds[g], box))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What is under the member now is what it stands on from now on.</summary>
    private static void Keep(List<(ColliderShape Box, float Top)> hits, List<Collider> grounds)
    {
        if (hits.Count != grounds.Count || (hits.Count == 1 && grounds[0] != hits[0].Box.Collider) || hits.Count > 1)
        {
            grounds.Clear();
            for (var h = 0; h < hits.Count; h++)
            {
                grounds.Add(hits[h].Box.Collider);
            }
        }

        hits.Clear();
    }

    private void LoadShare(Jitter2.Parallelization.Parallel.Batch batch) => Load(batch.Start, batch.End);

    /// <summary>Reads members [start, end) from their bodies; each writes only its own entry.</summary>
    private void Load(int start, int end)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        for (var i = start; i < end; i++)
        {
            ref var m = ref span[i];
            ref var data = ref m.Body.Body!.Data;
            var c = UprightContacts.ShapeCentre(m.Shape, ref data);
            var half = m.Capsule.Length * 0.5f;
            m.X = c.X;
            m.Z = c.Z;
            m.Low = c.Y - half;
            m.High = c.Y + half;
            m.Radius = m.Capsule.Radius;
            var inv = data.InverseMassVector;
            m.Layer = m.Shape.Layer;
            var collider = m.Shape.Collider;
            m.Collider = collider;
            // Where it stood in the last step's list of members, if it was on it: its pairs then are there.
            slotBefore[i] = collider.CrowdTouchStep == step - 1 ? collider.CrowdSlot : -1;
            collider.CrowdSlot = i;
            collider.CrowdTouchStep = step;
            pm[i] = new Pushed { X = m.X, Z = m.Z, WX = inv.X, WZ = inv.Z };
        }
    }

    private void PairShare(Jitter2.Parallelization.Parallel.Batch batch)
    {
        // Share k holds the k-th run of cell positions, whichever worker finds it.
        var n = members.Count;
        var shares = sharePairs.Count;
        for (var k = batch.Start; k < batch.End; k++)
        {
            Jitter2.Parallelization.Parallel.GetBounds(n, shares, k, out var start, out var end);
            FindPairs(start, end, sharePairs[k]);
        }
    }

    /// <summary>
    /// Overlapping pairs found from the members at cell positions [start, end), each as (lower index,
    /// higher index): a member is matched with those after it in its cell and the next cell of its row,
    /// and with the three cells below it, which lie side by side.
    /// </summary>
    private void FindPairs(int start, int end, PairBuffer found)
    {
        var (width, height, collides) = (grid.Width, grid.Height, grid.Collides);
        var xs = cellX;
        var zs = cellZ;
        var radii = cellRadius;
        var lows = cellLow;
        var highs = cellHigh;
        var layers = cellLayer;
        var order = sorted;
        var starts = cellStart;
        for (var k = start; k < end; k++)
        {
            var i = order[k];
            var cell = cellOf[i];
            var cx = cell % width;
            var cz = cell / width;
            var (x, z, radius, low, high, layer) = (xs[k], zs[k], radii[k], lows[k], highs[k], layers[k]);

            // The rest of its own cell and the next one in the row, then the row below.
            var sameEnd = starts[cx + 1 < width ? cell + 2 : cell + 1];
            var belowStart = 0;
            var belowEnd = 0;
            if (cz + 1 < height)
            {
                var below = cell + width;
                belowStart = starts[cx > 0 ? below - 1 : below];
                belowEnd = starts[cx + 1 < width ? below + 2 : below + 1];
            }

            for (var pass = 0; pass < 2; pass++)
            {
                var (from, to) = pass == 0 ? (k + 1, sameEnd) : (belowStart, belowEnd);
                for (var q = from; q < to; q++)
                {
                    if (MathF.Max(low, lows[q]) > MathF.Min(high, highs[q]))
                    {
                        continue;
                    }

                    var ex = xs[q] - x;
                    var ez = zs[q] - z;
                    var reach = radius + radii[q];
                    if (!((ex * ex) + (ez * ez) < reach * reach))
                    {
                        continue;
                    }

                    // Whether they collide is asked of the first member's layer, as everywhere.
                    var j = order[q];
                    var (lo, hi, loLayer, hiLayer) = i < j ? (i, j, layer, layers[q]) : (j, i, layers[q], layer);
                    if ((collides[loLayer] & (1u << hiLayer)) != 0)
                    {
                        found.Add(lo, hi);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Moves an overlapping pair apart along the level line between their axes; false when they overlap
    /// by less than a millimetre. The pair's first member has the lower index.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Push(Pushed[] pm, in Link link)
    {
        ref var a = ref pm[link.A];
        ref var b = ref pm[link.B];
        var ax = a.X;
        var az = a.Z;
        var bx = b.X;
        var bz = b.Z;
        var ex = bx - ax;
        var ez = bz - az;
        var d2 = (ex * ex) + (ez * ez);
        if (d2 >= link.Limit)
        {
            return false;
        }

        float nx, nz, d;
        if (d2 < 1e-12f)
        {
            // On one axis: part them along a direction fixed by their order.
            (nx, nz, d) = (1f, 0f, 0f);
        }
        else
        {
            d = MathF.Sqrt(d2);
            nx = ex / d;
            nz = ez / d;
        }

        var k = (nx * nx * link.SumX) + (nz * nz * link.SumZ);
        if (!(k > 1e-12f))
        {
            return false;
        }

        var depth = link.Reach - d;
        var lambda = depth / k;
        a.X = ax - (lambda * a.WX * nx);
        a.Z = az - (lambda * a.WZ * nz);
        b.X = bx + (lambda * b.WX * nx);
        b.Z = bz + (lambda * b.WZ * nz);
        return depth > Settled;
    }

    /// <summary>What the sweeps need of each pair, worked out once a pass.</summary>
    private void LinkPairs()
    {
        if (links.Length < pairCount)
        {
            links = new Link[pairA.Length];
        }

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        for (var p = 0; p < pairCount; p++)
        {
            var (i, j) = (pairA[p], pairB[p]);
            var reach = span[i].Radius + span[j].Radius - Slop;
            links[p] = new Link
            {
                A = i,
                B = j,
                Reach = reach,
                Limit = reach * reach,
                SumX = pm[i].WX + pm[j].WX,
                SumZ = pm[i].WZ + pm[j].WZ,
            };
        }
    }

    /// <summary>
    /// Pairs overlapping now that did not touch in the last step are contact begins. The last step's pairs
    /// are kept by where their members stood in its list (each member's collider remembers that place, so
    /// members that came or went in between are matched as they were); the workers share the pairs out by
    /// first member and the begins follow in pair order.
    /// </summary>
    private void NoteTouches(Span<Member> span, int shares)
    {
        if (shares > 1 && pairCount >= ParallelSweepsFrom)
        {
            if (shareFirstPair.Length < shares + 1)
            {
                shareFirstPair = new int[shares + 1];
            }

            // Share k: the pairs whose first member is in the k-th run of members.
            var n = span.Length;
            var p = 0;
            for (var k = 0; k < shares; k++)
            {
                Jitter2.Parallelization.Parallel.GetBounds(n, shares, k, out var start, out _);
                while (p < pairCount && pairA[p] < start)
                {
                    p++;
                }

                shareFirstPair[k] = p;
            }

            shareFirstPair[shares] = pairCount;
            Jitter2.Parallelization.Parallel.ForBatch(0, shares, shares, touchShare, execute: true);
        }
        else
        {
            Touches(0, pairCount);
        }

        SavePairs(span.Length);

        for (var p = 0; p < pairCount; p++)
        {
            if (!fresh[p])
            {
                continue;
            }

            ref var a = ref span[pairA[p]];
            ref var b = ref span[pairB[p]];
            var ex = b.X - a.X;
            var ez = b.Z - a.Z;
            var d = MathF.Sqrt((ex * ex) + (ez * ez));
            var normal = d > 1e-6f ? new Vector3(ex / d, 0f, ez / d) : Vector3.UnitX;
            var y = 0.5f * (MathF.Max(a.Low, b.Low) + MathF.Min(a.High, b.High));
            var point = new Vector3(a.X, y, a.Z) + (normal * a.Radius);
            Began.Add((a.Collider, b.Collider, point, normal));
        }
    }

    private void TouchShare(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (var k = batch.Start; k < batch.End; k++)
        {
            Touches(shareFirstPair[k], shareFirstPair[k + 1]);
        }
    }

    /// <summary>Marks pairs [start, end) that were not pairs of the last step; reads only.</summary>
    private void Touches(int start, int end)
    {
        if (savedStep != step - 1)
        {
            // The last step found no pairs, or did not look.
            Array.Fill(fresh, true, start, end - start);
            return;
        }

        for (var p = start; p < end; p++)
        {
            var (a, b) = (slotBefore[pairA[p]], slotBefore[pairB[p]]);
            var found = false;
            if (a >= 0 && b >= 0)
            {
                // Last step's pairs of its lower member there, a few, for the higher.
                var (lo, hi) = a < b ? (a, b) : (b, a);
                for (var q = lo == 0 ? 0 : endBefore[lo - 1]; q < endBefore[lo] && !found; q++)
                {
                    found = partnerBefore[q] == hi;
                }
            }

            fresh[p] = !found;
        }
    }

    /// <summary>Keeps this step's pairs, by member, for the next step to tell which pairs are new.</summary>
    private void SavePairs(int n)
    {
        if (endBefore.Length < n)
        {
            endBefore = new int[firstPair.Length];
        }

        if (partnerBefore.Length < pairCount)
        {
            partnerBefore = new int[pairB.Length];
        }

        // Member i's partners end where its run in the pairs ends.
        Array.Copy(firstPair, endBefore, n);
        Array.Copy(pairB, partnerBefore, pairCount);
        savedStep = step;
    }

    /// <summary>The body's one solid shape when that is a capsule; null otherwise.</summary>
    private static ColliderShape? SoleSolidCapsule(Rigidbody rb)
    {
        // Looked at again only when a shape on the body changed.
        if (rb.CrowdCapsuleVersion != rb.ShapesVersion)
        {
            rb.CrowdCapsule = FindSoleSolidCapsule(rb);
            rb.CrowdCapsuleVersion = rb.ShapesVersion;
        }

        return rb.CrowdCapsule;
    }

    private static ColliderShape? FindSoleSolidCapsule(Rigidbody rb)
    {
        ColliderShape? found = null;
        var colliders = rb.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var shape = colliders[c].Shape;
            if (shape == null || shape.IsTrigger)
            {
                continue;
            }

            if (found != null || shape.OriginalShape is not CapsuleShape)
            {
                return null;
            }

            found = shape;
        }

        return found;
    }

    /// <summary>Pairs one share of the search found, in the order found.</summary>
    private sealed class PairBuffer
    {
        public int[] A = new int[64];
        public int[] B = new int[64];
        public int Count;

        public void Add(int a, int b)
        {
            if (Count == A.Length)
            {
                Array.Resize(ref A, Count * 2);
                Array.Resize(ref B, Count * 2);
            }

            A[Count] = a;
            B[Count] = b;
            Count++;
        }
    }

    /// <summary>What a push reads and moves of a member, kept together.</summary>
    private struct Pushed
    {
        public float X;
        public float Z;
        public float WX;
        public float WZ;
    }

    /// <summary>A pair as the sweeps read it: its reach less the slop, that squared, and its inverse masses summed.</summary>
    private struct Link
    {
        public int A;
        public int B;
        public float Reach;
        public float Limit;
        public float SumX;
        public float SumZ;
    }

    private struct Member
    {
        public Rigidbody Body;
        public ColliderShape Shape;
        public Collider Collider;
        public CapsuleShape Capsule;
        /// <summary>Where the member stood after the step; the sweeps move its copy in <see cref="pm"/>.</summary>
        public float X;
        public float Z;
        public float Low;
        public float High;
        public float Radius;
        public int Layer;
        public bool NewGround;
        public float GroundX;
        public float GroundZ;
    }
}
