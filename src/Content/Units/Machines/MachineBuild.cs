using System.Globalization;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units.Machines;

/// <summary>What a machine's model hands back to the builder while one unit is built.</summary>
public sealed class MachineBuild
{
    public MachineBuild(GameObject root, MachineKind kind)
    {
        Root = root;
        Kind = kind;
    }

    public GameObject Root { get; }

    public MachineKind Kind { get; }

    /// <summary>The animated body: everything but the colliders hangs under it.</summary>
    public Transform Body { get; set; } = null!;

    public List<GameObject> Levels { get; } = new();

    public List<Transform> Muzzles { get; } = new();

    /// <summary>The part that turns toward the target while attacking (a turret), if any.</summary>
    public GameObject? Turret { get; set; }

    /// <summary>What turns to aim the weapon (a barrel, a head), if any.</summary>
    public Transform? AimPivot { get; set; }

    public List<Transform> Wheels { get; } = new();

    /// <summary>The two track renderers of a tracked vehicle.</summary>
    public List<Platform.Rendering.MeshRenderer> Tracks { get; } = new();

    public GameObject EffectPoint { get; set; } = null!;

    /// <summary>The fire that bursts from a dragon's mouth while it attacks.</summary>
    public GameObject? Breath { get; set; }

    /// <summary>Landing spots on a carrier's deck.</summary>
    public List<PlaneParking> Spots { get; } = new();

    public Transform Level(Transform parent, int n)
    {
        var go = new GameObject(n.ToString(CultureInfo.InvariantCulture), parent);
        Levels.Add(go);
        return go.Transform;
    }
}
