using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// One immediate-mode shape call per renderer, unlit. Only the benchmark uses it, to show what batching
/// saves; the game never draws this way.
/// </summary>
internal static class ImmediateDrawer
{
    /// <summary>Raylib's own shape detail (16 × 16 spheres, 16-sided cylinders) instead of our meshes' detail.</summary>
    public static bool RaylibDetail { get; set; }

    public static void DrawRenderers(List<MeshRenderer> renderers)
    {
        var sides = RaylibDetail ? 16 : 6;
        var rings = RaylibDetail ? 16 : 4;
        var sphereSlices = RaylibDetail ? 16 : 8;
        // Raylib's shapes wind for a right-handed world; through our mirrored view they would be culled.
        Rlgl.DisableBackfaceCulling();
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh == null || mat == null || mesh.Shape == PrimitiveShape.None)
            {
                continue;
            }

            var c = WorldRenderPass.ToRl(mat.Color * r.Tint);
            var s = mesh.ShapeSize;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            switch (mesh.Shape)
            {
                case PrimitiveShape.Box:
                    Raylib.DrawCubeV(Vector3.Zero, s, c);
                    break;
                case PrimitiveShape.Sphere:
                    Raylib.DrawSphereEx(Vector3.Zero, s.X * 0.5f, rings, sphereSlices, c);
                    break;
                case PrimitiveShape.Cylinder:
                    Raylib.DrawCylinderEx(new Vector3(0, -s.Y * 0.5f, 0), new Vector3(0, s.Y * 0.5f, 0), s.X * 0.5f, s.X * 0.5f, sides, c);
                    break;
                case PrimitiveShape.Cone:
                    Raylib.DrawCylinderEx(new Vector3(0, -s.Y * 0.5f, 0), new Vector3(0, s.Y * 0.5f, 0), s.X * 0.5f, 0f, sides, c);
                    break;
                case PrimitiveShape.Capsule:
                {
                    var half = MathF.Max(0f, (s.Y * 0.5f) - (s.X * 0.5f));
                    Raylib.DrawCapsule(new Vector3(0, -half, 0), new Vector3(0, half, 0), s.X * 0.5f, sides, RaylibDetail ? 8 : 2, c);
                    break;
                }

                case PrimitiveShape.Plane:
                    Raylib.DrawPlane(Vector3.Zero, new Vector2(s.X, s.Z), c);
                    break;
                case PrimitiveShape.Quad:
                    Raylib.DrawCubeV(Vector3.Zero, new Vector3(s.X, s.Y, 0.001f), c);
                    break;
            }

            Rlgl.PopMatrix();
            RenderStats.DrawCalls++;
            RenderStats.Instances++;
        }

        Rlgl.EnableBackfaceCulling();
    }
}
