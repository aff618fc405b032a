using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes;

/// <summary>A demonstration soldier: marches back and forth across its lane, legs and arms swinging.</summary>
public sealed class DemoSoldier : Component
{
    private Transform? legL, legR, armL, armR, torso, head;
    private Vector3 start;
    private float phase;

    /// <summary>Metres walked before turning back.</summary>
    public float Lane { get; set; } = 12f;

    public float Speed { get; set; } = 1.6f;

    /// <summary>Heading of the march, degrees about Y.</summary>
    public float Heading { get; set; }

    public float Phase
    {
        get => phase;
        set => phase = value;
    }

    protected override void Start()
    {
        legL = Transform.Find("LegL");
        legR = Transform.Find("LegR");
        armL = Transform.Find("ArmL");
        armR = Transform.Find("ArmR");
        torso = Transform.Find("Torso");
        head = Transform.Find("Head");
        start = Transform.Position;
    }

    protected override void Update()
    {
        phase += Time.DeltaTime;
        var walk = phase * Speed;

        // Ping-pong along the lane, turning to face the way it goes.
        var cycle = walk % (2f * Lane);
        var forward = cycle < Lane;
        var along = forward ? cycle : (2f * Lane) - cycle;
        var heading = Rotations.Euler(0f, Heading + (forward ? 0f : 180f), 0f);
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, Heading, 0f));

        var stride = walk * 3.2f;
        var swing = MathF.Sin(stride);
        var bob = MathF.Abs(MathF.Cos(stride)) * 0.08f;
        Transform.SetPositionAndRotation(start + (dir * along) + new Vector3(0f, bob, 0f), heading);

        Limb(legL, new Vector3(-0.17f, 0.8f, 0f), 0.8f, swing * 35f);
        Limb(legR, new Vector3(0.17f, 0.8f, 0f), 0.8f, -swing * 35f);
        Limb(armL, new Vector3(-0.42f, 1.5f, 0f), 0.7f, -swing * 40f);
        Limb(armR, new Vector3(0.42f, 1.5f, 0f), 0.7f, (swing * 25f) - 20f);
        if (torso != null)
        {
            torso.LocalRotation = Rotations.Euler(0f, swing * 6f, 0f);
        }

        if (head != null)
        {
            head.LocalRotation = Rotations.Euler(0f, -swing * 8f, 0f);
        }
    }

    /// <summary>Turns a limb about its joint: its centre hangs half its length below the joint.</summary>
    private static void Limb(Transform? limb, Vector3 joint, float length, float degrees)
    {
        if (limb == null)
        {
            return;
        }

        var rot = Rotations.Euler(degrees, 0f, 0f);
        limb.SetLocalPositionAndRotation(joint + Vector3.Transform(new Vector3(0f, -length * 0.5f, 0f), rot), rot);
    }
}
