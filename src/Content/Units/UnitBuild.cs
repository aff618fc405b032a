using System.Globalization;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units;

/// <summary>
/// What the shared builders pass each other while one unit is built: the type, its root and
/// components, the joints the body made, and the muzzles and effects the gear made.
/// </summary>
public sealed class UnitBuild
{
    public UnitBuild(GameObject root, UnitType type)
    {
        Root = root;
        Type = type;
    }

    public GameObject Root { get; }

    public UnitType Type { get; }

    /// <summary>Upgrade models, each named "0" to "3"; every model but the unit's level is removed at set-up.</summary>
    public List<GameObject> Levels { get; } = new();

    public NPCBehaviour Behaviour { get; internal set; } = null!;

    public NPCWeapon Weapon { get; internal set; } = null!;

    public NPCBehaviourType BehaviourType { get; internal set; } = null!;

    public NPCEvents Events { get; internal set; } = null!;

    // Joints the body provides (the animations move parts by these names).
    public Transform Body { get; set; } = null!;

    public Transform? Torso { get; set; }

    public Transform? Head { get; set; }

    public Transform? ArmL { get; set; }

    public Transform? ArmR { get; set; }

    /// <summary>Where the weapon is held (a hand, a frame).</summary>
    public Transform WeaponMount { get; set; } = null!;

    public GameObject EffectPoint { get; set; } = null!;

    // What the gear provides to a shooting weapon.
    public List<Transform> Muzzles { get; } = new();

    public List<Transform> SparkPoints { get; } = new();

    public Transform? AimPivot { get; set; }

    public ParticleSystem? Flame { get; set; }

    public ParticleSystem? Smoke { get; set; }

    /// <summary>A new upgrade model numbered <paramref name="n"/> under <paramref name="parent"/>.</summary>
    public Transform Level(Transform parent, int n)
    {
        // Epic units have one level and show the top armour at it.
        var go = new GameObject((Type.Epic ? 3 - n : n).ToString(CultureInfo.InvariantCulture), parent);
        Levels.Add(go);
        return go.Transform;
    }

    public static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>Marks a small part that reads only up close; far away the renderer leaves it out.</summary>
    public static GameObject Detail(GameObject part)
    {
        if (part.GetComponent<MeshRenderer>() is { } r)
        {
            r.Detail = true;
        }

        return part;
    }

    /// <summary>A primitive part of the given size and look.</summary>
    public static GameObject Piece(Transform parent, string name, Shape shape, Look look, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        if (rotation is { } r)
        {
            go.Transform.LocalRotation = r;
        }

        UnitLooks.Dress(go, shape, look);
        return go;
    }
}
