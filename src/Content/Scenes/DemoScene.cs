/*
 * Builds a stress test for the renderer out of primitive meshes that share a handful of materials.
 * Build sets up camera, sun, ground and ambient light, fills two blocks of soldiers that face each
 * other across z = 0, then lets Scenery, Fires and Beam add the props. Soldier puts together one
 * body from named parts, and the DemoSoldier component looks those parts up by name and swings
 * them, so both sides must agree on names and joints. Build and Scenery draw from the same random
 * source in turn, so an added or reordered draw shifts the placements after it.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Scenes;

/// <summary>
/// The renderer's proving ground (--scene Demo): two armies of marching soldiers of 6 to 8 parts each on a
/// field with trees, camp fires, a beam between two towers and crates that burst every few seconds.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Soldiers in the scene, both armies together (the benchmark uses fewer).</summary>
    public static int UnitCount { get; set; } = 2000;

    /// <summary>
    /// Reads UnitCount while it runs, so a new count must be set before the scene is built.
    /// </summary>
    public static void Build(Scene scene)
    {
        BackToStart.AddTo(scene);
        _ = scene;
        var rnd = GameRandom.Cosmetic;
        // Looking down at 45 degrees over team A's shoulders toward team B.
        SceneKit.AddCamera(new Vector3(0f, 46f, -50f), new Vector3(0f, 0f, -4f), 48f);
        SceneKit.AddSun(48f, -40f, 1.25f);
        SceneKit.AddGround(500f, new Color(0.4f, 0.58f, 0.3f));
        RenderSettings.AmbientColor = new Color(0.36f, 0.4f, 0.5f);

        // Each material is created once and shared by the soldiers that use it, so changing one
        // here or at run time recolours a whole army.
        var teamA = new Material("TeamA", new Color(0.2f, 0.42f, 0.92f));
        var teamB = new Material("TeamB", new Color(0.9f, 0.22f, 0.18f));
        var teamADark = new Material("TeamA_Dark", new Color(0.14f, 0.24f, 0.5f));
        var teamBDark = new Material("TeamB_Dark", new Color(0.5f, 0.14f, 0.12f));
        var skin = new Material("Skin", new Color(0.96f, 0.78f, 0.6f));
        var legs = new Material("Trousers", new Color(0.3f, 0.27f, 0.24f));
        var wood = new Material("Wood", new Color(0.55f, 0.38f, 0.2f));
        var metal = new Material("Metal", new Color(0.78f, 0.8f, 0.84f));

        // Half the total rounded down, but at least 1, which keeps the column count below from
        // becoming zero. Team B takes the remainder: 2001 units give 1000 and 1001, and a single
        // unit leaves team B empty.
        var perTeam = Math.Max(1, UnitCount / 2);
        // Taking the root of twice the team size makes a block about twice as wide as it is deep:
        // 1000 soldiers give sqrt(2000) = 44.7, so 45 columns and 23 rows.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(perTeam * 2f));
        const float spacing = 1.7f;
        var army = new GameObject("Armies");
        for (var team = 0; team < 2; team++)
        {
            var count = team == 0 ? perTeam : UnitCount - perTeam;
            for (var i = 0; i < count; i++)
            {
                var col = i % columns;
                var row = i / columns;
                // Centres the block on x = 0: with 45 columns, column 0 stands at -22 * 1.7 =
                // -37.4 and column 44 at 37.4.
                var x = (col - ((columns - 1) * 0.5f)) * spacing;
                // Row 0 is the front rank, 9 from the middle line; row 22 stands at 9 + 37.4 =
                // 46.4. Team A uses the negated value, so the two blocks mirror each other.
                var z = 9f + (row * spacing);
                var pos = new Vector3(x + rnd.Range(-0.2f, 0.2f), 0f, team == 0 ? -z : z);
                // The pattern depends on the column count. With an odd count such as 45, i + row
                // has the parity of the column, so whole files carry spears or shields; with an
                // even count the two kinds form a checkerboard.
                var spear = (i + row) % 2 == 0;
                var unit = Soldier(army.Transform, pos, team == 0 ? teamA : teamB, team == 0 ? teamADark : teamBDark, skin, legs, wood, metal, spear);
                var s = unit.AddComponent<DemoSoldier>();
                // Team A stands at negative z and walks toward +Z; team B is turned about to walk
                // toward -Z.
                s.Heading = team == 0 ? 0f : 180f;
                // At most 7, while the front ranks start 9 from the middle, so each side turns
                // back about 2 short of the line and the armies never walk through each other.
                s.Lane = rnd.Range(5f, 7f);
                s.Speed = rnd.Range(1.3f, 1.9f);
                // A head start in seconds that breaks up the marching step. DemoSoldier multiplies
                // it by Speed: 10 seconds at 1.5 are 15 walked, which in a lane of 6 (round trip
                // 12) puts the soldier 3 along its way out.
                s.Phase = rnd.Range(0f, 10f);
                // Picks soldiers 13, 110, 207 and so on, 11 in a team of 1000, with the numbers 4,
                // 1, 3 and onward from i % 5.
                if (i % 97 == 13)
                {
                    var marker = unit.AddComponent<OverheadMarker>();
                    marker.Number = 1 + (i % 5);
                    marker.Offset = new Vector3(0f, 3f, 0f);

                    // Few and far apart: no crowd to fade out, so they reach further.
                    marker.Reach = 2.5f;
                }
            }
        }

        Scenery(rnd, wood);
        Fires();
        Beam(metal);
        var crates = new GameObject("Crates");
        crates.AddComponent<DemoCrates>().CrateMaterial = wood;
    }

    /// <summary>Torso, head, two arms, two legs, then a helmet and a spear, or a shield.</summary>
    private static GameObject Soldier(Transform parent, Vector3 pos, Material team, Material dark, Material skin, Material legs, Material wood, Material metal, bool spear)
    {
        // The root sits on the ground between the feet: the legs are 0.8 tall and centred at 0.4,
        // so they end at y = 0.
        var root = new GameObject("Soldier", parent);
        root.Transform.Position = pos;
        var t = root.Transform;
        SceneKit.Part(t, "Torso", PrimitiveMeshes.Box, team, new Vector3(0f, 1.45f, 0f), new Vector3(0.62f, 0.72f, 0.36f));
        SceneKit.Part(t, "Head", PrimitiveMeshes.Sphere, skin, new Vector3(0f, 2.04f, 0f), new Vector3(0.4f));
        // DemoSoldier places arms and legs anew each frame from its own joint heights: 1.5 less
        // half of 0.7 gives this 1.15, and 0.8 less half of 0.8 gives the legs' 0.4. Change
        // position or length in both places, or the limbs jump once the march starts.
        SceneKit.Part(t, "ArmL", PrimitiveMeshes.Box, team, new Vector3(-0.42f, 1.15f, 0f), new Vector3(0.18f, 0.7f, 0.18f));
        SceneKit.Part(t, "ArmR", PrimitiveMeshes.Box, team, new Vector3(0.42f, 1.15f, 0f), new Vector3(0.18f, 0.7f, 0.18f));
        SceneKit.Part(t, "LegL", PrimitiveMeshes.Box, legs, new Vector3(-0.17f, 0.4f, 0f), new Vector3(0.22f, 0.8f, 0.24f));
        SceneKit.Part(t, "LegR", PrimitiveMeshes.Box, legs, new Vector3(0.17f, 0.4f, 0f), new Vector3(0.22f, 0.8f, 0.24f));
        // DemoSoldier moves only the six body parts above, so helmet, spear and shield stay fixed
        // to the root while the arms swing. A spearman has 8 parts, a shield bearer 7.
        if (spear)
        {
            SceneKit.Part(t, "Helmet", PrimitiveMeshes.Cone, dark, new Vector3(0f, 2.33f, 0f), new Vector3(0.46f, 0.34f, 0.46f));
            SceneKit.Part(t, "Spear", PrimitiveMeshes.Cylinder, wood, new Vector3(0.58f, 1.5f, 0.12f), new Vector3(0.07f, 1.15f, 0.07f));
        }
        else
        {
            SceneKit.Part(t, "Shield", PrimitiveMeshes.Box, metal, new Vector3(-0.55f, 1.3f, 0.16f), new Vector3(0.08f, 0.7f, 0.55f));
        }

        return root;
    }

    private static void Scenery(RandomSource rnd, Material wood)
    {
        var leaves = new Material("Leaves", new Color(0.2f, 0.48f, 0.22f));
        var rock = new Material("Rock", new Color(0.58f, 0.57f, 0.55f));
        var trees = new GameObject("Trees");
        for (var i = 0; i < 90; i++)
        {
            // A ring around the field, thicker further out.
            var angle = rnd.Range(0f, MathF.PI * 2f);
            var dist = rnd.Range(62f, 150f);
            // Stretching x by 1.2 turns the ring into an ellipse that starts 74.4 out sideways and
            // 62 out in depth, beyond the soldiers of the default armies.
            var pos = new Vector3(MathF.Cos(angle) * dist * 1.2f, 0f, MathF.Sin(angle) * dist);
            var tree = new GameObject("Tree", trees.Transform);
            tree.Transform.Position = pos;
            // One factor scales both the offsets and the sizes, so a tree keeps its proportions
            // and its foot stays on the ground at any height.
            var h = rnd.Range(0.8f, 1.5f);
            SceneKit.Part(tree.Transform, "Trunk", PrimitiveMeshes.Cylinder, wood, new Vector3(0f, 1f * h, 0f), new Vector3(0.5f * h, 1f * h, 0.5f * h));
            SceneKit.Part(tree.Transform, "Crown", PrimitiveMeshes.Cone, leaves, new Vector3(0f, 4f * h, 0f), new Vector3(3.2f * h, 5f * h, 3.2f * h));
            SceneKit.Part(tree.Transform, "Crown2", PrimitiveMeshes.Cone, leaves, new Vector3(0f, 6f * h, 0f), new Vector3(2.3f * h, 3.5f * h, 2.3f * h));
        }

        for (var i = 0; i < 40; i++)
        {
            // The centre lies just 0.2 up, so the lower part of the rock is sunk in the ground.
            var pos = new Vector3(rnd.Range(-90f, 90f), 0.2f, rnd.Range(-70f, 90f));
            // A spot is dropped only when it is inside both limits, so fewer than 40 rocks may
            // appear. The limits are fixed numbers that enclose the default block of about 37.6 by
            // 46.4.
            if (MathF.Abs(pos.X) < 45f && MathF.Abs(pos.Z) < 50f)
            {
                continue; // keep the marching ground clear
            }

            var r = new GameObject("Rock", trees.Transform);
            r.Transform.Position = pos;
            r.Transform.Rotation = Rotations.Euler(rnd.Range(0f, 30f), rnd.Range(0f, 360f), 0f);
            r.Transform.LocalScale = new Vector3(rnd.Range(1f, 2.6f), rnd.Range(0.6f, 1.4f), rnd.Range(1f, 2.2f));
            r.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Sphere, rock);
        }
    }

    private static void Fires()
    {
        var logs = new Material("Logs", new Color(0.35f, 0.22f, 0.12f));
        // One material serves all four fires: it borrows the default particle texture and adds its
        // light to what lies behind. The smoke below sets no material of its own.
        var flame = new Material("Flame", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Additive = true, CastShadows = false };
        foreach (var x in new[] { -52f, 52f })
        {
            foreach (var z in new[] { -20f, 20f })
            {
                var fire = new GameObject("Campfire");
                fire.Transform.Position = new Vector3(x, 0f, z);
                // The 90 degrees about Z lay the upright cylinder on its side; the differing yaws,
                // 30 here and -40 below, make the two logs cross.
                SceneKit.Part(fire.Transform, "Log1", PrimitiveMeshes.Cylinder, logs, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.7f, 0.3f)).Transform.LocalRotation = Rotations.Euler(0f, 30f, 90f);
                SceneKit.Part(fire.Transform, "Log2", PrimitiveMeshes.Cylinder, logs, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.7f, 0.3f)).Transform.LocalRotation = Rotations.Euler(0f, -40f, 90f);

                var flames = new GameObject("Flames", fire.Transform);
                flames.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                // Turns the emitter's local +Z to point straight up, so the flames rise; the smoke
                // does the same.
                flames.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
                var ps = flames.AddComponent<ParticleSystem>();
                ps.Looping = true;
                ps.Duration = 2f;
                // With lifetimes up to 1.1 seconds this keeps about 44 flame particles alive per
                // fire; the smoke's 8 at up to 4 seconds add about 32.
                ps.EmissionRate = 40f;
                ps.Shape = EmitterShape.Cone;
                ps.ConeAngle = 12f;
                ps.ShapeRadius = 0.5f;
                ps.StartLifetime = new FloatRange(0.6f, 1.1f);
                ps.StartSpeed = new FloatRange(2f, 3.5f);
                ps.StartSize = new FloatRange(0.9f, 1.4f);
                ps.SizeAtEnd = 0.2f;
                ps.StartColor = new Color(1f, 0.75f, 0.2f);
                ps.StartColorAlt = new Color(1f, 0.4f, 0.1f);
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 0.6f, 0.3f, 0.8f), new Color(0.6f, 0.2f, 0.1f, 0f) };
                ps.Material = flame;

                var smoke = new GameObject("Smoke", fire.Transform);
                smoke.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
                smoke.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
                var sm = smoke.AddComponent<ParticleSystem>();
                sm.Looping = true;
                sm.Duration = 3f;
                sm.EmissionRate = 8f;
                sm.Shape = EmitterShape.Cone;
                sm.ConeAngle = 15f;
                sm.StartLifetime = new FloatRange(2.5f, 4f);
                sm.StartSpeed = new FloatRange(1.2f, 2f);
                sm.StartSize = new FloatRange(1.2f, 1.8f);
                sm.SizeAtEnd = 3f;
                sm.SpeedAtEnd = 0.4f;
                sm.StartColor = new Color(0.4f, 0.4f, 0.42f, 0.55f);
                // Alpha runs from 0 to 1 and back to 0, so puffs neither pop up inside the flames
                // nor vanish abruptly.
                sm.ColorOverLifetime = new[] { new Color(1f, 1f, 1f, 0f), Color.White, new Color(1f, 1f, 1f, 0f) };
            }
        }
    }

    private static void Beam(Material metal)
    {
        var towers = new GameObject("Towers");
        foreach (var x in new[] { -48f, 48f })
        {
            SceneKit.Part(towers.Transform, "Tower", PrimitiveMeshes.Cylinder, metal, new Vector3(x, 4f, 0f), new Vector3(1.4f, 4f, 1.4f));
            SceneKit.Part(towers.Transform, "TowerTop", PrimitiveMeshes.Sphere, metal, new Vector3(x, 8.3f, 0f), new Vector3(1.8f));
        }

        var line = towers.AddComponent<LineRenderer>();
        // The ends repeat the tower tops' x of 48 and height of 8.3, so move them together. The
        // beam crosses above the gap between the armies.
        line.SetPositions(new Vector3(-48f, 8.3f, 0f), new Vector3(48f, 8.3f, 0f));
        line.Width = 0.3f;
        line.Color = new Color(0.25f, 0.85f, 1f);
        line.Material = new Material("Beam", Color.White) { Unlit = true, DoubleSided = true, CastShadows = false };
    }
}
