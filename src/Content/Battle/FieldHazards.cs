using System.Numerics;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using static BattleSim.Content.Units.UnitBuild;

namespace BattleSim.Content.Battle;

/// <summary>
/// Objects a level can place on the field: a burning pit that kills whatever walks into it and a
/// palisade that stops a unit in its tracks and sends it searching again.
/// </summary>
public static class FieldHazards
{
    /// <summary>A 4 by 4 pit of embers, level with the ground; a unit that steps on it dies.</summary>
    public const string KillZone = "KillZone";

    /// <summary>A 6 unit long palisade of stakes.</summary>
    public const string Barrier = "Barrier";

    private static bool registered;

    public static void Register()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Templates.Register(KillZone, go =>
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 0.3f, 4f);
            box.Center = new Vector3(0f, 0.05f, 0f);
            go.AddComponent<InstantDeath>();
            var model = go.Transform;
            Piece(model, "Rim", Shape.Box, Look.Stone, new Vector3(0f, 0.02f, 0f), new Vector3(4.4f, 0.06f, 4.4f));
            Piece(model, "Embers", Shape.Box, Look.Fire, new Vector3(0f, 0.06f, 0f), new Vector3(4f, 0.04f, 4f));
            var flames = new GameObject("Flames", go.Transform);
            flames.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            flames.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            var fire = EffectLooks.Make(flames, EffectLooks.Kind.Flame);
            fire.PlayOnAwake = true;
            fire.EmissionRate = 30f;
            fire.StartSpeed = new BattleSim.Platform.Rendering.FloatRange(1f, 2.5f);
            fire.ConeAngle = 60f;
        });
        Templates.Register(Barrier, go =>
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 2f, 0.6f);
            box.Center = new Vector3(0f, 1f, 0f);
            go.AddComponent<CollisionEnter>();
            var model = go.Transform;
            for (var i = 0; i < 11; i++)
            {
                var x = -2.75f + (i * 0.55f);
                Piece(model, "Stake", Shape.Cylinder, Look.Wood, new Vector3(x, 0.9f, 0f), new Vector3(0.22f, 0.9f, 0.22f));
                Piece(model, "Point", Shape.Cone, Look.Wood, new Vector3(x, 1.95f, 0f), new Vector3(0.22f, 0.25f, 0.22f));
            }

            Piece(model, "Rail", Shape.Box, Look.Rope, new Vector3(0f, 1.2f, 0.12f), new Vector3(6f, 0.08f, 0.06f));
        });
    }
}
