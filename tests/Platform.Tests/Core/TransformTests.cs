/*
 * Tests transforms and rotations at two levels of strictness. Poses, parenting and lookups are
 * compared within a tolerance or by value, with +Z as forward, +Y as up and angles in degrees. The
 * bit tests compare Rotations and the world matrix with the plain System.Numerics formulas, where
 * a changed sign of zero already fails. Tests that create objects build a HeadlessHost first;
 * those that only do rotation arithmetic need none.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// A NaN in the result also fails here, because comparing a NaN distance with the tolerance is
    /// false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // a right turn swings forward to +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]   // pitching up by -90 looks along +Y
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerDegreesTurnForward(float x, float y, float z, float fx, float fy, float fz)
    {
        _ = new HeadlessHost();
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 270f, 5f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 359.5f, 180f)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // Different angle triples can describe the same turn, so the two rotations are compared
        // and not the three numbers.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.05f, $"{e}");
        Assert.Equal(330f, Rotations.Wrap(-30f));
    }

    [Fact]
    public void ParentingKeepsOrKeepsNotTheWorldPose()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        // Keeping the world pose under a parent scaled by 2 needs a local scale of 0.5, so that
        // 0.5 × 2 gives 1 again.
        Near(Vector3.One, kept.Transform.LossyScale);

        var local = new GameObject("local");
        local.Transform.Position = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), local.Transform.Position); // forward of a right-facing parent, scaled by 2

        // Scale, turn, then move: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0) by the right turn,
        // then (12, 0, 0).
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions take the turn alone: neither the scale of 2 nor the position shows in the
        // result.
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));

        parent.Transform.Position = new Vector3(0, 5, 0); // children follow
        Near(new Vector3(2, 5, 0), local.Transform.Position);
        // The new parent is already a child of this transform, so accepting it would close a loop
        // in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(local.Transform));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        _ = new HeadlessHost();
        var go = new GameObject();
        go.Transform.Position = new Vector3(1, 0, 1);
        go.Transform.LookAt(new Vector3(1, 0, 11));
        Near(Vector3.UnitZ, go.Transform.Forward);
        go.Transform.LookAt(new Vector3(-9, 0, 1));
        Near(-Vector3.UnitX, go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
        // A turn of 90 degrees to the left reads back as 270, since angles are given from 0 to
        // 360.
        Near(new Vector3(0, 270, 0), go.Transform.EulerAngles, 0.01f);
    }

    [Fact]
    public void FindByPathNameTagAndLayerNames()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Unit");
        var levels = new GameObject("Levels", root.Transform);
        var one = new GameObject("1", levels.Transform) { Tag = "TeamA" };
        Assert.Same(one.Transform, root.Transform.Find("Levels/1"));
        // Find follows a path from the direct children, so an object two levels down needs
        // "Levels/1"; FindDeep searches the lower levels by name.
        Assert.Null(root.Transform.Find("1"));
        Assert.Same(one.Transform, root.Transform.FindDeep("1"));
        Assert.Same(one, GameObject.FindWithTag("TeamA"));
        one.SetActive(false);
        // Search by tag leaves out inactive objects.
        Assert.Null(GameObject.FindWithTag("TeamA"));
        Assert.Equal(10, Layers.NameToLayer("TeamA"));
        Assert.Equal("TeamB", Layers.LayerToName(11));
        // A mask has one bit per layer: TeamA is layer 10 and Ground is layer 12.
        Assert.Equal((1 << 10) | (1 << 12), Layers.GetMask("TeamA", "Ground"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is one too many.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }
}

public class TransformReadPassTests
{
    [Fact]
    public void AWriteInsideAReadPassIsStillSeenByEveryDescendant()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var arm = new GameObject("arm", root.Transform);
        var hand = new GameObject("hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // The read pass is static and covers all transforms, so it is ended in a finally block, or
        // a failed assertion would leave it open for other tests.
        Transform.BeginReadPass();
        try
        {
            // This read comes before the writes on purpose: a pose kept from it would be out of
            // date after them.
            Assert.Equal(new Vector3(0f, 0f, 1f), hand.Transform.Position);

            // Read once in this pass; a move of the root (or a part between) must still reach the hand.
            root.Transform.Position = new Vector3(5f, 0f, 0f);
            Assert.Equal(new Vector3(5f, 0f, 1f), hand.Transform.Position);
            // A new pass may begin before the last has ended, and the single EndReadPass below
            // closes it.
            Transform.BeginReadPass();
            Assert.Equal(new Vector3(5f, 0f, 1f), hand.Transform.Position);
            arm.Transform.LocalScale = new Vector3(2f);
            // The arm's scale doubles the hand's local z from 1 to 2, while the root still adds 5
            // on x.
            Assert.Equal(new Vector3(5f, 0f, 2f), hand.Transform.Position);
        }
        finally
        {
            Transform.EndReadPass();
        }

        root.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(0f, 0f, 2f), hand.Transform.Position);
    }
}

public class EulerBitsTests
{
    /// <summary>
    /// The reference for Rotations.Euler: all three axis turns multiplied out with nothing skipped.
    /// The right-hand factor acts first, so the turn is about Z, then X, then Y. Changing the order
    /// or leaving out Normalize changes the bits.
    /// </summary>
    private static Quaternion LongForm(Vector3 d)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, d.X * Rotations.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Y * Rotations.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d.Z * Rotations.Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>
    /// As integers, 0 and -0 differ and a NaN equals itself, neither of which holds when floats are
    /// compared.
    /// </summary>
    private static int[] Bits(Quaternion q) =>
        new[] { q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits).ToArray();

    // Every sign a part of a turn can have: ±0, small, past 90 and past 180 degrees either way.
    private static readonly float[] Angles = { 0f, -0f, 1e-30f, -1e-30f, 12.5f, -37f, 90f, -150f, 181f, -200f, 359f, -0.001f };

    [Fact]
    public void PosesTurnToTheSameBitsAsTheFullProduct()
    {
        // Battles replay from their seed: skipping zero turns and identity products must not move a
        // single bit (−0 included), whichever axes a pose turns about.
        foreach (var x in Angles)
        {
            // Twelve angles on three axes give 1728 turns, including those where one, two or all
            // three parts are zero.
            foreach (var y in Angles)
            {
                foreach (var z in Angles)
                {
                    var d = new Vector3(x, y, z);
                    Assert.True(Bits(LongForm(d)).SequenceEqual(Bits(Rotations.Euler(d))), $"Euler{d}");
                }
            }
        }
    }

    [Fact]
    public void WrapKeepsTheBitsOfTheRemainder()
    {
        static float Remainder(float degrees)
        {
            // The remainder keeps the sign of its input: -30 stays -30 and becomes 330 below. NaN
            // and the infinities give NaN, which passes both comparisons unchanged.
            var d = degrees % 360f;
            if (d < 0)
            {
                d += 360f;
            }

            // Adding 360 to a tiny negative such as -1e-6 rounds to exactly 360, which has to come
            // back as 0. A remainder of -0 is not below 0, so it keeps its sign.
            return d >= 360f ? 0f : d;
        }

        var values = new[]
        {
            0f, -0f, 1e-30f, -1e-30f, -1e-6f, 1e-6f, 90f, -90f, 179.99998f, -179.99998f, 359.99997f, -359.99997f,
            360f, -360f, 360.00003f, -360.00003f, 725.5f, -725.5f, 1e9f, -1e9f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        };
        foreach (var v in values)
        {
            Assert.True(BitConverter.SingleToInt32Bits(Remainder(v)) == BitConverter.SingleToInt32Bits(Rotations.Wrap(v)), $"Wrap({v})");
        }
    }

    [Fact]
    public void IdentityProductsKeepTheBitsOfTheFullProduct()
    {
        var parts = new[] { 0f, -0f, 0.25f, -0.75f, 1f, float.NaN, float.PositiveInfinity };
        // The second entry equals the identity under == but has a negative zero, so it shows
        // whether a product that is skipped still gives the right sign.
        var others = new List<Quaternion> { Quaternion.Identity, new(-0f, 0f, 0f, 1f), new(0f, 0f, 0f, -1f) };
        foreach (var a in parts)
        {
            foreach (var b in parts)
            {
                others.Add(new Quaternion(a, b, -0f, 0.5f));
                others.Add(new Quaternion(b, 0f, a, -0f));
                others.Add(new Quaternion(0.5f, a, b, -0.25f));
                others.Add(new Quaternion(-0f, -0f, a, b));
            }
        }

        foreach (var q in others)
        {
            // The identity is tried on the left and on the right, since either side can be
            // skipped; q times itself covers the ordinary product.
            Assert.True(Bits(Quaternion.Identity * q).SequenceEqual(Bits(Rotations.Times(Quaternion.Identity, q))), $"I*{q}");
            Assert.True(Bits(q * Quaternion.Identity).SequenceEqual(Bits(Rotations.Times(q, Quaternion.Identity))), $"{q}*I");
            Assert.True(Bits(q * q).SequenceEqual(Bits(Rotations.Times(q, q))), $"{q}*{q}");
        }
    }

    [Fact]
    public void WorldMatricesKeepTheBitsOfTheFullProduct()
    {
        _ = new HeadlessHost();
        var values = new[] { 0f, -0f, 1f, -2.5f, 1e-30f, float.NaN };
        var scales = new[] { Vector3.One, new Vector3(1f, 2f, 1f), new Vector3(-1f, 1f, 1f), new Vector3(1f, -0f, 1f) };
        var go = new GameObject("Part");
        var t = go.Transform;
        foreach (var a in values)
        {
            foreach (var b in values)
            {
                foreach (var scale in scales)
                {
                    // One transform serves all cases, so a matrix kept from the previous case
                    // would be found out as well.
                    t.LocalScale = scale;
                    t.LocalPosition = new Vector3(a, b, -0f);
                    t.LocalRotation = Rotations.Euler(new Vector3(a * 30f, 0f, b * 100f));
                    // System.Numerics uses row vectors, so the leftmost factor acts first: scale,
                    // rotation, translation. The object has no parent, so its local matrix is also
                    // its world matrix.
                    var full = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                    Assert.True(MatrixBits(full).SequenceEqual(MatrixBits(t.LocalToWorldMatrix)), $"{t.LocalPosition} {t.LocalRotation} {scale}");
                }
            }
        }
    }

    private static int[] MatrixBits(Matrix4x4 m)
    {
        var bits = new int[16];
        for (var i = 0; i < 16; i++)
        {
            // Goes row by row: i = 6 is row 1, column 2.
            bits[i] = BitConverter.SingleToInt32Bits(m[i / 4, i % 4]);
        }

        return bits;
    }
}
