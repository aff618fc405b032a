/*
 * Builds a crowd of 4800 mesh renderers and checks that WorldRenderPass sorts them into the same
 * batches whether it collects them in its default way or one by one. In each of four frames the
 * units move, the pass collects the default way, the batches are copied out, and the same pass
 * collects again with oneByOne set. Both collections report through the same CollectedBatches, so
 * the copy has to be taken between them.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;

namespace BattleSim.Platform.Tests.Rendering;

public class CollectTests
{
    [Fact]
    public void A_crowd_collected_on_the_workers_fills_every_batch_as_one_by_one_does()
    {
        _ = new HeadlessHost();
        var rs = RenderSystem.Active;
        var meshes = new[] { PrimitiveMeshes.Box, PrimitiveMeshes.Sphere, PrimitiveMeshes.Capsule };
        var materials = new[] { new Material("a", Color.White), new Material("b", new Color(0.5f, 0.2f, 0.1f)) };
        var roots = new List<Transform>();
        var parts = new List<MeshRenderer>();
        for (var u = 0; u < 300; u++)
        {
            var root = new GameObject($"unit{u}");
            root.Transform.Position = new Vector3(u % 20, 0f, u / 20);
            roots.Add(root.Transform);
            var body = new GameObject("Body", root.Transform);
            for (var k = 0; k < 16; k++)
            {
                // Of the 16 parts, the six with k divisible by 3 hang straight from the root and
                // the other ten sit one level deeper, so both depths of the hierarchy are
                // collected.
                var part = new GameObject($"part{k}", k % 3 == 0 ? root.Transform : body.Transform);
                part.Transform.LocalPosition = new Vector3(0.1f * k, 0.2f * k, 0f);
                part.Transform.LocalScale = new Vector3(1f + (0.05f * (u % 7)));
                var r = part.AddComponent<MeshRenderer>();
                r.Mesh = meshes[(u + k) % meshes.Length];
                r.Material = materials[(u * k) % materials.Length];
                r.Tint = new Color(1f, (k % 4) * 0.25f, 1f);
                parts.Add(r);
            }
        }

        Assert.True(rs.RendererCount >= 4096, "the crowd is big enough for the workers");
        var pass = new WorldRenderPass();
        for (var frame = 0; frame < 4; frame++)
        {
            // Bodies move between frames and now and then a part changes batch, as in a battle.
            foreach (var t in roots)
            {
                t.Position += new Vector3(0.01f * frame, 0f, 0.02f);
            }

            if (frame == 2)
            {
                parts[97].Mesh = meshes[1];
                parts[98].Material = materials[0];
            }

            pass.CollectRenderers(rs);
            // ToArray copies the instances now; holding on to Data itself could end in comparing
            // the second collection with itself. Entries past Count are left out of the
            // comparison.
            var quick = pass.CollectedBatches.ToDictionary(b => b, b => (b.Count, b.MaxRadius, b.Data.Take(b.Count).ToArray()));
            pass.CollectRenderers(rs, oneByOne: true);
            foreach (var b in pass.CollectedBatches)
            {
                var (count, radius, data) = quick[b];
                Assert.Equal(b.Count, count);
                Assert.Equal(b.MaxRadius, radius);
                Assert.True(data.SequenceEqual(b.Data.Take(b.Count)), $"frame {frame}: batch {b.Mesh.Name}/{b.Material.Name} differs");
            }

            // 300 units of 16 parts make 4800. A part lost or doubled by both ways alike would
            // pass the comparison above, but not this one.
            Assert.Equal(parts.Count, quick.Values.Sum(v => v.Count));
        }
    }
}
