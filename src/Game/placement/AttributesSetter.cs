using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.placement;

/// <summary>
/// Carries a unit's catalog identity and writes its stats into the unit. On a unit template it must
/// come before the state machine, so that a level's unit has its numbers when it is set up.
/// </summary>
public sealed class AttributesSetter : Component
{
    public NPCTeams Team;
    public int characterID;
    public int upgradeID;
    public Attributes att;
    public NPCBehaviour? behaviour;
    public NPCMovement? Move;
    public bool AlreadyPlaced;

    protected override void Awake()
    {
        behaviour = GetComponent<NPCBehaviour>();
        Move = GetComponent<NPCMovement>();
    }

    /// <summary>Units a level places take their numbers from the catalog before their first frame.</summary>
    protected override void Start()
    {
        if (!AlreadyPlaced)
        {
            return;
        }

        var v = GameMeta.GetCharacterMeta(characterID, upgradeID);
        if (v == null || behaviour == null)
        {
            return;
        }

        var s = v.CharacterAttributes;
        behaviour.AttackRange = s.AttackRange;
        behaviour.AttackDelay = s.AttackDelay;
        behaviour.Health = s.Health + (s.Health * 1.5f);
        behaviour.Damage = s.Damage;
        if (Move != null)
        {
            Move.MoveSpeed = s.Speed;
        }

        behaviour.CharacterId = characterID;
        behaviour.UpgradeId = upgradeID;
        behaviour.Team = Team;
    }

    /// <summary>Copies <see cref="att"/> into the unit's behaviour and movement.</summary>
    public void OverwriteAttributes()
    {
        if (behaviour != null)
        {
            behaviour.AttackRange = att.AttackRange;
            behaviour.AttackDelay = att.AttackDelay;
            behaviour.Health = att.Health;
            behaviour.Damage = att.Damage;
            behaviour.CharacterId = characterID;
            behaviour.UpgradeId = upgradeID;
        }

        if (Move != null)
        {
            Move.MoveSpeed = att.MoveTorque;
        }
    }
}
