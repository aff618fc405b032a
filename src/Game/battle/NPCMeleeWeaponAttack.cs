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

        owner ??= GetComponentInParent<NPCBehaviour>(true);
        using (BattleObservers.From(owner))
        {
            unit.ReceiveDamage(Damage);
        }

        if (Col != null)
        {
            Col.Enabled = false;
        }
    }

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
