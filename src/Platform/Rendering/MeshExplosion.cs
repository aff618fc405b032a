using System.Numerics;
using System.Runtime.CompilerServices;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// Bursts its object's meshes into flying triangle chunks. <see cref="Explode"/> hides the object's renderers
/// and returns a new object holding the fragments, which fly, spin, shrink away and then remove themselves.
/// </summary>
public sealed class MeshExplosion : Component
{
    private static readonly ConditionalWeakTable<Mesh, Dictionary<int, FragmentMesh[]>> FragmentCache = new();
    private static readonly ConditionalWeakTable<Material, Material> DoubleSidedCache = new();

    /// <summary>Outward speed of fragments in units per second.</summary>
    public float Force { get; set; } = 6f;

    /// <summary>Extra upward speed.</summary>
    public float UpwardForce { get; set; } = 3f;

    /// <summary>Largest spin in degrees per second.</summary>
    public float Spin { get; set; } = 540f;

    /// <summary>Seconds of game time the fragments live.</summary>
    public float Lifetime { get; set; } = 2.5f;

    public float GravityModifier { get; set; } = 1f;

    /// <summary>Triangles per fragment.</summary>
    public int TrianglesPerFragment { get; set; } = 2;

    /// <summary>Hide this object's renderers when it bursts.</summary>
    public bool HideSource { get; set; } = true;

    /// <summary>Bursts every active mesh renderer on this object and its children; returns the object holding the fragments.</summary>
    public GameObject Explode()
    {
        var center = Transform.Position;
        var holder = new GameObject(GameObject.Name + " (fragments)", (Transform?)null);
        holder.Transform.Position = center;
        var fragments = holder.AddComponent<MeshFragments>();
        fragments.Lifetime = Lifetime;
        fragments.GravityModifier = GravityModifier;

        var rnd = GameRandom.Cosmetic;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible)
            {
                continue;
            }

            var rt = r.Transform;
            var rot = rt.Rotation;
            var scale = rt.LossyScale;
            var material = DoubleSided(r.Material!);
            foreach (var f in Fragments(r.Mesh!, Math.Max(1, TrianglesPerFragment)))
            {
                var world = rt.TransformPoint(f.Centroid);
                var piece = new GameObject("Fragment", holder.Transform);
                piece.Transform.LocalPosition = world - center;
                piece.Transform.LocalRotation = rot;
                piece.Transform.LocalScale = scale;
                var pr = piece.AddComponent<MeshRenderer>();
                pr.Set(f.Mesh, material);
                pr.Tint = r.Tint;
                pr.CastShadows = r.CastShadows;

                var outward = world - center;
                outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : rnd.OnUnitSphere();
                var velocity = (outward * Force * rnd.Range(0.5f, 1.2f)) + (Vector3.UnitY * UpwardForce * rnd.Range(0.6f, 1.4f));
                fragments.Add(piece.Transform, velocity, rnd.OnUnitSphere(), rnd.Range(-Spin, Spin));
            }

            if (HideSource)
            {
                r.Enabled = false;
            }
        }

        return holder;
    }

    /// <summary>The mesh cut into chunks of <paramref name="perFragment"/> consecutive triangles, each centred on its centroid.</summary>
    internal static FragmentMesh[] Fragments(Mesh mesh, int perFragment)
    {
        var byCount = FragmentCache.GetOrCreateValue(mesh);
        lock (byCount)
        {
            if (byCount.TryGetValue(perFragment, out var cached) && cached.Length > 0 && cached[0].SourceVersion == mesh.Version)
            {
                return cached;
            }

            var tris = mesh.Triangles;
            var v = mesh.Vertices;
            var list = new List<FragmentMesh>();
            for (var t = 0; t < tris.Length; t += 3 * perFragment)
            {
                var end = Math.Min(tris.Length, t + (3 * perFragment));
                var centroid = Vector3.Zero;
                for (var i = t; i < end; i++)
                {
                    centroid += v[tris[i]];
                }

                centroid /= end - t;
                var corners = new Vector3[end - t];
                var uv = new Vector2[end - t];
                for (var i = t; i < end; i++)
                {
                    corners[i - t] = v[tris[i]] - centroid;
                    uv[i - t] = mesh.Uv[tris[i]];
                }

                var fm = Mesh.FromTriangles(corners, mesh.Name + " fragment", uv);
                list.Add(new FragmentMesh(fm, centroid, mesh.Version));
            }

            var arr = list.ToArray();
            byCount[perFragment] = arr;
            return arr;
        }
    }

    private static Material DoubleSided(Material m)
    {
        if (m.DoubleSided)
        {
            return m;
        }

        var copy = DoubleSidedCache.GetValue(m, static src =>
        {
            var c = src.Clone(src.Name);
            c.DoubleSided = true;
            return c;
        });

        // Follow later changes of the source's look.
        copy.Color = m.Color;
        copy.MainTexture = m.MainTexture;
        return copy;
    }

    internal readonly record struct FragmentMesh(Mesh Mesh, Vector3 Centroid, int SourceVersion);
}
