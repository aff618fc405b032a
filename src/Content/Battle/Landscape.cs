/*
 * Builds the scenery in two separate calls that need no fixed order. Build sets the global sky,
 * fog and shadow range, lays the ground and, if asked, draws hills and then woods from one seeded
 * random source; Camps adds the two camps under a parent the caller gives. Both take their
 * materials from one static set, made by whichever call comes first and kept for later ones.
 * Single objects go through Piece, which places them in world space, while trees, tents and
 * banners are assembled by SceneKit from parts in their parent's space.
 */
using System.Numerics;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Battle;

/// <summary>
/// The country around a battle field: grass to the fogged horizon, hills and cliffs far off, woods and
/// rocks around the fighting ground, and a camp behind each army (tents, fences, banners). Every piece
/// is a shared primitive mesh with a shared material, so the world pass draws it all in a few instanced
/// calls; nothing here has a collider, so nothing changes a fight.
/// </summary>
public static class Landscape
{
    /// <summary>Side of the visible ground; its edge lies far inside the fog.</summary>
    public const float GroundSize = 1400f;

    /// <summary>Trees and rocks keep this far outside the fighting ground.</summary>
    public const float ClearMargin = 38f;

    /// <summary>
    /// Created on first use and then shared by Build and Camps, so changing a colour here shows on
    /// each piece that uses that material.
    /// </summary>
    private static Materials? materials;
    private static Texture? meadow;

    /// <summary>The ground's look: soft patches of grass without a visible tile.</summary>
    public static Texture MeadowTexture => meadow ??= Texture.Generate(128, 128, static (x, y) =>
    {
        // Three layers of noise, from broad 32 pixel patches to 4 pixel grain. The weights add up
        // to 1, so n stays within 0 to 1 and k within 0.86 to 1.06: the texture only varies the
        // brightness of the material's own green.
        var n = (0.55f * Noise(x, y, 32)) + (0.3f * Noise(x + 17, y + 5, 16)) + (0.15f * Noise(x, y, 4));
        var k = 0.86f + (n * 0.2f);
        return new Color(k, k * 1.01f, k * 0.96f);
    }, "Meadow");

    /// <summary>Lights the scene, lays the meadow and (with <paramref name="scenery"/>) dresses everything outside the box of half sizes <paramref name="halfX"/> by <paramref name="halfZ"/>.</summary>
    public static GameObject Build(float halfX, float halfZ, int seed = 7, bool scenery = true)
    {
        var m = materials ??= new Materials();
        var root = new GameObject("Landscape");
        var env = RenderSettings.Environment;
        env.SkyTopColor = new Color(0.27f, 0.5f, 0.86f);
        env.SkyHorizonColor = new Color(0.76f, 0.84f, 0.9f);
        // Fog takes the horizon's colour so that distant ground fades into the sky without a
        // visible line.
        env.FogColor = env.SkyHorizonColor;
        // Below the horizon, past the far plane, the sky shows the fog too: no edge to the world.
        env.SkyGroundColor = env.SkyHorizonColor;
        env.FogEnabled = true;
        env.FogStart = 70f;
        env.FogEnd = 380f;
        env.ShadowDistance = 90f;

        var ground = new GameObject("Meadow", root.Transform);
        ground.AddComponent<MeshRenderer>().Set(Mesh.CreatePlane(GroundSize, GroundSize, 1, GroundSize / 12f), m.Meadow);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;

        if (scenery)
        {
            // Hills and Woods draw from this one source in turn, so the order and number of draws
            // decide the layout. An extra draw in Hills would move every tree, rock and bush for
            // the same seed.
            var rnd = new RandomSource(seed);
            Hills(root.Transform, m, rnd, halfX, halfZ);
            Woods(root.Transform, m, rnd, halfX, halfZ);
        }

        return root;
    }

    /// <summary>A camp behind each army: tents in a row, a fence between camp and field, banners at the front corners.</summary>
    public static void Camps(Transform parent, float width, float back)
    {
        var m = materials ??= new Materials();
        var camps = new GameObject("Camps", parent);
        // The two cloth materials start out white and get their team colour here, on each call,
        // before any tent or banner uses them.
        m.CampA.Color = Color.Lerp(TeamPalette.UiColor(NPCTeams.TeamA), Color.White, 0.35f);
        m.CampB.Color = Color.Lerp(TeamPalette.UiColor(NPCTeams.TeamB), Color.White, 0.35f);
        foreach (var team in new[] { NPCTeams.TeamA, NPCTeams.TeamB })
        {
            // Team A camps on the negative z side and team B on the positive one; every z below is
            // multiplied by this sign.
            var side = team == NPCTeams.TeamA ? -1f : 1f;
            var cloth = team == NPCTeams.TeamA ? m.CampA : m.CampB;
            var half = width * 0.5f;
            // Depths are counted outward from the army's back line. With back = 50, team A's fence
            // stands at z = -57, its tents at -64 and -67, and its banners at -48, in front of the
            // fence.
            var fenceZ = side * (back + 7f);
            Fence(camps.Transform, m, new Vector3(-half - 6f, 0f, fenceZ), new Vector3(half + 6f, 0f, fenceZ));
            for (var i = 0; i < 4; i++)
            {
                // Each tent stands in the middle of its quarter of the width: a width of 40 gives
                // x = -15, -5, 5 and 15.
                var x = -half + ((i + 0.5f) * width / 4f);
                // Odd tents stand 3 units further back, which breaks up the row. The half turn for
                // team B points the tent's pole end, its local +z, at the field.
                Tent(camps.Transform, m, cloth, new Vector3(x, 0f, side * (back + 14f + ((i % 2) * 3f))), team == NPCTeams.TeamA ? 0f : 180f);
            }

            Banner(camps.Transform, m, cloth, new Vector3(-half - 5f, 0f, side * (back - 2f)));
            Banner(camps.Transform, m, cloth, new Vector3(half + 5f, 0f, side * (back - 2f)));
        }
    }

    private static void Hills(Transform root, Materials m, RandomSource rnd, float halfX, float halfZ)
    {
        var hills = new GameObject("Hills", root);
        // A ring of low hills, then cliffs: the horizon is never a flat line.
        for (var i = 0; i < 22; i++)
        {
            // The hills are about 0.29 radians apart, so a jitter of 0.1 either way varies the
            // gaps but never lets two neighbours swap places.
            var angle = (i / 22f * MathF.PI * 2f) + rnd.Range(-0.1f, 0.1f);
            var dist = rnd.Range(190f, 300f);
            var radius = rnd.Range(45f, 90f);
            var height = rnd.Range(14f, 34f);
            // The centre sits below the ground so that only a dome shows. Distances run from the
            // origin and are stretched by 1.15 along x, which makes the ring an oval. Shadows are
            // off because the hills stand far beyond the 90 units of shadow distance around the
            // centre.
            Piece(hills.Transform, "Hill", PrimitiveMeshes.Sphere, i % 3 == 0 ? m.HillDark : m.Hill,
                new Vector3(MathF.Cos(angle) * dist * 1.15f, -height * 0.25f, MathF.Sin(angle) * dist),
                new Vector3(radius * 2f, height * 2f, radius * 1.6f), rnd.Range(0f, 360f), shadows: false);
        }

        // Rock outcrops on the far slopes: a few tilted slabs leaning together.
        for (var i = 0; i < 9; i++)
        {
            var angle = (i / 9f * MathF.PI * 2f) + rnd.Range(-0.2f, 0.2f);
            var dist = rnd.Range(240f, 320f);
            var centre = new Vector3(MathF.Cos(angle) * dist * 1.15f, 0f, MathF.Sin(angle) * dist);
            for (var k = 0; k < 3; k++)
            {
                var h = rnd.Range(14f, 30f);
                // The slab's centre is at 0.3 of its height, less than half, so its foot stays
                // buried when it is tilted below.
                var at = centre + new Vector3(rnd.Range(-14f, 14f), h * 0.3f, rnd.Range(-10f, 10f));
                var slab = Piece(hills.Transform, "Cliff", PrimitiveMeshes.Box, k == 0 ? m.Cliff : m.RockDark, at, new Vector3(rnd.Range(14f, 28f), h, rnd.Range(10f, 18f)), 0f, shadows: false);
                // Replaces the plain rotation from Piece, which can only turn about the vertical
                // axis, with a tilted one.
                slab.Transform.Rotation = Rotations.Euler(rnd.Range(-14f, 14f), rnd.Range(0f, 360f), rnd.Range(-16f, 16f));
            }
        }
    }

    private static void Woods(Transform root, Materials m, RandomSource rnd, float halfX, float halfZ)
    {
        var woods = new GameObject("Woods", root);
        var placed = 0;
        // Rejected spots use up a try but place nothing, so the second limit ends the loop even if
        // 260 trees never fit.
        for (var tries = 0; placed < 260 && tries < 4000; tries++)
        {
            // Denser close to the field, thinning toward the hills.
            var angle = rnd.Range(0f, MathF.PI * 2f);
            var reach = rnd.Value;
            // Squaring the random value crowds the trees inward: a reach of 0.5 gives 20 + 47.5 =
            // 67.5, so half of the draws fall in the first quarter of the band from 20 to 210.
            var dist = 20f + (reach * reach * 190f);
            var at = new Vector3(MathF.Cos(angle) * (halfX + ClearMargin + dist), 0f, MathF.Sin(angle) * (halfZ + ClearMargin + dist));
            // The spots lie on ovals, which cut across the corners of the rectangle that must stay
            // clear. With half sizes of 30 and dist = 20, an angle of 45 degrees gives x = z = 62,
            // inside the limit of 68, so the spot is dropped.
            if (MathF.Abs(at.X) < halfX + ClearMargin && MathF.Abs(at.Z) < halfZ + ClearMargin)
            {
                continue;
            }

            placed++;
            // One factor scales the offsets and sizes of all the tree's parts, so trunk and crowns
            // stay joined at any size.
            var s = rnd.Range(0.8f, 1.6f);
            var tree = new GameObject("Tree", woods.Transform);
            tree.Transform.Position = at;
            tree.Transform.Rotation = Rotations.Euler(0f, rnd.Range(0f, 360f), 0f);
            SceneKit(tree.Transform, "Trunk", PrimitiveMeshes.Cylinder, m.Bark, new Vector3(0f, 1.2f * s, 0f), new Vector3(0.55f * s, 1.2f * s, 0.55f * s));
            if (placed % 3 == 0)
            {
                // A broadleaf: two round crowns.
                SceneKit(tree.Transform, "Crown", PrimitiveMeshes.Sphere, m.Leaves, new Vector3(0f, 4.4f * s, 0f), new Vector3(4.6f * s, 3.8f * s, 4.6f * s));
                SceneKit(tree.Transform, "Crown2", PrimitiveMeshes.Sphere, m.LeavesLight, new Vector3(0.8f * s, 5.6f * s, 0.3f * s), new Vector3(3f * s, 2.6f * s, 3f * s));
            }
            else
            {
                // A pine: two cones.
                SceneKit(tree.Transform, "Crown", PrimitiveMeshes.Cone, m.Pine, new Vector3(0f, 2.4f * s, 0f), new Vector3(3.6f * s, 4.6f * s, 3.6f * s));
                SceneKit(tree.Transform, "Crown2", PrimitiveMeshes.Cone, m.Pine, new Vector3(0f, 5f * s, 0f), new Vector3(2.6f * s, 3.6f * s, 2.6f * s));
            }
        }

        var rocks = new GameObject("Rocks", root);
        for (var i = 0; i < 70; i++)
        {
            var angle = rnd.Range(0f, MathF.PI * 2f);
            var dist = rnd.Range(8f, 140f);
            // Rocks follow the same ovals but closer in: along the axes they begin at 38 - 14 + 8
            // = 32 units beyond the half size, and the bushes below at 22.
            var at = new Vector3(MathF.Cos(angle) * (halfX + ClearMargin - 14f + dist), 0f, MathF.Sin(angle) * (halfZ + ClearMargin - 14f + dist));
            var size = rnd.Range(0.8f, 3.2f);
            var rock = Piece(rocks.Transform, "Rock", PrimitiveMeshes.Sphere, i % 4 == 0 ? m.RockDark : m.Rock,
                at + new Vector3(0f, size * 0.15f, 0f), new Vector3(size * rnd.Range(1f, 1.6f), size * rnd.Range(0.5f, 0.9f), size * rnd.Range(0.9f, 1.4f)), rnd.Range(0f, 360f));
            rock.Transform.Rotation = Rotations.Euler(rnd.Range(-12f, 12f), rnd.Range(0f, 360f), rnd.Range(-12f, 12f));
        }

        // Bushes between the rocks: low, round, cheap.
        for (var i = 0; i < 60; i++)
        {
            var angle = rnd.Range(0f, MathF.PI * 2f);
            var dist = rnd.Range(4f, 60f);
            var at = new Vector3(MathF.Cos(angle) * (halfX + ClearMargin - 20f + dist), 0.3f, MathF.Sin(angle) * (halfZ + ClearMargin - 20f + dist));
            var size = rnd.Range(1f, 2.2f);
            Piece(rocks.Transform, "Bush", PrimitiveMeshes.Sphere, m.LeavesLight, at, new Vector3(size * 1.3f, size * 0.8f, size * 1.2f), rnd.Range(0f, 360f));
        }
    }

    private static void Fence(Transform parent, Materials m, Vector3 from, Vector3 to)
    {
        var fence = new GameObject("Fence", parent);
        var length = Vector3.Distance(from, to);
        // At least two posts, since the spacing below divides by posts - 1. A fence 52 long gets
        // 17 + 1 = 18 posts, about 3.06 apart, with one at each end.
        var posts = Math.Max(2, (int)(length / 3f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)(posts - 1));
            Piece(fence.Transform, "Post", PrimitiveMeshes.Box, m.Bark, p + new Vector3(0f, 0.55f, 0f), new Vector3(0.18f, 1.1f, 0.18f), 0f);
        }

        var mid = (from + to) * 0.5f;
        // The rails are long on their local z axis, so the yaw is measured from +z toward +x. A
        // fence running along +x gets 90 degrees.
        var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * Rotations.Rad2Deg;
        foreach (var h in new[] { 0.45f, 0.9f })
        {
            Piece(fence.Transform, "Rail", PrimitiveMeshes.Box, m.Plank, mid + new Vector3(0f, h, 0f), new Vector3(0.08f, 0.12f, length), yaw);
        }
    }

    private static void Tent(Transform parent, Materials m, Material cloth, Vector3 at, float yaw)
    {
        var tent = new GameObject("Tent", parent);
        tent.Transform.Position = at;
        tent.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        // A ridge tent: two sloping sheets over a pole, open toward the field.
        foreach (var s in new[] { -1f, 1f })
        {
            var sheet = SceneKit(tent.Transform, "Sheet", PrimitiveMeshes.Box, cloth, new Vector3(s * 0.95f, 1.1f, 0f), new Vector3(0.08f, 2.7f, 3.6f));
            // The tilt leans both sheets inward until they nearly meet: the top edge moves 1.35 *
            // sin 42 = 0.9 toward the middle from 0.95, at a height of about 2.1. Offset, length
            // and angle must change together or the ridge opens.
            sheet.Transform.LocalRotation = Rotations.Euler(0f, 0f, s * 42f);
        }

        // Just outside the sheets, which end at z = 1.8, and at the end the camp's yaw turns to
        // the field.
        SceneKit(tent.Transform, "Pole", PrimitiveMeshes.Cylinder, m.Bark, new Vector3(0f, 1.1f, 1.9f), new Vector3(0.1f, 1.1f, 0.1f));
    }

    private static void Banner(Transform parent, Materials m, Material cloth, Vector3 at)
    {
        var banner = new GameObject("Banner", parent);
        banner.Transform.Position = at;
        SceneKit(banner.Transform, "Pole", PrimitiveMeshes.Cylinder, m.Bark, new Vector3(0f, 2.5f, 0f), new Vector3(0.14f, 2.5f, 0.14f));
        // The flag reaches from z = 0.05 to 1.45, so it hangs from one side of the pole instead of
        // being centred on it.
        SceneKit(banner.Transform, "Flag", PrimitiveMeshes.Box, cloth, new Vector3(0f, 3.7f, 0.75f), new Vector3(0.05f, 1.3f, 1.4f));
        SceneKit(banner.Transform, "Tip", PrimitiveMeshes.Sphere, m.Brass, new Vector3(0f, 5.1f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
    }

    /// <summary>
    /// Offsets are local, so a part follows its parent's position and rotation. The full name is
    /// needed because this method hides the class of the same name.
    /// </summary>
    private static GameObject SceneKit(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 scale) =>
        BattleSim.Content.Scenes.SceneKit.Part(parent, name, mesh, material, local, scale);

    /// <summary>
    /// Position and rotation are set in world space whatever the parent, but the scale is local, so
    /// a scaled parent would also resize the piece.
    /// </summary>
    private static GameObject Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, float yaw, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(mesh, material);
        r.CastShadows = shadows;
        return go;
    }

    /// <summary>Smooth value noise on a wrapping grid of <paramref name="cell"/> pixels (tiles seamlessly at 128).</summary>
    private static float Noise(int x, int y, int cell)
    {
        // The cell size must divide 128 for the pattern to tile; 32, 16 and 4 give 4, 8 and 32
        // cells a side.
        var cells = 128 / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Eases the blend so that its slope is zero at the cell borders, which hides the grid:
        // 0.25 becomes 0.156, while 0, 0.5 and 1 stay as they are.
        tx = tx * tx * (3f - (2f * tx));
        ty = ty * ty * (3f - (2f * ty));
        float H(int i, int j)
        {
            // Wraps the corner index so that the last cell blends into the first. Adding cells
            // before the second remainder covers negative indices, as C# keeps the sign: with 4
            // cells, -1 becomes 3 and 4 becomes 0.
            i = ((i % cells) + cells) % cells;
            j = ((j % cells) + cells) % cells;
            // Hashes the corner to a repeatable value, with the cell size mixed in so the layers
            // differ. The products can pass the int range and rely on unchecked wraparound.
            var h = (uint)((i * 73856093) ^ (j * 19349663) ^ (cell * 83492791));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xffff) / 65535f;
        }

        // Blends along x on the upper and lower edge of the cell, then between the two along y;
        // the result stays within 0 to 1 like the corner values.
        var a = H(x0, y0) + ((H(x0 + 1, y0) - H(x0, y0)) * tx);
        var b = H(x0, y0 + 1) + ((H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx);
        return a + ((b - a) * ty);
    }

    private sealed class Materials
    {
        /// <summary>
        /// Reading the property here generates the grass texture if nothing has asked for it yet.
        /// </summary>
        public readonly Material Meadow = new("Meadow", new Color(0.4f, 0.58f, 0.29f), MeadowTexture);
        public readonly Material Hill = new("Hill", new Color(0.4f, 0.56f, 0.32f));
        public readonly Material HillDark = new("HillDark", new Color(0.33f, 0.47f, 0.3f));
        public readonly Material Cliff = new("Cliff", new Color(0.55f, 0.5f, 0.44f));
        public readonly Material Bark = new("Bark", new Color(0.42f, 0.29f, 0.18f));
        public readonly Material Plank = new("Plank", new Color(0.6f, 0.45f, 0.28f));
        public readonly Material Pine = new("Pine", new Color(0.16f, 0.4f, 0.22f));
        public readonly Material Leaves = new("Leaves", new Color(0.26f, 0.52f, 0.2f));
        public readonly Material LeavesLight = new("LeavesLight", new Color(0.38f, 0.6f, 0.24f));
        public readonly Material Rock = new("Rock", new Color(0.6f, 0.59f, 0.56f));
        public readonly Material RockDark = new("RockDark", new Color(0.45f, 0.45f, 0.44f));
        public readonly Material Brass = new("Brass", new Color(0.9f, 0.75f, 0.3f));

        // Camp cloth takes the palette's main colours, lightened so the tents never read as units.
        public readonly Material CampA = new("CampA", Color.White);
        public readonly Material CampB = new("CampB", Color.White);
    }
}
