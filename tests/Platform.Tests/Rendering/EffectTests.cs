/*
 * Exercises the drawing side of the platform without a window: mesh explosions, the renderer list,
 * overhead markers, line points, instance culling and textures. The tests that need a scene create
 * a HeadlessHost and call NewScene before any GameObject, since the render system, the clock and
 * the input service are reached through static members and so are shared state. The culling test
 * fills an InstanceBatch by hand and reads its result lists after each Cull; the texture test
 * needs only a temporary folder.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Rendering;

public class EffectTests
{
    private static readonly Material Red = new("Red", Color.Red);

    [Fact]
    public void Mesh_explosion_replaces_the_meshes_with_flying_fragments_that_end()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var carrot = new GameObject("Carrot");
        carrot.Transform.Position = new Vector3(5f, 1f, 0f);
        var body = new GameObject("Body", carrot.Transform);
        var r = body.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box, Red);
        var boom = carrot.AddComponent<MeshExplosion>();
        boom.Lifetime = 1f;

        var holder = boom.Explode();
        // The holder is enlarged after the explosion, so the fragments' world positions spread to
        // ten times their distance from it. The distance check below relies on this scale.
        holder.Transform.LocalScale = new Vector3(10f);
        var pieces = holder.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(6, pieces.Count); // 12 triangles, two per fragment
        Assert.False(r.IsVisible);
        Assert.All(pieces, p => Assert.Equal(2, p.Mesh!.TriangleCount));

        // Each fragment starts where its triangles were.
        var start = pieces.Select(p => p.Transform.Position).ToArray();
        // The unit box reaches 0.5 from its centre, which the scale turns into 5, so its corners
        // lie 5 * sqrt(3), about 8.66, away. A fragment that starts inside the enlarged box can't
        // be farther off than that, give or take the rounding allowance.
        Assert.All(start, p => Assert.True(Vector3.Distance(p, carrot.Transform.Position) < 1e-3f + (5f * MathF.Sqrt(3f))));

        // With the time scale at zero a whole second may pass without moving a fragment, and the
        // positions must match exactly. The scale is static, so it has to go back to 1 before the
        // runs that expect movement.
        Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(start, pieces.Select(p => p.Transform.Position).ToArray());
        Time.TimeScale = 1f;

        host.RunSeconds(0.3f);
        var moved = pieces.Select(p => p.Transform.Position).ToArray();
        Assert.All(Enumerable.Range(0, moved.Length), i => Assert.True(Vector3.Distance(moved[i], start[i]) > 0.5f));
        // Together with the 0.3 seconds before, 1.1 seconds of running time have passed, just over
        // the Lifetime of 1, so the holder must be gone.
        host.RunSeconds(0.8f);
        Assert.True(holder.IsDestroyed);
    }

    /// <summary>
    /// A renderer counts only while its object is active and it is itself enabled; either switch
    /// takes it off the list and puts it back. No frame is run in between, so the list has to
    /// follow at once.
    /// </summary>
    [Fact]
    public void Render_lists_follow_enable_show_and_destroy()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var rs = RenderSystem.Active;
        var go = new GameObject("Part");
        var r = go.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box, Red);
        var other = new GameObject("Other").AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Sphere, Red);
        Assert.Equal(2, rs.RendererCount);
        go.SetActive(false);
        Assert.Equal(1, rs.RendererCount);
        Assert.False(r.IsVisible);
        go.SetActive(true);
        r.Enabled = false;
        Assert.Equal(1, rs.RendererCount);
        r.Enabled = true;
        Assert.True(r.IsVisible);
        GameObject.DestroyImmediate(other.GameObject);
        Assert.Equal(1, rs.RendererCount);
        // The remaining renderer left the list and came back twice before the other was destroyed,
        // so this also catches an entry left behind by a removal.
        Assert.Same(r, rs.Renderers[0]);
    }

    [Fact]
    public void Overhead_marker_follows_its_target_through_the_main_camera()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        InputService.Current.SetScreenSize(1280, 720);
        var camGo = new GameObject("Cam") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        camGo.AddComponent<Camera>();
        var unit = new GameObject("Unit");
        var marker = new GameObject("Hud").AddComponent<OverheadMarker>();
        // Without a target the marker stands at its own position plus the offset; once Target is
        // set, the target's position takes over.
        Assert.Equal(marker.Transform.Position + marker.Offset, marker.WorldPosition);
        marker.Target = unit.Transform;
        marker.Offset = new Vector3(0f, 2f, 0f);
        marker.Number = 3;
        Assert.Equal("3", marker.Label);

        // The camera looks along +z from z = -10, so the unit is straight ahead and x falls on the
        // middle of 1280 pixels. The offset lifts the point 2 above the view axis, which puts y
        // over the middle of 720.
        var p = marker.ScreenPosition!.Value;
        Assert.Equal(640f, p.X, 2);
        Assert.True(p.Y > 360f); // above the centre: screen y counts up from the bottom
        Assert.True(marker.IsOnScreen);

        unit.Transform.Position = new Vector3(0f, 0f, -20f); // behind the camera
        Assert.False(marker.IsOnScreen);
    }

    /// <summary>
    /// Points count as world positions until UseWorldSpace is turned off; then the object's
    /// transform applies, here a shift of 1 along x. A new line has the indices 0 and 1, and index
    /// 2 is refused instead of making the line longer.
    /// </summary>
    [Fact]
    public void Line_points_are_world_or_local()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var go = new GameObject("Beam");
        go.Transform.Position = new Vector3(1f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0f, 0f, 4f));
        Assert.Equal((Vector3.Zero, new Vector3(0f, 0f, 4f)), line.WorldPoints);
        line.UseWorldSpace = false;
        Assert.Equal((new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 4f)), line.WorldPoints);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
    }

    [Fact]
    public void Culling_keeps_instances_touching_the_view_and_drops_the_rest()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        InputService.Current.SetScreenSize(1280, 720);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FarClipPlane = 100f;
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        // View comes before projection, as System.Numerics multiplies row vectors from the left.
        // The camera stands at the origin looking along +z, so the planes bound what lies ahead of
        // it up to 100.
        InstanceBatch.FrustumPlanes(cam.GpuViewMatrix * cam.GpuProjectionMatrix, planes);

        var batch = new InstanceBatch(PrimitiveMeshes.Box, Red, true);
        batch.Add(Matrix4x4.CreateTranslation(0f, 0f, 10f), Color.White);              // ahead
        batch.Add(Matrix4x4.CreateTranslation(0f, 0f, -10f), Color.White);             // behind
        batch.Add(Matrix4x4.CreateTranslation(60f, 0f, 10f), Color.White);             // far to the right
        batch.Add(Matrix4x4.CreateScale(200f) * Matrix4x4.CreateTranslation(60f, 0f, 10f), Color.White); // huge, reaches in
        batch.Add(Matrix4x4.CreateTranslation(0f, 0f, 150f), Color.White);             // past the far plane
        batch.Cull(planes);
        Assert.Equal(2, batch.VisibleCount);
        // Instances are stored transposed: CreateTranslation writes z to M43, and it is read here
        // from M34. The survivors keep the order they were added in, so the box ahead comes first
        // and the huge one second.
        Assert.Equal(10f, batch.Visible[0].M34);
        Assert.Equal(200f, batch.Visible[1].M11);
        Assert.Equal(0, batch.DistantCount);

        // With a detail cut, the small far one goes to the low-detail list; the near and the huge stay.
        var far = new InstanceBatch(PrimitiveMeshes.Sphere, Red, true);
        far.Add(Matrix4x4.CreateTranslation(0f, 0f, 5f), Color.White);
        far.Add(Matrix4x4.CreateTranslation(0f, 0f, 90f), Color.White);
        far.Add(Matrix4x4.CreateScale(30f) * Matrix4x4.CreateTranslation(0f, 0f, 90f), Color.White);
        // The cut compares bounding radius over distance from the given point with 0.02. The
        // sphere at 5 gives 0.87 / 5 = 0.17 and the enlarged one 26 / 90 = 0.29, so both stay; the
        // small one at 90 gives 0.0096 and moves to Distant.
        far.Cull(planes, new InstanceBatch.LodCut(Vector3.Zero, 0.02f, false));
        Assert.Equal((2, 1), (far.VisibleCount, far.DistantCount));
        Assert.Equal(90f, far.Distant[0].M34);

        // Smaller still (radius 0.87 at 90: 0.0096), it takes the coarsest mesh.
        far.Cull(planes, new InstanceBatch.LodCut(Vector3.Zero, 0.02f, false, FarRatio: 0.01f));
        Assert.Equal((2, 0, 1), (far.VisibleCount, far.DistantCount, far.FarthestCount));
        Assert.Equal(90f, far.Farthest[0].M34);
        // Each coarser mesh must really save triangles: far detail below low detail, low detail
        // below the full sphere. A box has no coarser version, and callers get null for it.
        Assert.True(PrimitiveMeshes.FarDetailOf(PrimitiveMeshes.Sphere)!.TriangleCount < PrimitiveMeshes.LowDetailOf(PrimitiveMeshes.Sphere)!.TriangleCount);
        Assert.NotNull(PrimitiveMeshes.LowDetailOf(PrimitiveMeshes.Sphere));
        Assert.True(PrimitiveMeshes.LowDetailOf(PrimitiveMeshes.Sphere)!.TriangleCount < PrimitiveMeshes.Sphere.TriangleCount);
        Assert.Null(PrimitiveMeshes.LowDetailOf(PrimitiveMeshes.Box));

        // A detail part is left out where an ordinary part of its size still draws; without a detail cut both draw.
        var cut = new InstanceBatch.LodCut(Vector3.Zero, 0f, false, TinyRatio: 0.001f, DetailRatio: 0.01f);
        // The box at 95 is dropped only when the batch is marked as detail and the detail ratio is
        // 0.01. An ordinary batch keeps it because 0.009 is still above the TinyRatio of 0.001,
        // and a ratio of 0 turns the detail cut off.
        foreach (var (detail, ratio, kept) in new[] { (false, 0.01f, 2), (true, 0.01f, 1), (true, 0f, 2) })
        {
            var parts = new InstanceBatch(PrimitiveMeshes.Box, Red, true, detail);
            parts.Add(Matrix4x4.CreateTranslation(0f, 0f, 20f), Color.White);  // radius 0.87 at 20: 0.043
            parts.Add(Matrix4x4.CreateTranslation(0f, 0f, 95f), Color.White);  // at 95: 0.009, under the detail cut only
            parts.Cull(planes, cut with { DetailRatio = ratio });
            Assert.Equal(kept, parts.VisibleCount);
        }
    }

    [Fact]
    public void Textures_check_their_pixels_and_read_png_sizes()
    {
        // Four bytes a pixel make 16 for a 2 by 2 texture, so 15 are one short and refused.
        Assert.Throws<ArgumentException>(() => Texture.FromPixels(2, 2, new byte[15]));
        var t = Texture.Generate(3, 2, (x, y) => new Color(x / 2f, y, 0f));
        Assert.Equal(new Color(1f, 1f, 0f), t.GetPixel(2, 1));
        var v = t.Version;
        t.SetPixel(0, 0, Color.Blue);
        // The version has to rise with each change of pixels, so that a holder of an older copy
        // can tell that it is out of date.
        Assert.True(t.Version > v);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));

        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var png = Path.Combine(dir.FullName, "tracks.png");
            var header = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0 };
            // The file ends after its header, without pixel data, so the size must come from the
            // header alone. The texture takes its name from the file name without the extension.
            File.WriteAllBytes(png, header);
            var tex = Texture.FromPng(png);
            Assert.Equal((64, 32), (tex.Width, tex.Height));
            Assert.Equal("tracks", tex.Name);

            var bad = Path.Combine(dir.FullName, "bad.png");
            // These 30 bytes are one more than the header accepted above, so the file is refused
            // for its content and not for being short. A missing file gives a different exception.
            File.WriteAllBytes(bad, new byte[30]);
            Assert.Throws<InvalidDataException>(() => Texture.FromPng(bad));
            Assert.Throws<FileNotFoundException>(() => Texture.FromPng(Path.Combine(dir.FullName, "none.png")));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
