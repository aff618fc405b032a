using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Scenes;

/// <summary>What a flow screen shows until its own content is built: sky, ground, a sun and a few coloured blocks.</summary>
public static class PlaceholderScene
{
    /// <summary>The placeholder, left with the back key for the main menu.</summary>
    public static void BuildWithBack(Scene scene)
    {
        Build(scene);
        BackToStart.AddTo(scene);
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.AddCamera(new Vector3(0f, 6f, -14f), new Vector3(0f, 1f, 0f));
        SceneKit.AddSun();
        SceneKit.AddGround(200f, new Color(0.42f, 0.62f, 0.33f));
        var colours = new[] { new Color(0.2f, 0.45f, 0.9f), new Color(0.9f, 0.25f, 0.2f), new Color(0.95f, 0.75f, 0.2f) };
        var root = new GameObject("Blocks");
        for (var i = 0; i < colours.Length; i++)
        {
            var mat = new Material("Block" + i, colours[i]);
            var mesh = i == 1 ? PrimitiveMeshes.Sphere : PrimitiveMeshes.Box;
            SceneKit.Part(root.Transform, "Block" + i, mesh, mat, new Vector3((i - 1) * 3f, 1f, 0f), new Vector3(1.6f));
        }
    }
}
