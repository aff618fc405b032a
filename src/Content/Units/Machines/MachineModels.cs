/*
 * Builds the visible parts, colliders and attach points of eight machines out of primitive shapes.
 * Each public method takes a MachineBuild whose Root, Body and EffectPoint must already exist,
 * puts a collider on the root, hangs the common parts on the body and the upgrade parts under the
 * parents that b.Level hands back. What is needed after building is recorded on the build: Muzzles
 * for all but the jeep, and Tracks, Spots, Turret, AimPivot or Breath where a machine has them.
 * Positions are local to their parent, so moving a pivot carries everything below it along. The
 * private helpers keep no state between calls.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using static BattleSim.Content.Units.Machines.MachineLooks;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// The models of the machines, nose along +z, standing on the ground at the root. Each has four
/// upgrade models ("0" to "3") that add visibly more: plain, kitted out, armed up, gilded.
/// </summary>
public static class MachineModels
{
    /// <summary>A propeller fighter with a nose propeller and wing guns.</summary>
    public static void Fighter(MachineBuild b)
    {
        var body = b.Body;
        Collider(b, 0.6f, 1.4f);
        // Height of the fuselage axis. Wings, tail, propeller and muzzles are offset from it, but
        // the landing gear and the collider use fixed heights, so raising y alone lifts the plane
        // off its wheels.
        var y = 0.9f;
        Part(body, "Fuselage", Shape.Capsule, Team, new Vector3(0f, y, 0f), new Vector3(0.7f, 1.6f, 0.7f), Rotations.Euler(90f, 0f, 0f));
        Part(body, "Canopy", Shape.Sphere, Glass, new Vector3(0f, y + 0.35f, 0.1f), new Vector3(0.45f, 0.4f, 0.8f));
        // The pivots sit at the wing roots and each 2.2 wide wing box is shifted outwards by half
        // its width, 1.1. Its inner edge therefore lies on the pivot, and turning the pivot swings
        // the wing about its root instead of its middle.
        var wingL = MachineLooks.Pivot(body, "WingL", new Vector3(-0.3f, y - 0.1f, 0.2f));
        var wingR = MachineLooks.Pivot(body, "WingR", new Vector3(0.3f, y - 0.1f, 0.2f));
        Part(wingL, "Wing", Shape.Box, Team, new Vector3(-1.1f, 0f, 0f), new Vector3(2.2f, 0.08f, 0.85f));
        Part(wingR, "Wing", Shape.Box, Team, new Vector3(1.1f, 0f, 0f), new Vector3(2.2f, 0.08f, 0.85f));
        Part(body, "Tailplane", Shape.Box, Team, new Vector3(0f, y + 0.05f, -1.4f), new Vector3(1.5f, 0.06f, 0.45f));
        Part(body, "Fin", Shape.Box, Team, new Vector3(0f, y + 0.4f, -1.45f), new Vector3(0.07f, 0.7f, 0.5f));
        Part(body, "Spinner", Shape.Cone, Steel, new Vector3(0f, y, 1.72f), new Vector3(0.3f, 0.3f, 0.3f), Rotations.Euler(90f, 0f, 0f));
        // The rotator sits on the pivot, and both blades are centred on it, so they turn about the
        // nose axis. Two crossed boxes give four arms.
        var prop = Spinner(body, "Propeller", new Vector3(0f, y, 1.68f), ObjectRotator.Axis.Z, 1440f);
        Part(prop, "Blade", Shape.Box, Blade, Vector3.Zero, new Vector3(1.5f, 0.12f, 0.04f));
        Part(prop, "Blade2", Shape.Box, Blade, Vector3.Zero, new Vector3(0.12f, 1.5f, 0.04f));
        Part(body, "GearL", Shape.Cylinder, Rubber, new Vector3(-0.6f, 0.2f, 0.5f), new Vector3(0.3f, 0.05f, 0.3f), Rotations.Euler(0f, 0f, 90f));
        Part(body, "GearR", Shape.Cylinder, Rubber, new Vector3(0.6f, 0.2f, 0.5f), new Vector3(0.3f, 0.05f, 0.3f), Rotations.Euler(0f, 0f, 90f));
        // The left muzzle is added before the right one, and this is their order in b.Muzzles.
        Muzzle(b, body, new Vector3(-1.2f, y - 0.1f, 0.8f));
        Muzzle(b, body, new Vector3(1.2f, y - 0.1f, 0.8f));

        // 0 plain; 1 drop tanks; 2 striped tail and extra guns; 3 gilded nose and wing tips.
        Part(b.Level(body, 0), "Roundel", Shape.Cylinder, DeckLine, new Vector3(-1.4f, y - 0.04f, 0.2f), new Vector3(0.4f, 0.01f, 0.4f));
        var l1 = b.Level(body, 1);
        Part(l1, "TankL", Shape.Capsule, Grey, new Vector3(-0.9f, y - 0.35f, 0.2f), new Vector3(0.22f, 0.4f, 0.22f), Rotations.Euler(90f, 0f, 0f));
        Part(l1, "TankR", Shape.Capsule, Grey, new Vector3(0.9f, y - 0.35f, 0.2f), new Vector3(0.22f, 0.4f, 0.22f), Rotations.Euler(90f, 0f, 0f));
        var l2 = b.Level(body, 2);
        Part(l2, "Stripe", Shape.Box, DeckLine, new Vector3(0f, y + 0.45f, -1.45f), new Vector3(0.09f, 0.18f, 0.52f));
        // These four barrels are only visible parts: the muzzles stay the two at x = -1.2 and 1.2
        // on every level.
        foreach (var x in new[] { -1.6f, -1.4f, 1.4f, 1.6f })
        {
            Part(l2, "Gun", Shape.Cylinder, DarkGrey, new Vector3(x, y - 0.12f, 0.75f), new Vector3(0.06f, 0.3f, 0.06f), Rotations.Euler(90f, 0f, 0f));
        }

        var l3 = b.Level(body, 3);
        Part(l3, "Nose", Shape.Cylinder, MachineLooks.Gold, new Vector3(0f, y, 1.45f), new Vector3(0.72f, 0.12f, 0.72f), Rotations.Euler(90f, 0f, 0f));
        // Upgrade parts hang on the body, not on the wing pivots, so the tips are placed in body
        // space: the wing ends at 0.3 + 2.2 = 2.5, and a 0.3 wide tip centred on 2.45 covers 2.3
        // to 2.6, wrapping the end.
        Part(l3, "TipL", Shape.Box, MachineLooks.Gold, new Vector3(-2.45f, y - 0.1f, 0.2f), new Vector3(0.3f, 0.1f, 0.9f));
        Part(l3, "TipR", Shape.Box, MachineLooks.Gold, new Vector3(2.45f, y - 0.1f, 0.2f), new Vector3(0.3f, 0.1f, 0.9f));
        Part(l3, "Fin", Shape.Box, MachineLooks.Gold, new Vector3(0f, y + 0.82f, -1.5f), new Vector3(0.09f, 0.16f, 0.4f));
        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>A twin- or four-engined bomber with a bomb bay.</summary>
    public static void Bomber(MachineBuild b)
    {
        var body = b.Body;
        Collider(b, 0.9f, 1.8f);
        var y = 1.2f;
        Part(body, "Fuselage", Shape.Capsule, Team, new Vector3(0f, y, 0f), new Vector3(1.1f, 2.5f, 1.1f), Rotations.Euler(90f, 0f, 0f));
        Part(body, "Nose", Shape.Sphere, Glass, new Vector3(0f, y, 2.45f), new Vector3(0.8f, 0.8f, 0.7f));
        Part(body, "Cockpit", Shape.Sphere, Glass, new Vector3(0f, y + 0.5f, 1.4f), new Vector3(0.6f, 0.4f, 0.9f));
        var wingL = MachineLooks.Pivot(body, "WingL", new Vector3(-0.5f, y, 0.3f));
        var wingR = MachineLooks.Pivot(body, "WingR", new Vector3(0.5f, y, 0.3f));
        Part(wingL, "Wing", Shape.Box, Team, new Vector3(-1.8f, 0f, 0f), new Vector3(3.6f, 0.12f, 1.2f));
        Part(wingR, "Wing", Shape.Box, Team, new Vector3(1.8f, 0f, 0f), new Vector3(3.6f, 0.12f, 1.2f));
        Part(body, "Tailplane", Shape.Box, Team, new Vector3(0f, y + 0.1f, -2.3f), new Vector3(2.6f, 0.08f, 0.7f));
        Part(body, "FinL", Shape.Box, Team, new Vector3(-1.25f, y + 0.45f, -2.3f), new Vector3(0.08f, 0.8f, 0.6f));
        Part(body, "FinR", Shape.Box, Team, new Vector3(1.25f, y + 0.45f, -2.3f), new Vector3(0.08f, 0.8f, 0.6f));
        Part(body, "BombBay", Shape.Box, DarkGrey, new Vector3(0f, y - 0.5f, 0f), new Vector3(0.6f, 0.12f, 1.6f));
        Engine(b, body, new Vector3(-1.5f, y - 0.05f, 0.7f));
        Engine(b, body, new Vector3(1.5f, y - 0.05f, 0.7f));
        // The only muzzle lies under the belly. The bay's lower face is at y - 0.56, so at y - 0.7
        // whatever leaves here starts clear of the fuselage parts.
        Muzzle(b, body, new Vector3(0f, y - 0.7f, 0f));

        // 0 plain; 1 tail gunner; 2 two more engines; 3 gilded nose and nacelles.
        Part(b.Level(body, 0), "Band", Shape.Cylinder, DeckLine, new Vector3(0f, y, -1.2f), new Vector3(1.12f, 0.08f, 1.12f), Rotations.Euler(90f, 0f, 0f));
        var l1 = b.Level(body, 1);
        Part(l1, "Turret", Shape.Sphere, Glass, new Vector3(0f, y + 0.1f, -2.7f), new Vector3(0.5f, 0.5f, 0.5f));
        Part(l1, "Guns", Shape.Cylinder, DarkGrey, new Vector3(0f, y + 0.1f, -3.1f), new Vector3(0.06f, 0.3f, 0.06f), Rotations.Euler(90f, 0f, 0f));
        var l2 = b.Level(body, 2);
        // The outer engines hang under the level's parent, so their propellers are shown or hidden
        // with the level, while the two inner engines belong to the body and stay.
        Engine(b, l2, new Vector3(-3f, y - 0.05f, 0.55f));
        Engine(b, l2, new Vector3(3f, y - 0.05f, 0.55f));
        var l3 = b.Level(body, 3);
        Part(l3, "NoseRing", Shape.Cylinder, MachineLooks.Gold, new Vector3(0f, y, 2.1f), new Vector3(1.12f, 0.1f, 1.12f), Rotations.Euler(90f, 0f, 0f));
        // Level 3 builds the outer engines again at the same spots. A level's parent carries
        // everything that level needs, so a part kept from a lower level has to be repeated here;
        // a change to one pair must be made to both.
        Engine(b, l3, new Vector3(-3f, y - 0.05f, 0.55f));
        Engine(b, l3, new Vector3(3f, y - 0.05f, 0.55f));
        // The wing's upper face is at y + 0.06, half its 0.12 thickness. A stripe 0.02 thick
        // centred on y + 0.07 rests exactly on it, and its depth of 1.22 against 1.2 lets it show
        // at both wing edges.
        Part(l3, "StripeL", Shape.Box, MachineLooks.Gold, new Vector3(-2.5f, y + 0.07f, 0.3f), new Vector3(0.3f, 0.02f, 1.22f));
        Part(l3, "StripeR", Shape.Box, MachineLooks.Gold, new Vector3(2.5f, y + 0.07f, 0.3f), new Vector3(0.3f, 0.02f, 1.22f));
        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>A dragon: long neck, beating wings, a tail, fire from its jaws.</summary>
    public static void Dragon(MachineBuild b)
    {
        var body = b.Body;
        Collider(b, 0.8f, 1.8f);
        var y = 1.4f;
        Part(body, "Chest", Shape.Sphere, Team, new Vector3(0f, y, 0f), new Vector3(1.3f, 1.1f, 2.2f));
        Part(body, "Belly", Shape.Sphere, Belly, new Vector3(0f, y - 0.25f, 0.1f), new Vector3(1f, 0.7f, 1.8f));
        Part(body, "Neck", Shape.Capsule, MachineLooks.Scale, new Vector3(0f, y + 0.6f, 1.2f), new Vector3(0.45f, 0.55f, 0.45f), Rotations.Euler(40f, 0f, 0f));
        // Skull, snout, eyes, horns, crown, muzzle and breath all hang on this pivot, so turning
        // the head turns the place the fire comes from as well.
        var head = MachineLooks.Pivot(body, "Head", new Vector3(0f, y + 1.1f, 1.75f));
        Part(head, "Skull", Shape.Sphere, Team, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.8f));
        Part(head, "Snout", Shape.Box, MachineLooks.Scale, new Vector3(0f, -0.08f, 0.45f), new Vector3(0.4f, 0.25f, 0.5f));
        Part(head, "EyeL", Shape.Sphere, Eye, new Vector3(-0.2f, 0.1f, 0.25f), new Vector3(0.1f, 0.1f, 0.1f));
        Part(head, "EyeR", Shape.Sphere, Eye, new Vector3(0.2f, 0.1f, 0.25f), new Vector3(0.1f, 0.1f, 0.1f));
        // The pivot is at the rear of the chest and the cone is centred one unit behind it, so a
        // turn of the pivot sweeps the tail from its root.
        var tail = MachineLooks.Pivot(body, "Tail", new Vector3(0f, y, -1f));
        Part(tail, "Tail", Shape.Cone, MachineLooks.Scale, new Vector3(0f, -0.1f, -1f), new Vector3(0.5f, 2f, 0.5f), Rotations.Euler(-95f, 0f, 0f));
        var wingL = MachineLooks.Pivot(body, "WingL", new Vector3(-0.5f, y + 0.4f, 0.2f));
        var wingR = MachineLooks.Pivot(body, "WingR", new Vector3(0.5f, y + 0.4f, 0.2f));
        Part(wingL, "Membrane", Shape.Box, Team, new Vector3(-1.5f, 0f, -0.3f), new Vector3(3f, 0.05f, 1.6f), Rotations.Euler(0f, -15f, 0f));
        Part(wingR, "Membrane", Shape.Box, Team, new Vector3(1.5f, 0f, -0.3f), new Vector3(3f, 0.05f, 1.6f), Rotations.Euler(0f, 15f, 0f));
        // The roll of 90 degrees lays the upright cylinder along the wing, and the yaw matches
        // that of the membrane, mirrored left to right. If one yaw is changed, the bone no longer
        // follows the wing's front.
        Part(wingL, "Bone", Shape.Cylinder, Horn, new Vector3(-1.5f, 0.05f, 0.35f), new Vector3(0.1f, 1.55f, 0.1f), Rotations.Euler(0f, -15f, 90f));
        Part(wingR, "Bone", Shape.Cylinder, Horn, new Vector3(1.5f, 0.05f, 0.35f), new Vector3(0.1f, 1.55f, 0.1f), Rotations.Euler(0f, 15f, 90f));
        foreach (var (x, z) in new[] { (-0.45f, 0.6f), (0.45f, 0.6f), (-0.45f, -0.6f), (0.45f, -0.6f) })
        {
            Part(body, "Leg", Shape.Capsule, MachineLooks.Scale, new Vector3(x, 0.45f, z), new Vector3(0.25f, 0.35f, 0.25f));
        }

        Muzzle(b, head, new Vector3(0f, -0.1f, 0.75f));
        // Breath shares the muzzle's local position, so the flames start where shots do. The two
        // are separate objects, and moving one means moving the other.
        var breath = new GameObject("Breath", head);
        breath.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.75f);
        // The alpha of the colour picks the blending in Flame: this opaque orange becomes
        // additive, while the smoke at 0.7 becomes ordinary transparency.
        var flame = Flame(breath, "Flame", new Color(1f, 0.55f, 0.1f), 8f, 0.35f);
        var smoke = Flame(breath, "Smoke", new Color(0.3f, 0.28f, 0.26f, 0.7f), 4f, 0.6f);
        // Neither particle system starts by itself, so this component is given both to play. They
        // must be assigned here, as nothing else in this method links it to them.
        var bursts = breath.AddComponent<DoOnAnimationState>();
        bursts.Flame = flame;
        bursts.Smoke = smoke;
        b.Breath = breath;

        // 0 plain; 1 horns; 2 back spikes; 3 golden crown and claws.
        Part(b.Level(head, 0), "Brow", Shape.Box, MachineLooks.Scale, new Vector3(0f, 0.22f, 0.15f), new Vector3(0.5f, 0.08f, 0.2f));
        // Horns, brow and crown take their level parent from the head, the spikes from the body.
        // Each part thus follows the piece it grows on, although all belong to one set of levels.
        var l1 = b.Level(head, 1);
        Part(l1, "HornL", Shape.Cone, Horn, new Vector3(-0.2f, 0.3f, -0.2f), new Vector3(0.12f, 0.45f, 0.12f), Rotations.Euler(-40f, 0f, -15f));
        Part(l1, "HornR", Shape.Cone, Horn, new Vector3(0.2f, 0.3f, -0.2f), new Vector3(0.12f, 0.45f, 0.12f), Rotations.Euler(-40f, 0f, 15f));
        var l2 = b.Level(body, 2);
        // Spikes run back along the spine in steps of 0.45, from z = 0.8 for i = 0 to z = -1 for i
        // = 4.
        for (var i = 0; i < 5; i++)
        {
            Part(l2, "Spike", Shape.Cone, Horn, new Vector3(0f, y + 0.55f, 0.8f - (i * 0.45f)), new Vector3(0.18f, 0.4f, 0.18f));
        }

        var l3 = b.Level(head, 3);
        Part(l3, "Crown", Shape.Cylinder, MachineLooks.Gold, new Vector3(0f, 0.3f, -0.05f), new Vector3(0.45f, 0.08f, 0.45f));
        for (var i = 0; i < 5; i++)
        {
            // Spreads five points evenly round the crown, 72 degrees apart. The first is at x =
            // 0.2, z = -0.05, and the added -0.05 keeps the ring centred on the crown, which is
            // set back by the same amount.
            var a = i * MathF.Tau / 5f;
            Part(l3, "Point", Shape.Cone, MachineLooks.Gold, new Vector3(0.2f * MathF.Cos(a), 0.45f, -0.05f + (0.2f * MathF.Sin(a))), new Vector3(0.08f, 0.2f, 0.08f));
        }

        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, y, 0.3f);
    }

    /// <summary>A rotor craft with rocket pods.</summary>
    public static void Gunship(MachineBuild b)
    {
        var body = b.Body;
        // The height is exactly twice the radius, so this capsule has no straight part and is a
        // sphere of radius 0.8 resting on the ground. The boom, the tail rotor and the blade ends
        // lie outside it.
        Collider(b, 0.8f, 1.6f);
        var y = 1.1f;
        Part(body, "Cabin", Shape.Sphere, Team, new Vector3(0f, y, 0.3f), new Vector3(1.3f, 1.2f, 2.4f));
        Part(body, "Glass", Shape.Sphere, Glass, new Vector3(0f, y + 0.15f, 1.2f), new Vector3(0.9f, 0.7f, 0.8f));
        Part(body, "Boom", Shape.Cylinder, Team, new Vector3(0f, y + 0.2f, -1.7f), new Vector3(0.3f, 1.1f, 0.3f), Rotations.Euler(90f, 0f, 0f));
        Part(body, "Fin", Shape.Box, Team, new Vector3(0f, y + 0.55f, -2.8f), new Vector3(0.06f, 0.8f, 0.5f));
        Part(body, "SkidL", Shape.Box, DarkGrey, new Vector3(-0.55f, 0.08f, 0.3f), new Vector3(0.08f, 0.08f, 2.2f));
        Part(body, "SkidR", Shape.Box, DarkGrey, new Vector3(0.55f, 0.08f, 0.3f), new Vector3(0.08f, 0.08f, 2.2f));
        Part(body, "Mast", Shape.Cylinder, DarkGrey, new Vector3(0f, y + 0.7f, 0.3f), new Vector3(0.14f, 0.15f, 0.14f));
        // The spinner itself has no blades. Each level adds its own below it, so one rotator turns
        // whichever set is in use.
        var rotor = Spinner(body, "Rotor", new Vector3(0f, y + 0.88f, 0.3f), ObjectRotator.Axis.Y, 900f);
        // Set 0.12 to the side, so the 0.04 thick blade turns beside the 0.06 thick fin and not
        // inside it.
        var tailRotor = Spinner(body, "TailRotor", new Vector3(0.12f, y + 0.6f, -2.8f), ObjectRotator.Axis.X, 1800f);
        Part(tailRotor, "Blade", Shape.Box, Blade, Vector3.Zero, new Vector3(0.04f, 0.9f, 0.1f));
        Part(body, "Pylon", Shape.Box, DarkGrey, new Vector3(0f, y - 0.3f, 0.4f), new Vector3(2.2f, 0.08f, 0.3f));
        // The muzzles belong to the body and exist on every level, also on those without pods.
        // They sit at z = 1, just ahead of the pods, whose front ends reach 0.9.
        Muzzle(b, body, new Vector3(-1f, y - 0.4f, 1f));
        Muzzle(b, body, new Vector3(1f, y - 0.4f, 1f));

        // The rotor grows blades with the level: 2, 3, 4, then gilded tips and rocket pods.
        for (var n = 0; n < 4; n++)
        {
            var level = b.Level(rotor, n);
            // Capped at four: n = 0, 1, 2, 3 gives 2, 3, 4, 4 blades, so the last level differs by
            // its gold and not by its count.
            var blades = Math.Min(n + 2, 4);
            for (var k = 0; k < blades; k++)
            {
                // Even spacing in degrees, with k * 360f making the division a float one. Three
                // blades stand at 0, 120 and 240.
                var a = k * 360f / blades;
                var blade = MachineLooks.Pivot(level, "Blade", Vector3.Zero, Rotations.Euler(0f, a, 0f));
                // Shifted out by half its 2.8 length, so the blade runs from the mast outwards and
                // the pivot's yaw alone decides where it points.
                Part(blade, "Blade", Shape.Box, Blade, new Vector3(0f, 0f, 1.4f), new Vector3(0.22f, 0.04f, 2.8f));
                if (n == 3)
                {
                    Part(blade, "Tip", Shape.Box, MachineLooks.Gold, new Vector3(0f, 0f, 2.75f), new Vector3(0.24f, 0.05f, 0.2f));
                }
            }
        }

        foreach (var x in new[] { -1f, 1f })
        {
            // Pods come with level 2 and are built again in gold for level 3 at the same places,
            // since each level holds its own full set.
            var pods = b.Level(body, 2);
            Part(pods, "Pod", Shape.Cylinder, DarkGrey, new Vector3(x, y - 0.4f, 0.5f), new Vector3(0.28f, 0.4f, 0.28f), Rotations.Euler(90f, 0f, 0f));
            var gold = b.Level(body, 3);
            Part(gold, "Pod", Shape.Cylinder, MachineLooks.Gold, new Vector3(x, y - 0.4f, 0.5f), new Vector3(0.3f, 0.42f, 0.3f), Rotations.Euler(90f, 0f, 0f));
        }

        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, y, 0.3f);
    }

    /// <summary>A jeep with a ram bar; four spinning wheels on its rig.</summary>
    public static void Jeep(MachineBuild b)
    {
        var body = b.Body;
        // The radius comes from the smaller of width and height, here 0.7 / 2 = 0.35, so the
        // capsule is flatter than the jeep is wide. The solid box beside it covers nearly the full
        // 1.6.
        HullCollider(b, new Vector3(0f, 0.75f, 0f), new Vector3(1.6f, 0.7f, 2.8f));
        Part(body, "Chassis", Shape.Box, Team, new Vector3(0f, 0.75f, 0f), new Vector3(1.6f, 0.5f, 2.8f));
        Part(body, "Hood", Shape.Box, Team, new Vector3(0f, 1.05f, 0.85f), new Vector3(1.5f, 0.15f, 1f));
        Part(body, "Windshield", Shape.Box, Glass, new Vector3(0f, 1.35f, 0.3f), new Vector3(1.4f, 0.5f, 0.06f), Rotations.Euler(-15f, 0f, 0f));
        Part(body, "Seat", Shape.Box, DarkGrey, new Vector3(0f, 1.15f, -0.4f), new Vector3(1.3f, 0.3f, 0.8f));
        Part(body, "Bumper", Shape.Box, DarkGrey, new Vector3(0f, 0.6f, 1.45f), new Vector3(1.7f, 0.2f, 0.15f));
        Wheels(b, body, new[] { ("WheelFL", -0.85f, 0.95f), ("WheelFR", 0.85f, 0.95f), ("WheelRL", -0.85f, -0.95f), ("WheelRR", 0.85f, -0.95f) }, 0.4f, 0.3f);
        // The jeep registers no muzzle; its attack is this box. It is 1.2 deep and centred on z =
        // 1.7, so it reaches from 1.1, inside the chassis, to 2.3, well ahead of the bumper.
        Ram(b, body, new Vector3(0f, 0.7f, 1.7f), new Vector3(1.8f, 0.9f, 1.2f));

        // 0 plain; 1 spare wheel and ram bar; 2 armour plates and a roll cage; 3 gilded bull bar with spikes.
        Part(b.Level(body, 0), "Stripe", Shape.Box, DeckLine, new Vector3(0f, 1.13f, 0.85f), new Vector3(0.3f, 0.01f, 1f));
        var l1 = b.Level(body, 1);
        Part(l1, "Spare", Shape.Cylinder, Rubber, new Vector3(0f, 1f, -1.5f), new Vector3(0.7f, 0.12f, 0.7f), Rotations.Euler(90f, 0f, 0f));
        Part(l1, "RamBar", Shape.Box, Steel, new Vector3(0f, 0.8f, 1.55f), new Vector3(1.5f, 0.12f, 0.12f));
        var l2 = b.Level(body, 2);
        Part(l2, "PlateL", Shape.Box, DarkGrey, new Vector3(-0.82f, 0.8f, 0f), new Vector3(0.06f, 0.5f, 2f));
        Part(l2, "PlateR", Shape.Box, DarkGrey, new Vector3(0.82f, 0.8f, 0f), new Vector3(0.06f, 0.5f, 2f));
        Part(l2, "Cage", Shape.Box, Steel, new Vector3(0f, 1.75f, -0.4f), new Vector3(1.4f, 0.08f, 0.08f));
        Part(l2, "CageL", Shape.Box, Steel, new Vector3(-0.68f, 1.45f, -0.4f), new Vector3(0.08f, 0.6f, 0.08f));
        Part(l2, "CageR", Shape.Box, Steel, new Vector3(0.68f, 1.45f, -0.4f), new Vector3(0.08f, 0.6f, 0.08f));
        var l3 = b.Level(body, 3);
        Part(l3, "BullBar", Shape.Box, MachineLooks.Gold, new Vector3(0f, 0.85f, 1.6f), new Vector3(1.7f, 0.5f, 0.12f));
        // Four spikes at x = -0.6, -0.2, 0.2 and 0.6, turned by 90 degrees so that they point
        // forwards from the bar.
        for (var i = 0; i < 4; i++)
        {
            Part(l3, "Spike", Shape.Cone, Steel, new Vector3(-0.6f + (i * 0.4f), 0.85f, 1.8f), new Vector3(0.12f, 0.35f, 0.12f), Rotations.Euler(90f, 0f, 0f));
        }

        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
    }

    /// <summary>A tank: tracks that scroll, six road wheels, a turret that turns on its own.</summary>
    public static void Tank(MachineBuild b)
    {
        var body = b.Body;
        HullCollider(b, new Vector3(0f, 0.75f, 0f), new Vector3(2.2f, 0.9f, 3.4f));
        Part(body, "Hull", Shape.Box, Team, new Vector3(0f, 0.85f, 0f), new Vector3(1.8f, 0.6f, 3.2f));
        Part(body, "Glacis", Shape.Box, Team, new Vector3(0f, 0.8f, 1.7f), new Vector3(1.8f, 0.4f, 0.5f), Rotations.Euler(30f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var track = Part(body, side < 0 ? "TrackL" : "TrackR", Shape.Box, Rubber, new Vector3(side * 1f, 0.42f, 0f), new Vector3(0.45f, 0.6f, 3.5f));
            // Relies on Part giving every shape a MeshRenderer; the null check is only silenced
            // here, so a part without one would fail on the next line.
            var renderer = track.GetComponent<MeshRenderer>()!;
            // Replaces the rubber look with the first track picture. Each track gets its own
            // Material, so changing the one on the left leaves the right one alone, which tracks
            // running at different speeds depend on.
            renderer.Material = new Material("Track_Edit", Color.White, MachineLooks.TrackFrames()[0]);
            b.Tracks.Add(renderer);
        }

        var wheelSpots = new List<(string, float, float)>();
        foreach (var (side, tag) in new[] { (-1f, "L"), (1f, "R") })
        {
            for (var i = 0; i < 3; i++)
            {
                // Gives WheelL0 to WheelL2 and WheelR0 to WheelR2 at z = 1.1, 0 and -1.1. The
                // track's outer face is at 1 + 0.225 = 1.225, so wheels centred on 1.25 stand out
                // from it and can be seen.
                wheelSpots.Add(("Wheel" + tag + i, side * 1.25f, 1.1f - (i * 1.1f)));
            }
        }

        Wheels(b, body, wheelSpots, 0.35f, 0.12f);

        // A plain object rather than a pivot, because it needs its own layer and components. Gun,
        // barrels and muzzle are all below it and go wherever it goes.
        var turret = new GameObject("Turret", body) { Layer = MachineLayers.FlungPart };
        turret.Transform.LocalPosition = new Vector3(0f, 1.15f, -0.2f);
        Part(turret.Transform, "Dome", Shape.Box, Team, new Vector3(0f, 0.25f, 0f), new Vector3(1.3f, 0.5f, 1.5f));
        Part(turret.Transform, "Hatch", Shape.Cylinder, DarkGrey, new Vector3(0.3f, 0.55f, -0.2f), new Vector3(0.4f, 0.05f, 0.4f));
        var gun = MachineLooks.Pivot(turret.Transform, "Gun", new Vector3(0f, 0.25f, 0.7f));
        // Same centre and size as the dome, so the turret has a solid shape of its own apart from
        // the hull's. The barrels are not covered; a change to the dome must be copied here.
        var box = turret.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.25f, 0f);
        box.Size = new Vector3(1.3f, 0.5f, 1.5f);
        turret.AddComponent<TurretBurry>();
        b.Turret = turret;
        b.AimPivot = gun;

        // The barrel grows with the level: short, long, long with a muzzle brake, twin gilded barrels.
        for (var n = 0; n < 4; n++)
        {
            var level = b.Level(gun, n);
            // The cylinder is two units tall before scaling, so a scale of length / 2 with the
            // centre at length / 2 makes the barrel run from the gun pivot to exactly length. That
            // is why the brake can be placed at length.
            var length = n == 0 ? 1.2f : 1.8f;
            var twin = n == 3;
            foreach (var x in twin ? new[] { -0.18f, 0.18f } : new[] { 0f })
            {
                Part(level, "Barrel", Shape.Cylinder, n == 3 ? MachineLooks.Gold : DarkGrey, new Vector3(x, 0f, length * 0.5f), new Vector3(0.16f, length * 0.5f, 0.16f), Rotations.Euler(90f, 0f, 0f));
                if (n >= 2)
                {
                    Part(level, "Brake", Shape.Box, DarkGrey, new Vector3(x, 0f, length), new Vector3(0.26f, 0.22f, 0.3f));
                }
            }

            if (n >= 1)
            {
                Part(level, "Skirt", Shape.Box, n == 3 ? MachineLooks.Gold : Olive, new Vector3(0f, -0.55f, -0.9f), new Vector3(2.3f, 0.12f, 1.2f));
            }
        }

        // One muzzle serves all levels. The longest barrel ends at 1.8 and its brake at 1.95, so z
        // = 2 is just clear of both; on x = 0 it lies between the twin barrels. Longer barrels
        // need it moved.
        Muzzle(b, gun, new Vector3(0f, 0f, 2f));
        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
    }

    /// <summary>A battleship with gun turrets, a bridge and a funnel.</summary>
    public static void Battleship(MachineBuild b)
    {
        var body = b.Body;
        HullCollider(b, new Vector3(0f, 0.8f, 0f), new Vector3(2.8f, 1.6f, 9f));
        // Everything visible on the ship hangs on this pivot, while the colliders are on the root.
        // Rocking or sinking the pivot moves turrets, radar and muzzle together and leaves the
        // colliders where they are.
        var hull = MachineLooks.Pivot(body, "Hull", Vector3.Zero);
        Part(hull, "Keel", Shape.Box, RedHull, new Vector3(0f, 0.25f, 0f), new Vector3(2.6f, 0.5f, 8f));
        Part(hull, "Side", Shape.Box, Team, new Vector3(0f, 0.85f, 0f), new Vector3(2.8f, 0.8f, 8f));
        Part(hull, "Bow", Shape.Cone, Team, new Vector3(0f, 0.7f, 4.6f), new Vector3(2.8f, 1.4f, 1.1f), Rotations.Euler(90f, 0f, 0f));
        Part(hull, "Deck", Shape.Box, Deck, new Vector3(0f, 1.27f, 0f), new Vector3(2.6f, 0.05f, 7.8f));
        Part(hull, "Bridge", Shape.Box, Grey, new Vector3(0f, 2f, 0.8f), new Vector3(1.4f, 1.4f, 1.4f));
        Part(hull, "Tower", Shape.Box, Grey, new Vector3(0f, 3f, 0.9f), new Vector3(0.8f, 0.8f, 0.8f));
        Part(hull, "Funnel", Shape.Cylinder, DarkGrey, new Vector3(0f, 2.3f, -0.9f), new Vector3(0.7f, 0.9f, 0.9f));
        var radar = Spinner(hull, "Radar", new Vector3(0f, 3.55f, 0.9f), ObjectRotator.Axis.Y, 120f);
        Part(radar, "Dish", Shape.Box, Steel, Vector3.Zero, new Vector3(0.9f, 0.2f, 0.08f));
        Turret(b, hull, new Vector3(0f, 1.3f, 2.6f), 1f);
        Turret(b, hull, new Vector3(0f, 1.3f, -2.6f), -1f);
        // The single muzzle is close to the ends of the forward barrels, which reach z = 4.3 at a
        // height of 1.75. The Turret helper registers none, so more turrets do not mean more
        // muzzles.
        Muzzle(b, hull, new Vector3(0f, 1.7f, 4.2f));

        // 0 plain; 1 a third turret; 2 anti-aircraft guns; 3 gilded bridge and bow.
        Part(b.Level(hull, 0), "Flag", Shape.Box, Team, new Vector3(0f, 3.8f, 0.5f), new Vector3(0.04f, 0.3f, 0.5f));
        // Raised so that it can fire over the turret in front: its barrels have their lower edge
        // at 1.3 + 0.35 + 0.45 - 0.06 = 2.04, and the forward house ends at 1.95.
        Turret(b, b.Level(hull, 1), new Vector3(0f, 1.3f, 1.3f), 1f, high: true);
        var l2 = b.Level(hull, 2);
        // The third turret is repeated on levels 2 and 3, as each level brings its own copy.
        // Moving it means changing all three calls.
        Turret(b, l2, new Vector3(0f, 1.3f, 1.3f), 1f, high: true);
        foreach (var (x, z) in new[] { (-1.1f, 0f), (1.1f, 0f), (-1.1f, -1.8f), (1.1f, -1.8f) })
        {
            Part(l2, "AA", Shape.Cylinder, DarkGrey, new Vector3(x, 1.6f, z), new Vector3(0.08f, 0.35f, 0.08f), Rotations.Euler(-50f, 0f, 0f));
        }

        var l3 = b.Level(hull, 3);
        Turret(b, l3, new Vector3(0f, 1.3f, 1.3f), 1f, high: true, gold: true);
        Part(l3, "Crest", Shape.Box, MachineLooks.Gold, new Vector3(0f, 2.75f, 0.8f), new Vector3(1.42f, 0.1f, 1.42f));
        Part(l3, "BowGold", Shape.Box, MachineLooks.Gold, new Vector3(0f, 1.3f, 3.9f), new Vector3(1.6f, 0.06f, 0.3f));
        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
    }

    /// <summary>An aircraft carrier: a long flight deck with two parking spots, an island and AA guns.</summary>
    public static void Carrier(MachineBuild b)
    {
        var body = b.Body;
        HullCollider(b, new Vector3(0f, 0.9f, 0f), new Vector3(3.8f, 1.8f, 11f));
        var hull = MachineLooks.Pivot(body, "Hull", Vector3.Zero);
        Part(hull, "Keel", Shape.Box, RedHull, new Vector3(0f, 0.25f, 0f), new Vector3(3f, 0.5f, 10f));
        Part(hull, "Side", Shape.Box, Team, new Vector3(0f, 1f, 0f), new Vector3(3.2f, 1.1f, 10.4f));
        Part(hull, "FlightDeck", Shape.Box, DarkGrey, new Vector3(0f, 1.6f, 0.2f), new Vector3(4f, 0.12f, 11f));
        // The deck's upper face is at 1.6 + 0.06 = 1.66, so flat markings are placed at 1.67 to
        // lie just above it. At the same height the two faces would flicker.
        Part(hull, "CentreLine", Shape.Box, DeckLine, new Vector3(-0.4f, 1.67f, 0.2f), new Vector3(0.08f, 0.01f, 10.5f));
        Part(hull, "Island", Shape.Box, Grey, new Vector3(1.6f, 2.4f, -0.5f), new Vector3(0.7f, 1.5f, 2f));
        Part(hull, "Stack", Shape.Box, DarkGrey, new Vector3(1.6f, 3.3f, -0.8f), new Vector3(0.5f, 0.5f, 0.8f));
        var radar = Spinner(hull, "Radar", new Vector3(1.6f, 3.7f, 0f), ObjectRotator.Axis.Y, 90f);
        Part(radar, "Dish", Shape.Box, Steel, Vector3.Zero, new Vector3(0.9f, 0.25f, 0.08f));
        foreach (var (name, z) in new[] { ("SpotFore", 2.8f), ("SpotAft", -2.8f) })
        {
            var spot = new GameObject(name, hull);
            spot.Transform.LocalPosition = new Vector3(-0.5f, 1.7f, z);
            var trigger = spot.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // Much larger than the painted mark, and wider than the deck. With the spots at z =
            // 2.8 and -2.8 the two boxes overlap between -0.45 and 0.45, so a plane amidships can
            // be inside both triggers at once.
            trigger.Size = new Vector3(6.5f, 3f, 6.5f);
            trigger.Center = new Vector3(0f, 1f, 0f);
            Part(spot.Transform, "Mark", Shape.Cylinder, DeckLine, Vector3.Zero, new Vector3(1.8f, 0.01f, 1.8f));
            // The fore spot is added first, which sets the order in b.Spots. Both spots hang on
            // the hull and move with it.
            b.Spots.Add(spot.AddComponent<PlaneParking>());
        }

        // Belongs to the gun built on the next line, which is present on every level. The guns of
        // the level 2 galleries add no muzzles.
        Muzzle(b, hull, new Vector3(1.9f, 2f, 1f));
        Part(hull, "Gun", Shape.Cylinder, DarkGrey, new Vector3(1.9f, 1.9f, 1f), new Vector3(0.1f, 0.35f, 0.1f), Rotations.Euler(-45f, 0f, 0f));

        // 0 plain; 1 catapult tracks; 2 AA galleries; 3 gilded island.
        Part(b.Level(hull, 0), "Number", Shape.Box, DeckLine, new Vector3(-0.5f, 1.67f, -4.6f), new Vector3(1f, 0.01f, 0.6f));
        var l1 = b.Level(hull, 1);
        Part(l1, "Catapult", Shape.Box, Steel, new Vector3(-1.2f, 1.67f, 3.2f), new Vector3(0.12f, 0.02f, 3.5f));
        Part(l1, "Catapult2", Shape.Box, Steel, new Vector3(0.2f, 1.67f, 3.2f), new Vector3(0.12f, 0.02f, 3.5f));
        var l2 = b.Level(hull, 2);
        foreach (var z in new[] { -4f, -2f, 2f, 4f })
        {
            Part(l2, "Gallery", Shape.Box, Grey, new Vector3(-2.1f, 1.35f, z), new Vector3(0.4f, 0.2f, 0.9f));
            Part(l2, "AA", Shape.Cylinder, DarkGrey, new Vector3(-2.2f, 1.55f, z), new Vector3(0.07f, 0.3f, 0.07f), Rotations.Euler(-50f, 0f, 0f));
        }

        var l3 = b.Level(hull, 3);
        Part(l3, "IslandGold", Shape.Box, MachineLooks.Gold, new Vector3(1.6f, 3.17f, -0.5f), new Vector3(0.72f, 0.08f, 2.02f));
        // The deck reaches from -5.3 to 5.7, so a strip 0.2 deep centred on 5.6 ends flush with
        // its front edge.
        Part(l3, "DeckEdge", Shape.Box, MachineLooks.Gold, new Vector3(0f, 1.67f, 5.6f), new Vector3(4f, 0.02f, 0.2f));
        b.EffectPoint.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
    }

    // ---- shared pieces ---------------------------------------------------------------------------

    /// <summary>The upright capsule every flyer carries (taken away when it dies).</summary>
    private static void Collider(MachineBuild b, float radius, float height)
    {
        var capsule = b.Root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Half the height puts the lower end on the root, which stands on the ground: a height of
        // 1.4 gives a centre of 0.7. A height below twice the radius would leave no room for the
        // rounded ends.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    /// <summary>
    /// A vehicle's or ship's body: a capsule along its length on the root (what shots aim at, taken
    /// away at death) and a solid hull on a child, so the wreck keeps resting on the ground.
    /// </summary>
    private static void HullCollider(MachineBuild b, Vector3 center, Vector3 size)
    {
        var capsule = b.Root.AddComponent<CapsuleCollider>();
        // Axis 2 is z, the length of the vehicle, which is why the height below is taken from
        // size.Z.
        capsule.Direction = 2;
        // Uses the smaller side, so the capsule never sticks out of the given box. For the
        // battleship that is min(2.8, 1.6) / 2 = 0.8, and with a centre at 0.8 it just touches the
        // ground.
        capsule.Radius = MathF.Min(size.X, size.Y) * 0.5f;
        capsule.Height = size.Z;
        capsule.Center = center;
        var go = new GameObject("HullCollider", b.Root.Transform);
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        // Slightly smaller than the size passed in, about the same centre: the jeep's 2.8 length
        // becomes 2.688. The underside therefore ends a little above the lower edge of the given
        // size.
        box.Size = size * 0.96f;
        go.AddComponent<MatchRootLayer>();
    }

    /// <summary>
    /// Makes a turning pivot and returns it, so the caller can hang blades or a dish on it. Parts
    /// centred on zero spin in place; parts set off from it circle round. Unlike in Wheels, the
    /// rotator is not switched off.
    /// </summary>
    private static Transform Spinner(Transform parent, string name, Vector3 at, ObjectRotator.Axis axis, float speed)
    {
        var t = MachineLooks.Pivot(parent, name, at);
        var r = t.GameObject.AddComponent<ObjectRotator>();
        r.RotateAxis = axis;
        r.RotarSpeed = speed;
        return t;
    }

    /// <summary>
    /// Adds an empty pivot to the end of b.Muzzles, so the order of the calls is the order of the
    /// list. The parent decides what the muzzle moves with.
    /// </summary>
    private static void Muzzle(MachineBuild b, Transform parent, Vector3 at) => b.Muzzles.Add(MachineLooks.Pivot(parent, "Muzzle", at));

    /// <summary>
    /// One nacelle with its propeller, placed in the parent's space. The parent may be the body or
    /// a level's parent, and nothing is recorded on the build.
    /// </summary>
    private static void Engine(MachineBuild b, Transform parent, Vector3 at)
    {
        _ = b;
        Part(parent, "Nacelle", Shape.Capsule, Grey, at, new Vector3(0.45f, 0.55f, 0.45f), Rotations.Euler(90f, 0f, 0f));
        // The nacelle reaches 0.55 ahead of its centre, so 0.72 keeps the turning blades clear of
        // it.
        var prop = Spinner(parent, "Propeller", at + new Vector3(0f, 0f, 0.72f), ObjectRotator.Axis.Z, 1200f);
        Part(prop, "Blade", Shape.Box, Blade, Vector3.Zero, new Vector3(1.3f, 0.12f, 0.04f));
        Part(prop, "Blade2", Shape.Box, Blade, Vector3.Zero, new Vector3(0.12f, 1.3f, 0.04f));
    }

    /// <summary>
    /// Road wheels: each a small-scaled pivot (the wheel rig sizes its collider by the wheel's scale)
    /// carrying the visible tyre; their spinners start still and turn only while the vehicle drives.
    /// </summary>
    private static void Wheels(MachineBuild b, Transform body, IEnumerable<(string Name, float X, float Z)> spots, float radius, float width)
    {
        const float rig = 0.1f;
        foreach (var (name, x, z) in spots)
        {
            var wheel = new GameObject(name, body);
            // Lifting the centre by the radius makes the tyre just touch the ground at the root's
            // height.
            wheel.Transform.LocalPosition = new Vector3(x, radius, z);
            wheel.Transform.LocalScale = new Vector3(rig);
            var spin = wheel.AddComponent<ObjectRotator>();
            spin.RotateAxis = ObjectRotator.Axis.X;
            spin.RotarSpeed = 540f;
            spin.Enabled = false;
            // Sizes are divided by rig because the pivot shrinks its children by the same factor:
            // a radius of 0.4 gives 0.8 / 0.1 = 8, shown as 0.8 across. The roll of 90 degrees
            // turns the cylinder's axis along x, the axis it spins about.
            Part(wheel.Transform, "Tyre", Shape.Cylinder, Rubber, Vector3.Zero, new Vector3(radius * 2f, width * 0.5f, radius * 2f) / rig, Rotations.Euler(0f, 0f, 90f));
            // Placed on the tyre's outer face, so its side follows the sign of x; x = 0 counts as
            // right. Being longer than it is deep, the box shows the turning that a plain round
            // tyre would hide.
            Part(wheel.Transform, "Hub", Shape.Box, Steel, new Vector3(x < 0 ? -width * 0.5f : width * 0.5f, 0f, 0f) / rig, new Vector3(0.04f, radius * 0.9f, radius * 0.5f) / rig);
        }

        _ = b;
    }

    /// <summary>The ramming hit box at the front, armed at every blow.</summary>
    private static void Ram(MachineBuild b, Transform body, Vector3 at, Vector3 size)
    {
        var w = new GameObject("Weapon", body);
        w.Transform.LocalPosition = at;
        var hitBox = w.AddComponent<BoxCollider>();
        // A trigger reports what it overlaps without pushing it away, and it starts disabled, so
        // merely driving into something does no harm until the box is switched on.
        hitBox.IsTrigger = true;
        hitBox.Size = size;
        hitBox.Enabled = false;
        var hit = w.AddComponent<NPCMeleeWeaponAttack>();
        hit.ImpactParticles = Templates.Get(MachineEffects.MetalHit);
        _ = b;
    }

    /// <summary>
    /// A ship's gun turret made of looks only: it has no collider, registers no muzzle and is not
    /// set as the build's Turret or AimPivot, unlike the tank's.
    /// </summary>
    private static void Turret(MachineBuild b, Transform parent, Vector3 at, float facing, bool high = false, bool gold = false)
    {
        // Only the sign of facing counts: above zero looks forwards, anything else is turned round
        // to the stern. The raise for high is added before the turn and is vertical, so it is the
        // same either way.
        var t = MachineLooks.Pivot(parent, "GunTurret", at + (high ? new Vector3(0f, 0.35f, 0f) : Vector3.Zero), Rotations.Euler(0f, facing > 0 ? 0f : 180f, 0f));
        // Gold changes the base alone; house and barrels keep their greys.
        Part(t, "Base", Shape.Cylinder, gold ? MachineLooks.Gold : Grey, new Vector3(0f, 0.2f, 0f), new Vector3(1.1f, 0.2f, 1.1f));
        Part(t, "House", Shape.Box, Grey, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.4f, 1f));
        var gun = MachineLooks.Pivot(t, "Gun", new Vector3(0f, 0.45f, 0.5f));
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            // Centre and half-length are both 0.6, so the barrels start at the front face of the
            // house and end 1.2 ahead of it.
            Part(gun, "Barrel", Shape.Cylinder, DarkGrey, new Vector3(x, 0f, 0.6f), new Vector3(0.12f, 0.6f, 0.12f), Rotations.Euler(90f, 0f, 0f));
        }

        _ = b;
    }

    /// <summary>A burst of fire or smoke for the dragon's breath, played by its burst loop.</summary>
    private static ParticleSystem Flame(GameObject parent, string name, Color color, float speed, float size)
    {
        var go = new GameObject(name, parent.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        // With looping and play on awake both off, one call to play gives a single puff of 14
        // particles at time zero. A longer breath needs it played again and again.
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.3f;
        ps.Bursts.Add(new ParticleBurst(0f, 14));
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 14f;
        ps.StartLifetime = new FloatRange(0.3f, 0.55f);
        // Speeds vary from 70 percent up to the given value, so the puff stretches out: 8 gives
        // 5.6 to 8. Sizes grow upwards from the given value instead, 0.35 to 0.56.
        ps.StartSpeed = new FloatRange(speed * 0.7f, speed);
        ps.StartSize = new FloatRange(size, size * 1.6f);
        ps.SizeAtEnd = 2.2f;
        ps.StartColor = color;
        // Takes its alpha from the main colour, so both ends of the colour range fit the blending
        // chosen below.
        ps.StartColorAlt = new Color(1f, 0.85f, 0.3f, color.A);
        ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
        // Exactly one of additive and transparent is set, split at an alpha of 1. Additive light
        // suits fire but could not darken the scene as smoke does. The white material leaves the
        // tint to the particle colours.
        ps.Material = new Material(name + "Breath_Edit", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Additive = color.A >= 1f, Transparent = color.A < 1f, CastShadows = false };
        return ps;
    }
}
