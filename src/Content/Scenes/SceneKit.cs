/*
 * Creates ready-made scene objects from code. Each builder makes a GameObject, attaches its
 * component, sets it up and returns the object or component for further changes. Scenes call the
 * builders independently, in any order; what they share is the grass texture, generated on first
 * use and then reused by each ground.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Scenes;

/// <summary>Small builders the scenes share: camera, sun, ground, primitive parts.</summary>
public static class SceneKit
{
    private static Texture? grass;

    /// <summary>A soft two-tone grass pattern: enough texture to read distance and motion.</summary>
    public static Texture GrassTexture => grass ??= Texture.Generate(64, 64, static (x, y) =>
    {
        // Integer division groups pixels into 16-pixel squares, so the 64-pixel texture is a 4 by
        // 4 checkerboard.
        var cell = ((x / 16) + (y / 16)) % 2 == 0;
        // The mask keeps the low four bits, so the speckle is 0 to 1 in steps of 1/15, even when a
        // product wraps negative.
        var n = (((x * 73856093) ^ (y * 19349663)) & 15) / 15f;
        // Brightness runs from 1 down to 0.88 (0.93 - 0.05), so the ground material's own colour
        // dominates.
        var k = (cell ? 1f : 0.93f) - (n * 0.05f);
        return new Color(k, k, k);
    }, "Grass");

    public static Camera AddCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = 600f;
        return cam;
    }

    public static Light AddSun(float pitch = 50f, float yaw = -35f, float intensity = 1.05f)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var light = go.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }

    public static GameObject AddGround(float size, Color color)
    {
        var go = new GameObject("Ground") { Layer = 12 };
        var mat = new Material("Ground", color, GrassTexture);
        go.AddComponent<MeshRenderer>().Set(Mesh.CreatePlane(size, size, 1, size / 8f), mat);
        return go;
    }

    /// <summary>A child part with a shared primitive mesh, scaled to size.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }
}
