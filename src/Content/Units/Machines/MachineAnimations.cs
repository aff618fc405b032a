/*
 * Builds the animator controller for a movement style from sine waves and keyed poses, with no
 * stored animation data. For is the entry point: it assembles the states from Idle, Moving and
 * Attack, adds the damage and death clips, and caches the result. The clips address parts by path,
 * so a model needs a "Body" under its root and, for the Wings style, both wing pivots under that
 * body.
 */
using System.Numerics;
using BattleSim.Platform.Animation;
using static BattleSim.Platform.Animation.AnimationCurves;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// The procedural clips of machines ("Idle", "Chase", "Walk", "Attack", "Attack2", "Damage",
/// "Death"), moving the model's "Body": aircraft bank and bob, a dragon beats its wings, vehicles
/// rock on their springs and kick back when they fire, ships roll on the swell.
/// </summary>
public static class MachineAnimations
{
    public const string Body = "Body";
    public const string WingL = "Body/WingL";
    public const string WingR = "Body/WingR";

    public enum Style
    {
        Plane,
        Wings,
        Rotor,
        Vehicle,
        Ship,
    }

    /// <summary>
    /// One controller per style, shared by the units that use it; changing a controller after it is
    /// cached changes them all.
    /// </summary>
    private static readonly Dictionary<Style, AnimatorController> Built = new();

    public static AnimatorController For(Style style)
    {
        if (Built.TryGetValue(style, out var c))
        {
            return c;
        }

        c = new AnimatorController("Machine" + style) { CrossFade = 0.2f };
        c.AddState("Idle", Idle(style));
        c.AddState("Chase", Moving(style, "Chase", 1f));
        c.AddState("Walk", Moving(style, "Walk", 0.6f));
        c.AddState("Attack", Attack(style, "Attack", 1f));
        c.AddState("Attack2", Attack(style, "Attack2", -1f));
        // The flinch returns to zero so the body ends level, and its short cross-fade of 0.04
        // instead of 0.2 lets the hit show at once.
        c.AddState("Damage", new AnimationClip("Damage", 0.3f, loop: false)
            .Rotate(Body, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-5f, 0f, 6f)), (1f, Vector3.Zero))), crossFade: 0.04f);
        // This clip ends tilted, not at zero, so the last pose is held to keep the wreck leaning.
        c.AddState("Death", new AnimationClip("Death", 1f, loop: false)
            .Rotate(Body, Keys((0f, Vector3.Zero), (1f, new Vector3(8f, 0f, 14f)))), holdLastPose: true);
        c.AddTrigger("Damage").AddTrigger("Death");
        Built[style] = c;
        return c;
    }

    private static AnimationClip Idle(Style style)
    {
        var clip = new AnimationClip("Idle", 2.6f, loop: true);
        return style switch
        {
            Style.Wings => Flap(clip, 25f, 2f).Move(Body, Wave(new Vector3(0f, 0.25f, 0f), 2f)),
            Style.Rotor => clip.Move(Body, Wave(new Vector3(0f, 0.12f, 0f))).Rotate(Body, Wave(new Vector3(2f, 0f, 2f), 1f, 0.3f)),
            Style.Ship => clip.Rotate(Body, Wave(new Vector3(1.2f, 0f, 2.5f))).Move(Body, Wave(new Vector3(0f, 0.08f, 0f), 2f)),
            Style.Vehicle => clip.Move(Body, Wave(new Vector3(0f, 0.015f, 0f), 8f)),
            _ => clip.Move(Body, Wave(new Vector3(0f, 0.05f, 0f), 2f)),
        };
    }

    /// <summary>
    /// Strength scales the main motion: a plane banks 14 degrees in "Chase" and 8.4 in "Walk". For
    /// a ship it is also subtracted from the pitch, which at strength 1 swings between -2.5 and 0.5
    /// degrees.
    /// </summary>
    private static AnimationClip Moving(Style style, string name, float strength)
    {
        var clip = new AnimationClip(name, 2f, loop: true);
        return style switch
        {
            Style.Wings => Flap(clip, 40f * strength, 3f).Move(Body, Wave(new Vector3(0f, 0.35f * strength, 0f), 3f)),
            Style.Rotor => clip.Rotate(Body, Constant(new Vector3(8f * strength, 0f, 0f))).Move(Body, Wave(new Vector3(0f, 0.1f, 0f))),
            Style.Ship => clip.Rotate(Body, t => new Vector3((1.5f * MathF.Sin(t.Phase)) - strength, 0f, 3f * MathF.Sin(t.Phase))),
            Style.Vehicle => clip.Move(Body, Wave(new Vector3(0f, 0.03f * strength, 0f), 10f)).Rotate(Body, Wave(new Vector3(1.2f * strength, 0f, 0.8f), 6f)),
            _ => clip.Rotate(Body, Wave(new Vector3(0f, 0f, 14f * strength))).Move(Body, Wave(new Vector3(0f, 0.12f, 0f), 2f)),
        };
    }

    /// <summary>
    /// Side mirrors the roll between the two attacks, 20 degrees against -20, but only planes and
    /// rotors use it; the other styles play the same motion in both.
    /// </summary>
    private static AnimationClip Attack(Style style, string name, float side)
    {
        var clip = new AnimationClip(name, 0.6f, loop: false);
        return style switch
        {
            Style.Wings => Flap(clip, 30f, 1f).Rotate(Body, Keys((0f, Vector3.Zero), (0.3f, new Vector3(-12f, 0f, 0f)), (1f, Vector3.Zero))),
            Style.Vehicle or Style.Ship => clip.Move(Body, Keys((0f, Vector3.Zero), (0.1f, new Vector3(0f, 0f, -0.12f)), (1f, Vector3.Zero)))
                .Rotate(Body, Keys((0f, Vector3.Zero), (0.15f, new Vector3(-2.5f, 0f, 0f)), (1f, Vector3.Zero))),
            _ => clip.Rotate(Body, Keys((0f, Vector3.Zero), (0.3f, new Vector3(10f, 0f, 20f * side)), (1f, Vector3.Zero))),
        };
    }

    /// <summary>
    /// Opposite signs make the wings mirror each other, so they rise and fall together.
    /// </summary>
    private static AnimationClip Flap(AnimationClip clip, float degrees, float cycles) => clip
        .Rotate(WingL, Wave(new Vector3(0f, 0f, degrees), cycles))
        .Rotate(WingR, Wave(new Vector3(0f, 0f, -degrees), cycles));
}
