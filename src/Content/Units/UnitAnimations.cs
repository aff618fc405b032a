using System.Numerics;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Audio;
using static BattleSim.Platform.Animation.AnimationCurves;

namespace BattleSim.Content.Units;

/// <summary>
/// The procedural clips of a foot soldier's body: "Idle", "Chase", "Walk", "Attack", "Attack2",
/// "Damage" and "Death". Parts are children of the unit's "Body": legs and arms turn about their
/// joints, the whole body falls on death (the root keeps its heading).
/// </summary>
public static class UnitAnimations
{
    public const string Body = "Body";
    public const string Torso = "Body/Torso";
    public const string Head = "Body/Head";
    public const string ArmL = "Body/ArmL";
    public const string ArmR = "Body/ArmR";
    public const string LegL = "Body/LegL";
    public const string LegR = "Body/LegR";

    /// <summary>The strike: a thrust (spear) or an overhead swing (sword, club, staff); the shots of the ranged types.</summary>
    public enum Strike
    {
        Swing,
        Thrust,
        Smash,

        /// <summary>Bow held out in the left hand, the right hand draws and looses.</summary>
        Shoot,

        /// <summary>Both hands hold a gun to the shoulder, which kicks at the shot.</summary>
        Aim,

        /// <summary>The right hand thrusts a wand forward.</summary>
        Cast,

        /// <summary>An overhead throw.</summary>
        Throw,

        /// <summary>Both hands hold a nozzle forward and sweep it.</summary>
        Spray,
    }

    /// <summary>Types whose hands stay on a gun or nozzle while they walk and wait.</summary>
    private static bool HoldsForward(Strike s) => s is Strike.Aim or Strike.Spray;

    /// <summary>One controller per kind of body; <paramref name="stepSound"/> sounds at each footfall.</summary>
    /// <remarks>
    /// A <paramref name="limp"/> body falls as a ragdoll: its "Death" poses nothing, so the animation does
    /// not drag the loose limbs back while they collapse.
    /// </remarks>
    public static AnimatorController Build(string name, Strike strike, AudioClip stepSound, float gait = 1f, bool limp = false)
    {
        var c = new AnimatorController(name) { CrossFade = 0.12f };
        var hold = HoldsForward(strike);
        c.AddState("Idle", Idle(hold));
        c.AddState("Chase", Run(0.62f * gait, 38f, 34f, 10f, stepSound, hold));
        c.AddState("Walk", Run(0.9f * gait, 22f, 18f, 4f, stepSound, hold));
        c.AddState("Attack", Attack(strike, alternate: false));
        c.AddState("Attack2", Attack(strike, alternate: true));
        c.AddState("Damage", Damage(), crossFade: 0.04f);
        if (limp)
        {
            c.AddState("Death", new AnimationClip("Death", 0.02f, loop: false), holdLastPose: true, crossFade: 0f);
        }
        else
        {
            c.AddState("Death", Death(), holdLastPose: true, crossFade: 0.08f);
        }

        c.AddTrigger("Damage").AddTrigger("Death");
        return c;
    }

    /// <summary>Gun and nozzle carriers keep both hands forward whatever their legs do.</summary>
    private static AnimationClip HoldArms(AnimationClip clip) =>
        clip.Rotate(ArmR, Constant(new Vector3(-80f, 0f, 0f))).Rotate(ArmL, Constant(new Vector3(-75f, 0f, 28f)));

    private static AnimationClip Idle(bool hold)
    {
        var clip = new AnimationClip("Idle", 2.4f, loop: true)
            .Rotate(Torso, Wave(new Vector3(2f, 0f, 1f)))
            .Rotate(Head, Wave(new Vector3(0f, 8f, 0f), 1f, 1f))
            .Move(Body, Wave(new Vector3(0f, 0.015f, 0f), 2f));
        return hold ? HoldArms(clip) : clip
            .Rotate(ArmL, Wave(new Vector3(4f, 0f, 2f), 1f, 0.5f))
            .Rotate(ArmR, Wave(new Vector3(-4f, 0f, -2f), 1f, 0.5f));
    }

    private static AnimationClip Run(float length, float legSwing, float armSwing, float lean, AudioClip step, bool hold)
    {
        var clip = new AnimationClip(length < 0.8f ? "Chase" : "Walk", length, loop: true)
            .Rotate(LegL, Wave(new Vector3(legSwing, 0f, 0f)))
            .Rotate(LegR, Wave(new Vector3(-legSwing, 0f, 0f)))
            .Rotate(Torso, t => new Vector3(lean, 5f * MathF.Sin(t.Phase), 0f))
            .Move(Body, Bounce(new Vector3(0f, 0.06f, 0f), 2f));
        clip = hold ? HoldArms(clip) : clip
            .Rotate(ArmL, Wave(new Vector3(-armSwing, 0f, 0f)))
            .Rotate(ArmR, t => new Vector3((armSwing * 0.6f * MathF.Sin(t.Phase)) - 25f, 0f, 0f));
        clip.OnTime(0.25f, a => Footfall(a, step), touchesPoses: false).OnTime(0.75f, a => Footfall(a, step), touchesPoses: false);
        return clip;
    }

    private static void Footfall(Animator animator, AudioClip step) =>
        animator.GameObject.GetComponent<AudioSource>()?.PlayOneShot(step, 0.6f);

    private static AnimationClip Attack(Strike strike, bool alternate)
    {
        // The blow lands in the first half; the second half returns to guard, so the loop reads
        // as repeated strikes while the unit stands in melee.
        var clip = new AnimationClip(alternate ? "Attack2" : "Attack", 0.9f, loop: true);
        switch (strike)
        {
            case Strike.Thrust:
                clip.Rotate(ArmR, Keys((0f, new Vector3(-70f, 0f, 0f)), (0.2f, new Vector3(-60f, 0f, 10f)), (0.38f, new Vector3(-95f, 0f, 0f)), (0.7f, new Vector3(-70f, 0f, 0f))))
                    .Move(ArmR, Keys((0f, Vector3.Zero), (0.2f, new Vector3(0f, 0f, -0.25f)), (0.38f, new Vector3(0f, 0.05f, 0.45f)), (0.75f, Vector3.Zero)))
                    .Rotate(ArmL, Constant(new Vector3(-55f, 0f, 15f)))
                    .Rotate(Torso, Keys((0f, Vector3.Zero), (0.2f, new Vector3(-4f, -12f, 0f)), (0.38f, new Vector3(10f, 12f, 0f)), (0.75f, Vector3.Zero)));
                break;
            case Strike.Smash:
                clip.Rotate(ArmR, Keys((0f, new Vector3(-40f, 0f, 0f)), (0.25f, new Vector3(-170f, 0f, 0f)), (0.42f, new Vector3(-30f, 0f, 0f)), (0.8f, new Vector3(-40f, 0f, 0f))))
                    .Rotate(ArmL, Keys((0f, new Vector3(-30f, 0f, 0f)), (0.25f, new Vector3(-150f, 0f, 0f)), (0.42f, new Vector3(-40f, 0f, 0f)), (0.8f, new Vector3(-30f, 0f, 0f))))
                    .Rotate(Torso, Keys((0f, Vector3.Zero), (0.25f, new Vector3(-10f, 0f, 0f)), (0.42f, new Vector3(18f, 0f, 0f)), (0.8f, Vector3.Zero)));
                break;
            case Strike.Shoot:
                clip.Rotate(ArmL, Constant(new Vector3(-88f, 0f, 8f)))
                    .Rotate(ArmR, Keys((0f, new Vector3(-85f, 0f, -20f)), (0.45f, new Vector3(-90f, 40f, -35f)), (0.55f, new Vector3(-70f, 0f, 15f)), (1f, new Vector3(-85f, 0f, -20f))))
                    .Move(ArmR, Keys((0f, Vector3.Zero), (0.45f, new Vector3(0f, 0f, -0.2f)), (0.55f, Vector3.Zero)))
                    .Rotate(Torso, Constant(new Vector3(0f, 20f, 0f)));
                break;
            case Strike.Aim:
                clip.Rotate(ArmR, Keys((0f, new Vector3(-95f, 0f, 0f)), (0.12f, new Vector3(-70f, 0f, 0f)), (0.5f, new Vector3(-90f, 0f, 0f))))
                    .Rotate(ArmL, Keys((0f, new Vector3(-90f, 0f, 28f)), (0.12f, new Vector3(-68f, 0f, 28f)), (0.5f, new Vector3(-85f, 0f, 28f))))
                    .Rotate(Torso, Keys((0f, Vector3.Zero), (0.12f, new Vector3(-8f, 0f, 0f)), (0.5f, Vector3.Zero)));
                break;
            case Strike.Cast:
                clip.Rotate(ArmR, Keys((0f, new Vector3(-40f, 0f, 0f)), (0.25f, new Vector3(-150f, 0f, 10f)), (0.45f, new Vector3(-95f, 0f, 0f)), (0.9f, new Vector3(-40f, 0f, 0f))))
                    .Rotate(ArmL, Keys((0f, new Vector3(-30f, 0f, -20f)), (0.45f, new Vector3(-60f, 0f, 30f)), (0.9f, new Vector3(-30f, 0f, -20f))))
                    .Rotate(Torso, Keys((0f, Vector3.Zero), (0.25f, new Vector3(-8f, 0f, 0f)), (0.45f, new Vector3(10f, 0f, 0f)), (0.9f, Vector3.Zero)));
                break;
            case Strike.Throw:
                clip.Rotate(ArmR, Keys((0f, new Vector3(-20f, 0f, 0f)), (0.3f, new Vector3(-190f, 0f, 0f)), (0.5f, new Vector3(-60f, 0f, 0f)), (0.9f, new Vector3(-20f, 0f, 0f))))
                    .Rotate(Torso, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-14f, 0f, 0f)), (0.5f, new Vector3(16f, 0f, 0f)), (0.9f, Vector3.Zero)));
                break;
            case Strike.Spray:
                clip.Rotate(ArmR, t => new Vector3(-82f, 12f * MathF.Sin(t.Phase), 0f))
                    .Rotate(ArmL, t => new Vector3(-76f, 12f * MathF.Sin(t.Phase), 28f))
                    .Rotate(Torso, t => new Vector3(4f, 10f * MathF.Sin(t.Phase), 0f));
                break;
            default:
                var side = alternate ? -1f : 1f;
                clip.Rotate(ArmR, Keys((0f, new Vector3(-50f, 0f, 0f)), (0.22f, new Vector3(-155f, 0f, 25f * side)), (0.4f, new Vector3(-35f, 0f, -30f * side)), (0.8f, new Vector3(-50f, 0f, 0f))))
                    .Rotate(ArmL, Constant(new Vector3(-40f, 0f, 20f)))
                    .Rotate(Torso, Keys((0f, Vector3.Zero), (0.22f, new Vector3(-5f, 15f * side, 0f)), (0.4f, new Vector3(8f, -20f * side, 0f)), (0.8f, Vector3.Zero)));
                break;
        }

        return clip.Rotate(LegL, Constant(new Vector3(-12f, 0f, 0f))).Rotate(LegR, Constant(new Vector3(10f, 0f, 0f)));
    }

    private static AnimationClip Damage() => new AnimationClip("Damage", 0.35f, loop: false)
        .Rotate(Torso, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-16f, 0f, 6f)), (1f, Vector3.Zero)))
        .Rotate(Head, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-20f, 0f, 0f)), (1f, Vector3.Zero)))
        .Move(Body, Keys((0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, -0.12f)), (1f, Vector3.Zero)));

    private static AnimationClip Death() => new AnimationClip("Death", 1.1f, loop: false)
        .Rotate(Body, Keys((0f, Vector3.Zero), (0.25f, new Vector3(10f, 0f, 0f)), (0.85f, new Vector3(-86f, 0f, 6f)), (1f, new Vector3(-84f, 0f, 6f))))
        .Move(Body, Keys((0f, Vector3.Zero), (0.85f, new Vector3(0f, 0.18f, -0.2f))))
        .Rotate(ArmL, Keys((0f, Vector3.Zero), (0.8f, new Vector3(-150f, 0f, -30f))))
        .Rotate(ArmR, Keys((0f, Vector3.Zero), (0.8f, new Vector3(-160f, 0f, 40f))))
        .Rotate(LegL, Keys((0f, Vector3.Zero), (0.8f, new Vector3(-12f, 0f, -8f))))
        .Rotate(LegR, Keys((0f, Vector3.Zero), (0.8f, new Vector3(8f, 0f, 10f))))
        .Rotate(Head, Keys((0f, Vector3.Zero), (0.9f, new Vector3(-25f, 20f, 0f))));
}
