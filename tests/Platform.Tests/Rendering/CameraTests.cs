/*
 * Checks Camera's conversions between world, screen, viewport and clip space, and how Camera.Main
 * chooses. Each test opens a HeadlessHost, and the projection tests set the screen size on
 * InputService.Current, from which the camera takes its aspect. Cameras come from MakeCamera with
 * fixed view sizes, so expected pixels follow from simple geometry. Where Assert.Equal ends in a
 * whole number, that is a count of decimal places and not a tolerance.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;

namespace BattleSim.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var go = new GameObject("Cam");
        go.Transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        // The full vertical angle, so half the view is 30 degrees. The orthographic size below is
        // half the view's height, 4 up and 4 down; both are set whichever projection is in use.
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 4f;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Right_is_right_up_is_up_and_points_round_trip(bool orthographic)
    {
        using var host = new HeadlessHost();
        InputService.Current.SetScreenSize(1280, 720);
        var cam = MakeCamera(new Vector3(3f, 5f, -10f), Rotations.Euler(20f, 30f, 0f), orthographic);
        var t = cam.Transform;

        var centre = cam.WorldToScreenPoint(t.Position + (t.Forward * 10f));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z carries the distance along the camera's forward axis, which ScreenToWorldPoint needs
        // for the way back.
        Assert.Equal(10f, centre.Z, 3);

        var right = cam.WorldToScreenPoint(t.Position + (t.Forward * 10f) + t.Right);
        // One unit at depth 10 is about 62 pixels in perspective and 90 in orthographic, so 650 is
        // a loose bound that serves both and mainly fixes the direction.
        Assert.True(right.X > 650f && MathF.Abs(right.Y - 360f) < 0.1f, $"camera right landed at {right}");
        var up = cam.WorldToScreenPoint(t.Position + (t.Forward * 10f) + t.Up);
        Assert.True(up.Y > 370f && MathF.Abs(up.X - 640f) < 0.1f, $"camera up landed at {up}");

        var world = new Vector3(1.5f, 2f, 4f);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);

        // The ray through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray to find the nearest place on it; if that place is the
        // point itself, the ray goes through it. This relies on a direction of length 1, asserted
        // last.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Perspective_and_orthographic_extents_follow_the_current_aspect()
    {
        using var host = new HeadlessHost();
        InputService.Current.SetScreenSize(800, 400);
        var persp = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var tan = MathF.Tan(30f * Rotations.Deg2Rad);
        // At depth 10 the half height is 10 tan 30°, and an aspect of 800 / 400 = 2 doubles it for
        // the half width, which is exactly the top-right corner.
        var topRight = persp.WorldToScreenPoint(new Vector3(tan * 2f * 10f, tan * 10f, 10f));
        Assert.Equal(800f, topRight.X, 2);
        Assert.Equal(400f, topRight.Y, 2); // screen points count from the bottom-left, like the pointer

        var ortho = MakeCamera(Vector3.Zero, Quaternion.Identity, orthographic: true);
        // Half height 4 and aspect 2 give a half width of 8. The depth of 50 must not matter
        // without perspective.
        var corner = ortho.WorldToScreenPoint(new Vector3(-8f, -4f, 50f));
        Assert.Equal(0f, corner.X, 2);
        Assert.Equal(0f, corner.Y, 2);
        var ray = ortho.ScreenPointToRay(new Vector2(800f, 400f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(8f, ray.Origin.X, 3);
        Assert.Equal(4f, ray.Origin.Y, 3);

        InputService.Current.SetScreenSize(400, 400);
        // The camera was made at 800 by 400, so a value stored at creation would still be 2.
        Assert.Equal(1f, persp.Aspect);
        }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gpu_matrices_agree_with_the_screen_maths_and_keep_fronts_counter_clockwise(bool orthographic)
    {
        using var host = new HeadlessHost();
        InputService.Current.SetScreenSize(1280, 720);
        var cam = MakeCamera(new Vector3(-2f, 6f, -12f), Rotations.Euler(25f, -15f, 0f), orthographic);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // the other order would give wrong positions.
        var vp = cam.GpuViewMatrix * cam.GpuProjectionMatrix;
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, 1f, 2f), new Vector3(-4f, 2f, 6f) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var viewport = cam.WorldToViewportPoint(p);
            // Viewport coordinates run from 0 to 1 and clip space from -1 to 1, so 0.5 maps to 0.
            Assert.Equal((viewport.X * 2f) - 1f, ndc.X, 3);
            Assert.Equal((viewport.Y * 2f) - 1f, ndc.Y, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
        }

        // A triangle whose front faces the camera, corners swapped as the backend uploads them,
        // must wind counter-clockwise on screen (OpenGL's front).
        var t = cam.Transform;
        var c = t.Position + (t.Forward * 8f);
        var a = c - t.Right;
        var b = c + t.Up;
        var d = c + t.Right;
        // Left, top, right gives a cross product that points back at the camera, which marks the
        // front here. The swap below only acts if the axes' handedness ever makes it point away.
        var front = Vector3.Cross(b - a, d - a);
        if (Vector3.Dot(front, -t.Forward) < 0f)
        {
            (b, d) = (d, b);
        }

        Vector2 Ndc(Vector3 w)
        {
            var k = Vector4.Transform(new Vector4(w, 1f), vp);
            return new Vector2(k.X / k.W, k.Y / k.W);
        }

        var corners = new[] { a, b, d };
        var uploaded = GpuCache.ToGlWinding(new[] { 0, 1, 2 });
        var (pa, pb, pc) = (Ndc(corners[uploaded[0]]), Ndc(corners[uploaded[1]]), Ndc(corners[uploaded[2]]));
        // Twice the triangle's area, positive when counter-clockwise. Left (-1, 0), top (0, 1),
        // right (1, 0) gives -2, so the check passes only if ToGlWinding reverses the order.
        var signedArea = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
        Assert.True(signedArea > 0f, "a front face would be culled");
    }

    /// <summary>
    /// No frame runs between the changes, so Camera.Main has to reflect tags, enabled flags and
    /// active objects at the moment it is read.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_one_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var tagged = MakeCamera(Vector3.One, Quaternion.Identity);
        tagged.GameObject.Tag = "MainCamera";
        // The tagged camera wins although it was created second.
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        // One camera is disabled and the other sits on an inactive object; either is enough to
        // rule a camera out.
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
    }
}
