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
    private readonly List<(int A, int B)> pairs = new();
    private readonly List<List<(int A, int B)>> sharePairs = new();
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> loadShare;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> pairShare;
    private (int Width, int Height, uint[] Collides) grid;
    private HashSet<(long, long)> touching = new();
    private HashSet<(long, long)> nextTouching = new();
    private int[] cellStart = Array.Empty<int>();
    private int[] cellOf = Array.Empty<int>();
    private int[] sorted = Array.Empty<int>();
    private int[] fill = Array.Empty<int>();

    /// <summary>Members from which the workers read them and find their pairs.</summary>
    private const int ParallelFrom = 256;

    private const int MaxShares = 16;

    private int step;

    /// <summary>Last step's member shapes.</summary>
    private readonly List<ColliderShape> before = new();

    public CrowdSeparation()
    {
        loadShare = LoadShare;
        pairShare = PairShare;
        grid = (0, 0, Array.Empty<uint>());
    }

    /// <summary>Pairs that began touching in the last pass: the colliders in order, the point between them and the normal from the first to the second.</summary>
    public List<(Collider A, Collider B, Vector3 Point, Vector3 Normal)> Began { get; } = new();

    public int MemberCount => members.Count;

    /// <summary>A member's foot this close above a static level box counts as on it.</summary>
    public const float GroundMargin = 0.01f;

    /// <summary>Members that were not members at the last step; their ground contacts in Jitter2 are to go.</summary>
    public List<ColliderShape> Fresh { get; } = new();

    /// <summary>
    /// Marks this step's members (their shapes tell the broad phase); call before the world steps. True
    /// when a body that was a member is one no more: the broad phase never kept its pairs with members.
    /// </summary>
    public bool Prepare(List<Rigidbody> bodies, bool enabled)
    {
        for (var i = 0; i < members.Count; i++)
        {
            members[i].Shape.Crowd = false;
        }

        MarkMembers(bodies, enabled);
        var left = false;
        for (var i = 0; i < before.Count; i++)
        {
            var shape = before[i];
            left |= !shape.Crowd && shape.Collider.Attached && shape.RigidBody != null;
        }

        before.Clear();
        for (var i = 0; i < members.Count; i++)
        {
            before.Add(members[i].Shape);
        }

        return left;
    }

    private void MarkMembers(List<Rigidbody> bodies, bool enabled)
    {
        members.Clear();
        Fresh.Clear();
        step++;
        if (!enabled)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var shape = SoleSolidCapsule(rb);
            if (shape == null)
            {
                continue;
            }

            ref var data = ref rb.Body!.Data;
            if (!UprightContacts.CannotTip(ref data) || !UprightContacts.StandingCapsule(shape, ref data, out _))
            {
                continue;
            }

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
            members.Add(new Member { Body = rb, Shape = shape, Capsule = (CapsuleShape)shape.OriginalShape });
        }
    }

    /// <summary>
    /// Pushes overlapping members apart; call after the world stepped, before bodies are written back. With
    /// <paramref name="workersAwake"/> the members are read and their pairs found on the physics workers,
    /// each share in index order and the shares joined in order, so the pairs and pushes are the same.
    /// </summary>
    public void Separate(uint[] collides, float dt, bool workersAwake = false)
    {
        Began.Clear();
        nextTouching.Clear();
        var n = members.Count;
        if (n < 2)
        {
            (touching, nextTouching) = (nextTouching, touching);
            return;
        }

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        var shares = workersAwake && n >= ParallelFrom ? Math.Min(MaxShares, (n / 128) + 1) : 1;
        if (shares > 1)
        {
            Jitter2.Parallelization.Parallel.ForBatch(0, n, shares, loadShare, execute: true);
        }
        else
        {
            Load(0, n);
        }

        var maxRadius = 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            ref var m = ref span[i];
            maxRadius = MathF.Max(maxRadius, m.Radius);
            minX = MathF.Min(minX, m.X);
            minZ = MathF.Min(minZ, m.Z);
            maxX = MathF.Max(maxX, m.X);
            maxZ = MathF.Max(maxZ, m.Z);
        }

        if (!float.IsFinite(minX + minZ + maxX + maxZ))
        {
            (touching, nextTouching) = (nextTouching, touching);
            return;
        }

        // A grid of cells at least one diameter wide: a member's neighbours lie in the 3 x 3 cells around it.
        // Members spread far apart get coarser cells, so the grid stays about as big as the crowd.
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
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            fill = new int[cells + 1];
        }

        if (cellOf.Length < n)
        {
            cellOf = new int[n];
            sorted = new int[n];
        }

        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < n; i++)
        {
            ref var m = ref span[i];
            m.CellX = Math.Min((int)((m.X - minX) / size), width - 1);
            m.CellZ = Math.Min((int)((m.Z - minZ) / size), height - 1);
            var cell = (m.CellZ * width) + m.CellX;
            cellOf[i] = cell;
            cellStart[cell + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        // Counting sort, members in index order within each cell.
        Array.Copy(cellStart, fill, cells + 1);
        for (var i = 0; i < n; i++)
        {
            sorted[fill[cellOf[i]]++] = i;
        }

        pairs.Clear();
        (grid.Width, grid.Height, grid.Collides) = (width, height, collides);
        if (shares > 1)
        {
            while (sharePairs.Count < shares)
            {
                sharePairs.Add(new List<(int A, int B)>());
            }

            while (sharePairs.Count > shares)
            {
                sharePairs.RemoveAt(sharePairs.Count - 1);
            }

            Jitter2.Parallelization.Parallel.ForBatch(0, shares, shares, pairShare, execute: true);
            for (var k = 0; k < shares; k++)
            {
                pairs.AddRange(sharePairs[k]);
                sharePairs[k].Clear();
            }
        }
        else
        {
            FindPairs(0, cells, pairs);
        }

        // By first member, then second: a fixed order, whichever share found them.
        pairs.Sort(static (p, q) => p.A != q.A ? p.A.CompareTo(q.A) : p.B.CompareTo(q.B));
        NoteTouches(span);
        var sweeps = 0;
        for (var it = 0; it < Iterations; it++)
        {
            sweeps++;
            var moved = false;
            for (var p = 0; p < pairs.Count; p++)
            {
                var (i, j) = pairs[p];
                moved |= Push(ref span[i], ref span[j], i, j);
            }

            if (!moved)
            {
                break;
            }
        }

        if (BattleSim.Platform.Hosting.FramePhases.Enabled)
        {
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd members (count)", n);
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd pairs (count)", pairs.Count);
            BattleSim.Platform.Hosting.FramePhases.Add("    crowd sweeps (count)", sweeps);
        }

        for (var i = 0; i < n; i++)
        {
            ref var m = ref span[i];
            var dx = m.X - m.StartX;
            var dz = m.Z - m.StartZ;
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

            if (!data.IsActive)
            {
                body.SetActivationState(true);
            }
        }

        (touching, nextTouching) = (nextTouching, touching);
    }

    /// <summary>
    /// Holds members up on the static level boxes the broad phase found under them: a foot that sank into
    /// the top in the step is lifted back onto it, the fall is stopped and the ground's friction slows what
    /// slide the member has beyond its own move, as a resting contact would. New ground is a contact begin.
    /// Each member reads and writes only its own body and the boxes it stands on, in member order.
    /// </summary>
    public void Ground()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        for (var i = 0; i < span.Length; i++)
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
            UprightContacts.StandingCapsule(shape, ref data, out var centre);
            var capsule = m.Capsule;
            var bottom = centre.Y - (capsule.Length * 0.5f) - capsule.Radius;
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

            for (var h = 0; h < hits.Count; h++)
            {
                var box = hits[h].Box.Collider;
                if (!grounds.Contains(box))
                {
                    Began.Add((shape.Collider, box, new Vector3(centre.X, hits[h].Top, centre.Z), -Vector3.UnitY));
                }
            }

            grounds.Clear();
            for (var h = 0; h < hits.Count; h++)
            {
                grounds.Add(hits[h].Box.Collider);
            }

            hits.Clear();
        }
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
            UprightContacts.StandingCapsule(m.Shape, ref data, out var c);
            var half = m.Capsule.Length * 0.5f;
            m.X = c.X;
            m.Z = c.Z;
            m.Low = c.Y - half;
            m.High = c.Y + half;
            m.Radius = m.Capsule.Radius;
            var inv = data.InverseMassVector;
            m.WX = inv.X;
            m.WZ = inv.Z;
            m.Layer = m.Shape.Layer;
            m.StartX = m.X;
            m.StartZ = m.Z;
        }
    }

    private void PairShare(Jitter2.Parallelization.Parallel.Batch batch)
    {
        // Share k holds the k-th run of cells, whichever worker finds it.
        var cells = grid.Width * grid.Height;
        var shares = sharePairs.Count;
        for (var k = batch.Start; k < batch.End; k++)
        {
            Jitter2.Parallelization.Parallel.GetBounds(cells, shares, k, out var start, out var end);
            FindPairs(start, end, sharePairs[k]);
        }
    }

    /// <summary>
    /// Overlapping pairs with a member in cells [start, end), each once, lower index first: a cell is
    /// matched with itself and the four neighbours after it, which covers every pair of adjacent cells.
    /// The caller sorts them.
    /// </summary>
    private void FindPairs(int start, int end, List<(int A, int B)> found)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(members);
        var (width, height, collides) = (grid.Width, grid.Height, grid.Collides);
        for (var cell = start; cell < end; cell++)
        {
            var first = cellStart[cell];
            var last = cellStart[cell + 1];
            if (first == last)
            {
                continue;
            }

            var cx = cell % width;
            var cz = cell / width;
            for (var k = first; k < last; k++)
            {
                var i = sorted[k];
                ref var a = ref span[i];
                var row = collides[a.Layer];
                Match(span, ref a, i, row, k + 1, last, found);
                if (cx + 1 < width)
                {
                    Match(span, ref a, i, row, cellStart[cell + 1], cellStart[cell + 2], found);
                }

                if (cz + 1 < height)
                {
                    var below = cell + width;
                    if (cx > 0)
                    {
                        Match(span, ref a, i, row, cellStart[below - 1], cellStart[below], found);
                    }

                    Match(span, ref a, i, row, cellStart[below], cellStart[below + 1], found);
                    if (cx + 1 < width)
                    {
                        Match(span, ref a, i, row, cellStart[below + 1], cellStart[below + 2], found);
                    }
                }
            }
        }
    }

    private void Match(Span<Member> span, ref Member a, int i, uint row, int from, int to, List<(int A, int B)> found)
    {
        for (var k = from; k < to; k++)
        {
            var j = sorted[k];
            ref var b = ref span[j];
            if ((row & (1u << b.Layer)) == 0 || MathF.Max(a.Low, b.Low) > MathF.Min(a.High, b.High))
            {
                continue;
            }

            var ex = b.X - a.X;
            var ez = b.Z - a.Z;
            var reach = a.Radius + b.Radius;
            if ((ex * ex) + (ez * ez) < reach * reach)
            {
                found.Add(i < j ? (i, j) : (j, i));
            }
        }
    }

    /// <summary>Moves an overlapping pair apart along the level line between their axes; false when they overlap by less than a millimetre.</summary>
    private static bool Push(ref Member a, ref Member b, int i, int j)
    {
        var ex = b.X - a.X;
        var ez = b.Z - a.Z;
        var d2 = (ex * ex) + (ez * ez);
        var reach = a.Radius + b.Radius;
        if (d2 >= (reach - Slop) * (reach - Slop))
        {
            return false;
        }

        float nx, nz, d;
        if (d2 < 1e-12f)
        {
            // On one axis: part them along a direction fixed by their order.
            (nx, nz, d) = i < j ? (1f, 0f, 0f) : (-1f, 0f, 0f);
        }
        else
        {
            d = MathF.Sqrt(d2);
            nx = ex / d;
            nz = ez / d;
        }

        var k = (nx * nx * (a.WX + b.WX)) + (nz * nz * (a.WZ + b.WZ));
        if (!(k > 1e-12f))
        {
            return false;
        }

        var depth = reach - Slop - d;
        var lambda = depth / k;
        a.X -= lambda * a.WX * nx;
        a.Z -= lambda * a.WZ * nz;
        b.X += lambda * b.WX * nx;
        b.Z += lambda * b.WZ * nz;
        return depth > Settled;
    }

    /// <summary>Pairs overlapping now that did not touch in the last step are contact begins.</summary>
    private void NoteTouches(Span<Member> span)
    {
        for (var p = 0; p < pairs.Count; p++)
        {
            var (i, j) = pairs[p];
            ref var a = ref span[i];
            ref var b = ref span[j];
            var ca = a.Shape.Collider;
            var cb = b.Shape.Collider;
            var key = ca.Order < cb.Order ? (ca.Order, cb.Order) : (cb.Order, ca.Order);
            nextTouching.Add(key);
            if (touching.Contains(key))
            {
                continue;
            }

            var ex = b.X - a.X;
            var ez = b.Z - a.Z;
            var d = MathF.Sqrt((ex * ex) + (ez * ez));
            var normal = d > 1e-6f ? new Vector3(ex / d, 0f, ez / d) : Vector3.UnitX;
            var y = 0.5f * (MathF.Max(a.Low, b.Low) + MathF.Min(a.High, b.High));
            var point = new Vector3(a.X, y, a.Z) + (normal * a.Radius);
            Began.Add((ca, cb, point, normal));
        }
    }

    /// <summary>The body's one solid shape when that is a capsule; null otherwise.</summary>
    private static ColliderShape? SoleSolidCapsule(Rigidbody rb)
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

    private struct Member
    {
        public Rigidbody Body;
        public ColliderShape Shape;
        public CapsuleShape Capsule;
        public float X;
        public float Z;
        public float StartX;
        public float StartZ;
        public float Low;
        public float High;
        public float Radius;
        public float WX;
        public float WZ;
        public int Layer;
        public int CellX;
        public int CellZ;
    }
}
