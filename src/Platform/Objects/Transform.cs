using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace BattleSim.Platform.Objects;

/// <summary>Position, rotation and scale of a scene object, local to its parent; world values are derived and cached.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    // The world turn is worked out when asked for (most parts are only drawn, through their matrix):
    // good while this equals worldVersion.
    private int rotationBuilt;

    // The world values are checked when read instead of pushed down the tree when written: a unit's body
    // moves every step, and marking its dozen parts each time cost more than the whole physics solve.
    // The cache is good while neither the local values (localVersion) nor the parent's world (its
    // worldVersion) changed since it was built.
    private int localVersion;
    private int builtLocal = -1;
    private int builtParentWorld;
    private int worldVersion;
    private Matrix4x4 worldToLocal;
    private int invertedWorld = -1;

    // While a frame is drawn nothing moves: in a read pass a transform brought up to date once is not
    // checked against its ancestors again, which saves walking each part's chain to the root.
    private static int readPass;
    private static int lastReadPass;
    private int readStamp;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>The animator that poses this part, so two that share one are told apart.</summary>
    internal Animation.Animator? PosedBy { get; set; }

    /// <summary>Changes whenever this transform or an ancestor changed since it was last read; bodies use it to skip work.</summary>
    public int Version
    {
        get { Refresh(); return worldVersion; }
    }

    public Transform? Parent => parent;
    public Transform Root => parent == null ? this : parent.Root;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public int SiblingIndex => parent == null ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : parent.children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get { PoseOwn(); return localPosition; }
        set { PoseOwn(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { PoseOwn(); return localRotation; }
        set { PoseOwn(); localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { PoseOwn(); return localScale; }
        set { PoseOwn(); localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return WorldRotation(); }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Kept with the world it inverts: every body under a still parent moves through it each step.
            Refresh();
            if (invertedWorld != worldVersion)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                invertedWorld = worldVersion;
            }

            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        PoseOwn();
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Turns the object so its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = LocalRotation * q;
        }
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = LocalRotation * q;
        }
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{newParent!.GameObject.Name}'.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != GameObject.Scene && newParent.GameObject.Scene != null)
            {
                GameObject.MoveToScene(newParent.GameObject.Scene);
            }
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
        }

        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }

            var d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SetParent(null);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent != null)
        {
            PoseChain();
            if (!Fresh())
            {
                // Without its parent it is a root now: a stale world is rebuilt as one.
                MarkDirty();
            }
            else
            {
                // A fresh one keeps the world it had, its turn included.
                _ = WorldRotation();
            }

            parent.children.Remove(this);
            parent = null;
        }
    }

    /// <summary>
    /// Asks the cache for the local values a pose is about to write. A crowd's parts are cold by the
    /// time their animators run: hinted while the pose is still worked out, the loads overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal unsafe void PrefetchLocal()
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref localVersion));
            Sse.Prefetch0(Unsafe.AsPointer(ref localRotation));
        }
    }

    private void MarkDirty()
    {
        localVersion++;

        // Read first: poses written on many threads at once would otherwise all store to one line.
        if (readPass != 0)
        {
            readPass = 0;
        }
    }

    /// <summary>
    /// Starts a pass in which transforms are only read (any thread may read). A write ends it, so a
    /// transform changed in between is still seen right, only without the shortcut.
    /// </summary>
    internal static void BeginReadPass() => readPass = ++lastReadPass;

    internal static void EndReadPass() => readPass = 0;

    /// <summary>Brings the cached world values (and their inverse) up to date, so other threads may then read this transform at once.</summary>
    internal void PrepareForReaders()
    {
        _ = WorldToLocalMatrix;
        _ = WorldRotation();
    }

    /// <summary>
    /// The world turn of an up-to-date transform (and so of up-to-date ancestors). Two threads that
    /// work it out at once write the same bits, and the stamp only after them.
    /// </summary>
    private Quaternion WorldRotation()
    {
        var version = worldVersion;
        if (Volatile.Read(ref rotationBuilt) == version)
        {
            return worldRotation;
        }

        var r = parent == null ? localRotation : Quaternion.Normalize(Rotations.Times(parent.WorldRotation(), localRotation));
        worldRotation = r;
        Volatile.Write(ref rotationBuilt, version);
        return r;
    }

    private bool Fresh()
    {
        if (builtLocal != localVersion)
        {
            return false;
        }

        return parent == null || (parent.Fresh() && builtParentWorld == parent.worldVersion);
    }

    private void Refresh()
    {
        PoseChain();
        Rebuild();
    }

    /// <summary>
    /// Poses held back by the update list are written before anything sees or changes the part they
    /// move: a read of this part's local values, or a change to them, asks its own animator.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PoseOwn()
    {
        if (Animation.PoseBatch.AnyHeld)
        {
            PosedBy?.PoseNow();
        }
    }

    /// <summary>The world values depend on every ancestor's local ones: each asks its own animator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PoseChain()
    {
        if (Animation.PoseBatch.AnyHeld)
        {
            PoseAncestors();
        }
    }

    private void PoseAncestors()
    {
        for (var t = this; t != null; t = t.parent)
        {
            t.PosedBy?.PoseNow();
        }
    }

    private void Rebuild()
    {
        var pass = readPass;
        if (pass != 0 && Volatile.Read(ref readStamp) == pass)
        {
            return;
        }

        RefreshChain();
        if (pass != 0)
        {
            Volatile.Write(ref readStamp, pass);
        }
    }

    /// <summary>
    /// Scale × rotation × translation. At scale 1 (most parts) both products only add exact zeros to
    /// the rotation's terms and the translation's, so the matrix is built without them: the same to the
    /// bit, a −0 becoming +0 as it does in the products. Anything not finite takes the products.
    /// </summary>
    private Matrix4x4 LocalMatrix()
    {
        var rotation = Matrix4x4.CreateFromQuaternion(localRotation);
        if (IsOne(localScale) && IsFinite(localRotation) && IsFinite(localPosition))
        {
            var m = rotation + default(Matrix4x4);
            var t = localPosition + Vector3.Zero;
            m.M41 = t.X;
            m.M42 = t.Y;
            m.M43 = t.Z;
            return m;
        }

        return Matrix4x4.CreateScale(localScale) * rotation * Matrix4x4.CreateTranslation(localPosition);
    }

    private static bool IsOne(Vector3 v) =>
        BitConverter.SingleToInt32Bits(v.X) == 0x3F800000 && BitConverter.SingleToInt32Bits(v.Y) == 0x3F800000 && BitConverter.SingleToInt32Bits(v.Z) == 0x3F800000;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void RefreshChain()
    {
        var parentWorld = 0;
        if (parent != null)
        {
            parent.Rebuild();
            parentWorld = parent.worldVersion;
        }

        if (builtLocal == localVersion && (parent == null || builtParentWorld == parentWorld))
        {
            return;
        }

        var local = LocalMatrix();
        if (parent == null)
        {
            localToWorld = local;
        }
        else
        {
            localToWorld = local * parent.localToWorld;
            builtParentWorld = parentWorld;
        }

        builtLocal = localVersion;
        worldVersion++;
    }
}
