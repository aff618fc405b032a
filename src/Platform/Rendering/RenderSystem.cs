using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// A scene's render lists: components join when enabled and leave when disabled, so drawing a frame never
/// searches the object tree.
/// </summary>
public sealed class RenderSystem : SceneSystem
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> Particles = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<OverheadMarker> Markers = new();

    public RenderEnvironment Environment { get; } = new();

    /// <summary>The render system of the active scene, made on first use.</summary>
    public static RenderSystem Active => Runtime.Current.ActiveScene.GetSystem<RenderSystem>();

    public int RendererCount => Renderers.Count;

    public IReadOnlyList<Camera> AllCameras => Cameras;

    public IReadOnlyList<ParticleSystem> AllParticleSystems => Particles;

    public IReadOnlyList<OverheadMarker> AllMarkers => Markers;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (c.GameObject.CompareTag("MainCamera"))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>The first enabled light; the sun of the scene.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    internal static RenderSystem Of(Component c) => c.GameObject.Scene.GetSystem<RenderSystem>();

    internal void Add(MeshRenderer r)
    {
        if (r.ListIndex >= 0)
        {
            return;
        }

        r.ListIndex = Renderers.Count;
        Renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.ListIndex;
        if (i < 0 || i >= Renderers.Count || Renderers[i] != r)
        {
            return;
        }

        // Swap with the last: order does not matter, batches sort by mesh and material.
        var last = Renderers[^1];
        Renderers[i] = last;
        last.ListIndex = i;
        Renderers.RemoveAt(Renderers.Count - 1);
        r.ListIndex = -1;
    }

    /// <summary>Adds keeping creation order, so "the first camera" means the same one every run.</summary>
    internal static void AddOrdered<T>(List<T> list, T item)
        where T : Component
    {
        if (list.Contains(item))
        {
            return;
        }

        var i = list.Count;
        while (i > 0 && list[i - 1].Order > item.Order)
        {
            i--;
        }

        list.Insert(i, item);
    }

    protected internal override void Detached()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Particles.Clear();
        Lines.Clear();
        Markers.Clear();
    }
}
