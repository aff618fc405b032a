/*
 * Builds the animator controllers for two kinds of body: Rider for a mounted knight and Engine for
 * a catapult with its crewman. Both fill the same state names (Idle, Chase, Walk, Attack, Attack2,
 * Damage, Death), so either can be driven in the same way. Tracks address parts by path, and those
 * paths must match the model's hierarchy. Key and event times are fractions of the clip's length,
 * not seconds. Sounds and the catapult's recoil hang on clip events, which end in Hoof and Kick.
 */
using System.Numerics;
using BattleSim.Platform.Animation;
using static BattleSim.Platform.Animation.AnimationCurves;

namespace BattleSim.Content.Units;

/// <summary>
/// Clips of bodies that are not a figure on foot: a rider on a horse ("Horse/…" legs gallop, the
/// rider rises in the saddle with the lance couched) and a siege engine ("Frame/…" wheels roll, the
/// arm swings, its crewman works the winch).
/// </summary>
public static class MountedAnimations
{
    private const string Body = UnitAnimations.Body;
    private const string Torso = UnitAnimations.Torso;
    private const string Head = UnitAnimations.Head;
    private const string ArmL = UnitAnimations.ArmL;
    private const string ArmR = UnitAnimations.ArmR;
    private const string LegL = UnitAnimations.LegL;
    private const string LegR = UnitAnimations.LegR;

    public const string Horse = "Horse";
    public const string HorseNeck = "Horse/Neck";
    public const string Tail = "Horse/Tail";
    /// <summary>
    /// The order matters: Gallop and the death clip pick legs by index, with 0 and 1 in front and 2
    /// and 3 behind.
    /// </summary>
    public static readonly string[] HorseLegs = { "Horse/LegFL", "Horse/LegFR", "Horse/LegBL", "Horse/LegBR" };

    public const string Frame = "Frame";
    public const string Arm = "Frame/ArmPivot";
    public static readonly string[] Wheels = { "Frame/WheelFL", "Frame/WheelFR", "Frame/WheelBL", "Frame/WheelBR" };

    /// <summary>A knight: hooves drum at every footfall of the gallop.</summary>
    public static AnimatorController Rider(UnitType type)
    {
        // The controller's CrossFade of 0.15 is the general blend; Damage and Death pass shorter
        // ones so that a hit shows quickly.
        var c = new AnimatorController(type.Name) { CrossFade = 0.15f };
        c.AddState("Idle", RiderIdle());
        // The chase has a shorter loop and a wider swing than the walk. With two hoof beats a
        // loop, that gives 4 beats a second here (2 / 0.5) and 2.5 in the walk (2 / 0.8).
        c.AddState("Chase", Gallop("Chase", 0.5f, 42f, type.StepSound));
        c.AddState("Walk", Gallop("Walk", 0.8f, 22f, type.StepSound));
        // The last argument mirrors the sideways part of the thrust, so the two attacks lean to
        // opposite sides.
        c.AddState("Attack", Lance("Attack", 1f));
        c.AddState("Attack2", Lance("Attack2", -1f));
        c.AddState("Damage", new AnimationClip("Damage", 0.35f, loop: false)
            .Rotate(Torso, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-18f, 0f, 6f)), (1f, Vector3.Zero)))
            .Rotate(HorseNeck, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-25f, 0f, 0f)), (1f, Vector3.Zero))), crossFade: 0.04f);
        // The horse rears to -12 degrees, rolls to 82 at 0.85 of the clip (1.02 s) and settles
        // back to 80. Horse and rider are moved to opposite sides on X, 0.6 and -1.1, so the rider
        // falls clear of the horse. holdLastPose keeps them lying there after the clip ends.
        c.AddState("Death", new AnimationClip("Death", 1.2f, loop: false)
            .Rotate(Horse, Keys((0f, Vector3.Zero), (0.2f, new Vector3(-12f, 0f, 0f)), (0.85f, new Vector3(0f, 0f, 82f)), (1f, new Vector3(0f, 0f, 80f))))
            .Move(Horse, Keys((0f, Vector3.Zero), (0.85f, new Vector3(0.6f, -0.55f, 0f))))
            .Rotate(Body, Keys((0f, Vector3.Zero), (0.5f, new Vector3(-20f, 0f, 30f)), (0.9f, new Vector3(-80f, 0f, 60f))))
            .Move(Body, Keys((0f, Vector3.Zero), (0.9f, new Vector3(-1.1f, -1.5f, -0.4f))))
            .Rotate(HorseLegs[0], Keys((0f, Vector3.Zero), (0.8f, new Vector3(-40f, 0f, 0f))))
            .Rotate(HorseLegs[2], Keys((0f, Vector3.Zero), (0.8f, new Vector3(35f, 0f, 0f)))), holdLastPose: true, crossFade: 0.08f);
        // The triggers bear the same names as the two one-shot states; rename them together.
        c.AddTrigger("Damage").AddTrigger("Death");
        return c;
    }

    /// <summary>A catapult: its crewman on foot beside the frame.</summary>
    public static AnimatorController Engine(UnitType type)
    {
        var c = new AnimatorController(type.Name) { CrossFade = 0.15f };
        c.AddState("Idle", new AnimationClip("Idle", 2.4f, loop: true)
            .Rotate(Head, Wave(new Vector3(0f, 12f, 0f)))
            .Rotate(ArmL, Constant(new Vector3(-30f, 0f, 0f)))
            .Rotate(ArmR, Constant(new Vector3(-30f, 0f, 0f)))
            .Rotate(Arm, Wave(new Vector3(1.5f, 0f, 0f))));
        c.AddState("Chase", Roll("Chase", 0.8f, type.StepSound));
        c.AddState("Walk", Roll("Walk", 1.1f, type.StepSound));
        // Both attack names get the same movement, so the catapult looks the same whichever one is
        // played.
        foreach (var name in new[] { "Attack", "Attack2" })
        {
            // The arm whips up to 105 degrees at 0.08 of the 2 s clip (0.16 s), rebounds to 95,
            // and is winched down to 0 over the rest while the crewman's arms and torso work. Kick
            // fires at that same 0.08, so moving the arm's peak means moving the event and the
            // frame's jolt with it.
            c.AddState(name, new AnimationClip(name, 2f, loop: false)
                .Rotate(Arm, Keys((0f, Vector3.Zero), (0.08f, new Vector3(105f, 0f, 0f)), (0.16f, new Vector3(95f, 0f, 0f)), (0.6f, new Vector3(20f, 0f, 0f)), (1f, Vector3.Zero)))
                .Rotate(Frame, Keys((0f, Vector3.Zero), (0.08f, new Vector3(4f, 0f, 0f)), (0.2f, new Vector3(-2f, 0f, 0f)), (0.35f, Vector3.Zero)))
                .Rotate(ArmR, Keys((0f, new Vector3(-60f, 0f, 0f)), (0.3f, new Vector3(-100f, 0f, 0f)), (0.6f, new Vector3(-40f, 0f, 0f)), (1f, new Vector3(-60f, 0f, 0f))))
                .Rotate(ArmL, Keys((0f, new Vector3(-60f, 0f, 0f)), (0.3f, new Vector3(-100f, 0f, 0f)), (0.6f, new Vector3(-40f, 0f, 0f)), (1f, new Vector3(-60f, 0f, 0f))))
                .Rotate(Torso, Keys((0f, Vector3.Zero), (0.3f, new Vector3(20f, 0f, 0f)), (0.6f, new Vector3(5f, 0f, 0f)), (1f, Vector3.Zero)))
                .OnTime(0.08f, Kick));
        }

        c.AddState("Damage", new AnimationClip("Damage", 0.35f, loop: false)
            .Rotate(Frame, Keys((0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, 3f)), (1f, Vector3.Zero)))
            .Rotate(Torso, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-16f, 0f, 6f)), (1f, Vector3.Zero))), crossFade: 0.04f);
        // The engine does not topple: its frame sags by 0.35 and leans to 18 degrees, while the
        // crewman falls onto his back. The last pose is held, as with the rider.
        c.AddState("Death", new AnimationClip("Death", 1.4f, loop: false)
            .Rotate(Frame, Keys((0f, Vector3.Zero), (0.7f, new Vector3(0f, 0f, 14f)), (1f, new Vector3(0f, 0f, 18f))))
            .Move(Frame, Keys((0f, Vector3.Zero), (0.7f, new Vector3(0f, -0.35f, 0f))))
            .Rotate(Arm, Keys((0f, Vector3.Zero), (0.6f, new Vector3(40f, 0f, 25f))))
            .Rotate(Body, Keys((0f, Vector3.Zero), (0.8f, new Vector3(-86f, 0f, 6f))))
            .Move(Body, Keys((0f, Vector3.Zero), (0.8f, new Vector3(0f, 0.18f, -0.2f)))), holdLastPose: true, crossFade: 0.08f);
        c.AddTrigger("Damage").AddTrigger("Death");
        return c;
    }

    private static AnimationClip RiderIdle()
    {
        // Leaves out both arms on purpose, because Couched adds their tracks afterwards.
        var clip = new AnimationClip("Idle", 2.6f, loop: true)
            .Rotate(HorseNeck, Wave(new Vector3(6f, 0f, 0f)))
            .Rotate(Tail, Wave(new Vector3(0f, 18f, 0f), 2f))
            .Rotate(Torso, Wave(new Vector3(2f, 0f, 1f)))
            .Rotate(Head, Wave(new Vector3(0f, 10f, 0f), 1f, 1f));
        return Couched(clip);
    }

    /// <summary>Lance under the arm, shield up: the charge pose.</summary>
    private static AnimationClip Couched(AnimationClip clip) => clip
        .Rotate(ArmR, Constant(new Vector3(-80f, 0f, -6f)))
        .Rotate(ArmL, Constant(new Vector3(-35f, 0f, 25f)));

    /// <summary>
    /// Front and back legs swing with opposite signs, so they gather and stretch like a gallop. The
    /// right legs take an extra 0.15 in their Wave, which keeps each pair from moving as one. The
    /// rider's body bounces a little more than the horse, 0.14 against 0.12, and slightly offset
    /// from it, so he seems to rise in the saddle.
    /// </summary>
    private static AnimationClip Gallop(string name, float length, float swing, BattleSim.Platform.Audio.AudioClip hoof)
    {
        var clip = new AnimationClip(name, length, loop: true)
            .Rotate(HorseLegs[0], Wave(new Vector3(swing, 0f, 0f)))
            .Rotate(HorseLegs[1], Wave(new Vector3(swing, 0f, 0f), 1f, 0.15f))
            .Rotate(HorseLegs[2], Wave(new Vector3(-swing, 0f, 0f)))
            .Rotate(HorseLegs[3], Wave(new Vector3(-swing, 0f, 0f), 1f, 0.15f))
            .Rotate(Horse, Wave(new Vector3(4f, 0f, 0f)))
            .Move(Horse, Bounce(new Vector3(0f, 0.12f, 0f)))
            .Rotate(HorseNeck, Wave(new Vector3(-10f, 0f, 0f), 1f, 0.25f))
            .Rotate(Tail, Constant(new Vector3(-35f, 0f, 0f)))
            .Move(Body, Bounce(new Vector3(0f, 0.14f, 0f), 1f, 0.1f))
            .Rotate(Torso, Constant(new Vector3(12f, 0f, 0f)));
        // The beats lie half a loop apart, so the rhythm stays even across the loop's seam: in the
        // 0.5 s chase they fall at 0.05 s and 0.3 s, then at 0.55 s. The callbacks only play a
        // sound, hence touchesPoses is false.
        clip.OnTime(0.1f, a => Hoof(a, hoof), touchesPoses: false).OnTime(0.6f, a => Hoof(a, hoof), touchesPoses: false);
        return Couched(clip);
    }

    /// <summary>
    /// The right arm starts and ends at -80, 0, -6 and the left stays at -35, 0, 25. These are the
    /// angles of Couched, so blending in from Idle or a gallop does not make the arms jump; change
    /// them in both places.
    /// </summary>
    private static AnimationClip Lance(string name, float side) => new AnimationClip(name, 0.8f, loop: true)
        .Rotate(ArmR, Keys((0f, new Vector3(-80f, 0f, -6f)), (0.3f, new Vector3(-95f, 10f * side, 0f)), (0.6f, new Vector3(-75f, 0f, -6f)), (1f, new Vector3(-80f, 0f, -6f))))
        .Move(ArmR, Keys((0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, 0.3f)), (0.7f, Vector3.Zero)))
        .Rotate(ArmL, Constant(new Vector3(-35f, 0f, 25f)))
        .Rotate(Torso, Keys((0f, Vector3.Zero), (0.3f, new Vector3(10f, 8f * side, 0f)), (0.8f, Vector3.Zero)));

    /// <summary>
    /// The crewman leans forward with both arms out, pushing, and his legs swing against each other
    /// while the frame rocks slightly.
    /// </summary>
    private static AnimationClip Roll(string name, float length, BattleSim.Platform.Audio.AudioClip step)
    {
        var clip = new AnimationClip(name, length, loop: true)
            .Rotate(LegL, Wave(new Vector3(26f, 0f, 0f)))
            .Rotate(LegR, Wave(new Vector3(-26f, 0f, 0f)))
            .Rotate(ArmL, Constant(new Vector3(-70f, 0f, 0f)))
            .Rotate(ArmR, Constant(new Vector3(-70f, 0f, 0f)))
            .Rotate(Torso, Constant(new Vector3(18f, 0f, 0f)))
            .Rotate(Frame, Wave(new Vector3(0f, 0f, 1.2f), 2f));
        foreach (var w in Wheels)
        {
            // A full 360 degrees per loop ends where the next loop begins, so the wheels do not
            // jump; keep it to whole turns. The speed follows from the length: 450 degrees a
            // second in the 0.8 s chase, about 327 in the 1.1 s walk.
            clip.Rotate(w, t => new Vector3(360f * t.Normalized, 0f, 0f));
        }

        // One step for each leg, half a loop apart: at 0.2 s and 0.6 s in the 0.8 s chase.
        clip.OnTime(0.25f, a => Hoof(a, step), touchesPoses: false).OnTime(0.75f, a => Hoof(a, step), touchesPoses: false);
        return clip;
    }

    /// <summary>The frame jumps back as the arm slams into the crossbar.</summary>
    private static void Kick(Animator animator)
    {
        var kick = animator.GameObject.GetComponentInChildren<BattleSim.Game.battle.RecoilAction>();
        var body = animator.GameObject.GetComponent<BattleSim.Platform.Physics.Rigidbody>();
        // Recoil is optional: without a RecoilAction among the children or a Rigidbody on the
        // animated object, the attack plays on without a push.
        if (kick == null || body == null)
        {
            return;
        }

        // The kick is taken in the body's own axes: a kicker whose up axis is world +z pushes the engine straight back.
        kick.Transform.Rotation = BattleSim.Platform.Objects.Rotations.Euler(90f, 0f, 0f);
        // Must follow the rotation above. That rotation is set in world space, and the kicker
        // turns with the engine, so it is set again for each shot.
        kick.RecoilForce(body);
    }

    /// <summary>
    /// Serves both hooves and the crewman's steps, at the same volume of 0.6. An object without an
    /// AudioSource just stays silent.
    /// </summary>
    private static void Hoof(Animator animator, BattleSim.Platform.Audio.AudioClip clip) =>
        animator.GameObject.GetComponent<BattleSim.Platform.Audio.AudioSource>()?.PlayOneShot(clip, 0.6f);
}
