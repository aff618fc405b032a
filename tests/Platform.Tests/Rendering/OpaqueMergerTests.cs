/*
 * Checks the merger that bakes many instances into chunks of world-space triangles, the colour
 * palette, and the test for triangles that cover no pixel centre. A merger is used in a fixed
 * order: Begin, one Add for each shape and material, Build with the camera's facing, and only then
 * reading Built. The expected results are worked out separately here, by projecting corners
 * through the camera's matrices or by scanning pixel centres. The helpers make the camera, its
 * facing and the box in the form the merger takes.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;

namespace BattleSim.Platform.Tests.Rendering;

public class OpaqueMergerTests
{
    /// <summary>
    /// Both the field of view and the orthographic size are set, so one helper serves either
    /// projection. The position must differ from the point looked at, or the direction can't be
    /// normalised.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool orthographic)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = position;
        go.Transform.Forward = Vector3.Normalize(lookAt - position);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 6f;
        return cam;
    }

    /// <summary>
    /// The sign of the determinant tells whether the view matrix mirrors, which reverses winding on
    /// screen. Without a screen, triangles are judged by their facing alone and not by the bounds
    /// of the view.
    /// </summary>
    private static OpaqueMerger.Facing FacingOf(Camera cam, OpaqueMerger.Screen? screen = null) =>
        new(cam.Transform.Position, cam.Transform.Forward, cam.Orthographic, OpaqueMerger.View3x3Determinant(cam.GpuViewMatrix), screen);

    /// <summary>The box's corners and triangles as the merger takes them.</summary>
    private static (Vector3[] Positions, ushort[] Indices) BoxShape()
    {
        // Ignoring texture coordinates brings the box down to its eight corners, the number that
        // the vertex counts in the tests rely on. The indices are then turned to OpenGL's winding,
        // as Add expects.
        var (welded, _, indices) = GpuCache.Weld(PrimitiveMeshes.Box, ignoreUv: true);
        return (welded.ToArray(), GpuCache.ToGlWinding(indices));
    }

    /// <summary>What the rasteriser keeps: counter-clockwise after projection (OpenGL's front faces).</summary>
    private static bool CounterClockwiseOnScreen(Camera cam, Vector3 a, Vector3 b, Vector3 c)
    {
        var vp = cam.GpuViewMatrix * cam.GpuProjectionMatrix;
        Vector2 Ndc(Vector3 p)
        {
            // Dividing by W gives the place on screen. This holds for points in front of the
            // camera; behind it a negative W would flip the picture and with it the winding.
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }

        var (pa, pb, pc) = (Ndc(a), Ndc(b), Ndc(c));
        // Twice the signed area of the triangle; with y pointing up, a positive value means
        // counter-clockwise.
        return ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X)) > 0f;
    }

    [Fact]
    public void Places_every_instance_once_whatever_size_its_shape()
    {
        // A shape too big for the short first chunk, then many boxes spread over several chunks.
        using var host = new HeadlessHost();
        var (welded, _, fine) = GpuCache.Weld(Mesh.CreateSphere(0.5f, 40, 30), ignoreUv: true);
        var (boxPositions, boxIndices) = BoxShape();
        // At eight corners a box, these fill about three chunks by themselves, so with the sphere
        // more than three are needed.
        const int boxes = 3 * OpaqueMerger.ChunkVertices / 8;
        var one = new Matrix4x4[1];
        // Prepare turns a world matrix and a tint into the packed instance that Add reads.
        InstanceBatch.Prepare(Matrix4x4.Identity, Color.White, Vector3.Zero, 1f, out one[0], out _);
        var many = new Matrix4x4[boxes];
        for (var i = 0; i < boxes; i++)
        {
            InstanceBatch.Prepare(Matrix4x4.CreateTranslation(i % 50, 0f, i / 50), Color.White, Vector3.Zero, 1f, out many[i], out _);
        }

        var merger = new OpaqueMerger();
        merger.Begin();
        merger.Add(welded.ToArray(), GpuCache.ToGlWinding(fine), one, 1, Color.White);
        merger.Add(boxPositions, boxIndices, many, boxes, Color.White);
        merger.Build(FacingOf(MakeCamera(new Vector3(25f, 30f, -30f), new Vector3(25f, 0f, 20f), orthographic: false)));

        var built = merger.Built.ToList();
        Assert.True(built.Count > 3);
        Assert.All(built, c => Assert.InRange(c.VertexCount, 0, OpaqueMerger.ChunkVertices));
        // The sum equals the corners of one sphere and of the boxes, so an instance lost or placed
        // twice at a chunk border would show.
        Assert.Equal(welded.Count + (boxes * boxPositions.Length), built.Sum(c => c.VertexCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keeps_exactly_the_triangles_the_rasteriser_would_draw(bool orthographic)
    {
        using var host = new HeadlessHost();
        // The fixed seed gives the same views and triangles in each run.
        var random = new Random(7);
        Vector3 Near(float spread) => new((random.NextSingle() - 0.5f) * spread, (random.NextSingle() - 0.5f) * spread, (random.NextSingle() - 0.5f) * spread);
        var disagreements = 0;
        var kept = 0;
        for (var view = 0; view < 8; view++)
        {
            var cam = MakeCamera(new Vector3(0f, 12f, -20f) + Near(20f), Near(4f), orthographic);
            var facing = FacingOf(cam);
            for (var i = 0; i < 200; i++)
            {
                var centre = Near(6f);
                var (a, b, c) = (centre + Near(1.5f), centre + Near(1.5f), centre + Near(1.5f));
                var front = facing.Front(a, b, c);
                // Front must agree with the projected winding for the 8 * 200 = 1600 triangles.
                // Counting those kept also shows that both outcomes occur.
                kept += front ? 1 : 0;
                disagreements += front == CounterClockwiseOnScreen(cam, a, b, c) ? 0 : 1;
            }
        }

        Assert.Equal(0, disagreements);
        Assert.InRange(kept, 600, 1000); // about half face the camera
    }

    [Fact]
    public void Splits_many_parts_into_chunks_with_colours_baked_and_back_faces_dropped()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(-40f, 60f, -80f), new Vector3(50f, 0f, 25f), orthographic: false);
        var (positions, glIndices) = BoxShape();

        // More boxes than one chunk holds, in two materials.
        const int count = 5000;
        var instances = new Matrix4x4[count];
        for (var i = 0; i < count; i++)
        {
            // The boxes stand on a grid of 100 by 50, half a unit wide and one apart, so they
            // don't touch.
            var world = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(i % 100, 0f, i / 100);
            InstanceBatch.Prepare(world, new Color(0.5f, 1f, 1f, 1f), Vector3.Zero, 1f, out instances[i], out _);
        }

        var merger = new OpaqueMerger();
        merger.Begin();
        merger.Add(positions, glIndices, instances, 3000, new Color(1f, 0f, 0f, 1f));
        // The range makes a new array that starts at instance 3000, so the count passed is the
        // 2000 left over and not an end index.
        merger.Add(positions, glIndices, instances[3000..], count - 3000, new Color(0f, 0f, 1f, 1f));
        merger.Build(FacingOf(cam));

        var chunks = merger.Built.ToList();
        Assert.True(chunks.Count >= 3, $"{chunks.Count} chunks");
        // 5000 boxes of eight corners make 40000. Corners stay even where their triangles are
        // dropped; only the index count shrinks.
        Assert.Equal(count * positions.Length, chunks.Sum(c => c.VertexCount));
        var colours = new HashSet<uint>();
        foreach (var (vertices, colors, idx, vertexCount, indexCount) in chunks)
        {
            Assert.InRange(vertexCount, 1, OpaqueMerger.ChunkVertices);
            // Indices are local to their chunk. The arrays may be longer than what is in use, so
            // only the first indexCount and vertexCount entries count.
            Assert.True(idx.Take(indexCount).All(k => k < vertexCount));
            colours.UnionWith(colors.Take(vertexCount));
            for (var k = 0; k < indexCount; k += 3)
            {
                Assert.True(CounterClockwiseOnScreen(cam, vertices[idx[k]], vertices[idx[k + 1]], vertices[idx[k + 2]]));
            }
        }

        // Seen from outside all their face planes, every box shows three faces: six of its twelve triangles.
        Assert.Equal(count * 6 * 3, chunks.Sum(c => c.IndexCount));

        // Material colour times tint: half red, and blue, both opaque.
        Assert.Equal(new HashSet<uint> { 128u | (255u << 24), (255u << 16) | (255u << 24) }, colours);
    }

    [Fact]
    public void Drops_triangles_beyond_the_view_and_draws_those_reaching_past_it_after_the_rest()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(20f, 15f, -25f), new Vector3(20f, 0f, 10f), orthographic: false);
        cam.FieldOfView = 40f;
        var vp = cam.GpuViewMatrix * cam.GpuProjectionMatrix;
        var (positions, glIndices) = BoxShape();

        // A field of boxes wider than the view and reaching behind the camera.
        const int count = 3000;
        var worlds = new Matrix4x4[count];
        var instances = new Matrix4x4[count];
        for (var i = 0; i < count; i++)
        {
            worlds[i] = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(i % 60, 0f, (i / 60) - 30f);
            InstanceBatch.Prepare(worlds[i], Color.White, Vector3.Zero, 1f, out instances[i], out _);
        }

        // Gives one bit for each side of the view that the point lies beyond, tested before the
        // division by W so that it also works behind the eye. There W is negative and the bits of
        // two opposite sides can be set together.
        int Outside(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            return (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
        }

        // What the clipper would draw: front faces not wholly beyond one side of the view.
        var facing = FacingOf(cam);
        var (expected, expectedEdge) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            var corners = positions.Select(p => Vector3.Transform(p, worlds[i])).ToArray();
            for (var k = 0; k < glIndices.Length; k += 3)
            {
                var (a, b, c) = (corners[glIndices[k]], corners[glIndices[k + 1]], corners[glIndices[k + 2]]);
                var (oa, ob, oc) = (Outside(a), Outside(b), Outside(c));
                // Bits common to the three corners mean the triangle lies wholly beyond one side,
                // so it is left out. With codes 1, 1 and 5 the common bit is 1 and it goes; with
                // 1, 0 and 0 nothing is common, so it stays and counts as reaching past the edge.
                if (facing.Front(a, b, c) && (oa & ob & oc) == 0)
                {
                    expected++;
                    expectedEdge += (oa | ob | oc) != 0 ? 1 : 0;
                }
            }
        }

        var merger = new OpaqueMerger();
        merger.Begin();
        merger.Add(positions, glIndices, instances, count, Color.White);
        // Passing a screen makes Build drop by the bounds of the view as well as by facing.
        merger.Build(FacingOf(cam, new OpaqueMerger.Screen(vp, 1280, 720, sampled: false)));

        var (kept, edge) = (0, 0);
        foreach (var (vertices, _, idx, _, indexCount) in merger.Built)
        {
            // Starts anew for each chunk, as the order of inner triangles before reaching ones
            // holds within a chunk and not across them.
            var reached = false;
            for (var k = 0; k < indexCount; k += 3)
            {
                var (oa, ob, oc) = (Outside(vertices[idx[k]]), Outside(vertices[idx[k + 1]]), Outside(vertices[idx[k + 2]]));
                Assert.Equal(0, oa & ob & oc);
                var reaches = (oa | ob | oc) != 0;
                Assert.True(reaches || !reached, "a triangle inside the view after one reaching past it");
                reached |= reaches;
                edge += reaches ? 1 : 0;
                kept++;
            }
        }

        // Guards the scene itself: with too few triangles inside or at the edge, the two
        // comparisons below would prove little.
        Assert.True(expectedEdge > 50 && expected - expectedEdge > 1000, $"{expected} triangles, {expectedEdge} at the edge");
        Assert.Equal(expected, kept);
        Assert.Equal(expectedEdge, edge);
    }

    [Fact]
    public void Palette_gives_each_colour_a_slot_and_a_near_one_past_its_room()
    {
        var palette = new ColourPalette();
        // The top byte is set to 255 in each colour, so they differ only in the lower 24 bits, the
        // ones compared below. There are 500 more than the palette has exact slots for.
        var colours = Enumerable.Range(0, ColourPalette.Exact + 500).Select(i => (uint)(i * 2654435761u) | 0xFF000000u).Distinct().ToArray();
        var slots = new int[colours.Length];
        // Slots are asked for from several threads at once, so which colours get an exact one
        // depends on timing. The checks below therefore go by the slot number and not by the
        // colour's index.
        Parallel.For(0, colours.Length, i => slots[i] = palette.SlotOf(colours[i]));

        Assert.Equal(ColourPalette.Exact, palette.Count);
        // The slots below Exact must each be taken; two colours that raced for the same one would
        // leave a gap here.
        Assert.Equal(ColourPalette.Exact, slots.Where(s => s < ColourPalette.Exact).Distinct().Count());
        for (var i = 0; i < colours.Length; i++)
        {
            Assert.Equal(slots[i], palette.SlotOf(colours[i]));
            var got = palette.ColourAt(slots[i]);
            for (var shift = 0; shift < 24; shift += 8)
            {
                var (want, have) = ((int)((colours[i] >> shift) & 255), (int)((got >> shift) & 255));
                // An exact slot returns the very colour; a slot past them may be off by up to 8 in
                // each channel.
                Assert.InRange(have - want, slots[i] < ColourPalette.Exact ? 0 : -8, slots[i] < ColourPalette.Exact ? 0 : 8);
            }
        }

        // A full palette starts over with the next frame.
        palette.BeginFrame();
        Assert.Equal(0, palette.Count);
        // The first colour asked for after the restart gets slot 0, even though it was the last
        // one of the frame before.
        Assert.Equal(0, palette.SlotOf(colours[^1]));
    }

    /// <summary>
    /// The check is one-sided: a triangle left out must cover no pixel centre, while one kept
    /// needlessly is no error. The least number left out makes sure that the test still saves work
    /// for both kinds of triangle.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 2000)] // specks a few pixels across
    [InlineData(22f, 0.6f, 3500)] // slivers: a long edge and a corner just off it, like a side seen nearly edge-on
    public void Leaves_out_only_triangles_that_cover_no_pixel_centre(float spread, float width, int leastLeft)
    {
        var random = new Random(3);
        var left = 0;
        for (var n = 0; n < 20000; n++)
        {
            var o = new Vector2(random.Next(50) + random.NextSingle(), random.Next(50) + random.NextSingle());
            Vector2 Corner() => o + new Vector2((random.NextSingle() - 0.5f) * spread, (random.NextSingle() - 0.5f) * spread);
            var (a, b) = (Corner(), Corner());
            // With no width the third corner is free. Otherwise it starts on the line between the
            // other two and moves sideways by at most the width, 0.6 of a pixel. The tiny vector
            // keeps Normalize from dividing by zero when both corners coincide.
            var c = width == 0f ? Corner()
                : Vector2.Lerp(a, b, random.NextSingle()) + (Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X) + new Vector2(1e-6f)) * (random.NextSingle() - 0.5f) * 2f * width);
            if (!OpaqueMerger.Screen.MissesEverySample(a, b, c))
            {
                continue;
            }

            left++;
            // Corners stay within half the spread of o, plus the sliver's width, so going a full
            // spread each way takes in the centres the triangle could cover.
            var reach = (int)spread;
            for (var y = (int)o.Y - reach; y <= o.Y + reach; y++)
            {
                for (var x = (int)o.X - reach; x <= o.X + reach; x++)
                {
                    Assert.False(Inside(new Vector2(x + 0.5f, y + 0.5f), a, b, c), $"triangle {a} {b} {c} covers the centre of pixel {x}, {y}");
                }
            }
        }

        // The upper bound, below the 20000 triangles drawn, catches a test that leaves out nearly
        // everything.
        Assert.InRange(left, leastLeft, 19000);
    }

    [Fact]
    public void Keeps_triangles_it_cannot_be_sure_of()
    {
        // A corner behind the eye, a triangle too tall to check row by row, and one over a single centre.
        Assert.False(OpaqueMerger.Screen.MissesEverySample(new Vector2(float.NaN), new Vector2(1.2f, 1.2f), new Vector2(1.3f, 1.2f)));
        Assert.False(OpaqueMerger.Screen.MissesEverySample(Vector2.Zero, new Vector2(300f, 0f), new Vector2(0f, 300f)));
        Assert.False(OpaqueMerger.Screen.MissesEverySample(new Vector2(2.4f, 2.4f), new Vector2(2.6f, 2.4f), new Vector2(2.5f, 2.6f)));

        // A hair-thin diagonal sliver across a dozen pixels between their centres is left out.
        Assert.True(OpaqueMerger.Screen.MissesEverySample(new Vector2(0f, 0.5f), new Vector2(12f, 12.5f), new Vector2(12f, 12.3f)));
    }

    /// <summary>
    /// The point is inside when it lies on the same side of the three edges, whichever way the
    /// triangle winds. Zero counts for both signs, so a centre exactly on an edge is taken as
    /// covered, the stricter reading for the test above.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 u, Vector2 v, Vector2 q) => ((v.X - u.X) * (q.Y - u.Y)) - ((v.Y - u.Y) * (q.X - u.X));
        var (e0, e1, e2) = (Edge(a, b, p), Edge(b, c, p), Edge(c, a, p));
        return (e0 >= 0f && e1 >= 0f && e2 >= 0f) || (e0 <= 0f && e1 <= 0f && e2 <= 0f);
    }
}
