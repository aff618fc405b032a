using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>The hit collider of a melee weapon: armed at every blow, it damages the first enemy it touches.</summary>
public sealed class NPCMeleeWeaponAttack : Component
{
    public int EnemyLayer = Layers.NoUnit;
    public float Damage;
    public Template? ImpactParticles;
    public Collider? Col;

    private NPCBehaviour? owner;

    protected override void Awake() => Col = GetComponent<Collider>();

    // Enemies the blade entered in the same physics step. They arrive in the physics engine's fixed
    // order, not in the order the blade met them, so the blow is settled once the step's reports are
    // all in: on the one nearest the blade. Taking the first report would make a swing that overlaps
    // two bodies land on the older one, which favours one side of a mirrored fight.
    private readonly List<(NPCBehaviour Unit, Collider Body)> entered = new();

    // Every unit's blade is asked twice a frame whether it has a blow to deal: a flag of its own answers
    // without reaching into the list.
    private bool anyEntered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != EnemyLayer)
        {
            return;
        }

        var unit = other.GameObject.GetComponent<NPCBehaviour>();
        if (unit == null)
        {
            return;
        }

        entered.Add((unit, other));
        anyEntered = true;
    }

    // The reports of a step come after every FixedUpdate of that step: whichever of the next step or
    // the frame's update comes first settles them.
    protected override void FixedUpdate() => Strike();

    protected override void Update() => Strike();

    /// <summary>
    /// A blow is dealt without writing every pose held back: each part it reads or moves (the blade, the
    /// bodies it met, whatever the damage changes) writes its own unit's held pose first.
    /// </summary>
    protected override bool UpdateTouchesPoses => false;

    private void Strike()
    {
        if (!anyEntered)
        {
            return;
        }

        var unit = Nearest();
        entered.Clear();
        anyEntered = false;
        if (unit == null || Col == null || !Col.Enabled)
        {
            return;
        }

        owner ??= GetComponentInParent<NPCBehaviour>(true);
        using (BattleObservers.From(owner))
        {
            unit.ReceiveDamage(Damage);
        }

        Col.Enabled = false;
    }

    private NPCBehaviour? Nearest()
    {
        var centre = BladeCentre();
        NPCBehaviour? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var (unit, body) in entered)
        {
            if (!unit.GameObject.Exists() || unit.GameObject.Layer != EnemyLayer)
            {
                continue;
            }

            var at = body.IsActiveAndEnabled ? body.Bounds.Center : unit.Transform.Position;
            var d = Vector3.DistanceSquared(centre, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = unit;
            }
        }

        return best;
    }

    private Vector3 BladeCentre() => Col is BoxCollider box ? Transform.TransformPoint(box.Center) : Col != null && Col.Enabled ? Col.Bounds.Center : Transform.Position;

    /// <summary>A solid contact with an enemy only shows an impact; damage comes from the trigger.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != EnemyLayer)
        {
            return;
        }

        if (ImpactParticles != null)
        {
            PoolManager.Pools[NPCManager.ProjectilesPool].Spawn(ImpactParticles, collision.Point, System.Numerics.Quaternion.Identity);
        }

        CameraMovement.Instance?.CameraShakeMelee();
    }
}
