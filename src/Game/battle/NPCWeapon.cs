using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>Delivers a unit's attack according to its firing mode.</summary>
public sealed class NPCWeapon : Component
{
    /// <summary>Whose layer <see cref="GetTeamLayer"/> is asked for.</summary>
    public enum GetLayers
    {
        MyTeam = 0,
        EnemyTeam = 1,
    }

    public NPCWeapons Weapon;
    public string TargetMask = string.Empty;
    public float DamageAmount;
    public AudioClip? AttackSound;
    public NPCBehaviour? NPC_Main;
    public AudioSource? Audio;
    public NPCMeleeWeaponAttack? MeleeAttack;

    public void Init(NPCBehaviour Behaviour)
    {
        NPC_Main = Behaviour;
        Audio = GetComponent<AudioSource>();
        TargetMask = NPCManager.IsPlayerTeam(Behaviour.Team) ? "TeamB" : "TeamA";
        DamageAmount = Behaviour.Damage;
        MeleeAttack = GetComponentInChildren<NPCMeleeWeaponAttack>(true);
    }

    public void FireWeapon()
    {
        switch (Weapon)
        {
            case NPCWeapons.MELEE:
                FireMeleeWeapon();
                break;
        }

        Audio?.PlayOneShot(AttackSound);
    }

    public void FireMeleeWeapon()
    {
        if (GameObject.Name == "Giant")
        {
            Invoke(nameof(ShakeCamera), 0.5f);
        }

        var type = NPC_Main?.NPC_BehaviourType;
        if (type != null && type.Era == NPCEra.FireThrower)
        {
            type.Flame?.Play();
            type.Smoke?.Play();
        }

        if (!MeleeAttack.Exists() || NPC_Main == null)
        {
            return;
        }

        if (MeleeAttack.Col != null)
        {
            MeleeAttack.Col.Enabled = true;
        }

        MeleeAttack.Damage = NPC_Main.Damage;
        MeleeAttack.EnemyLayer = GetTeamLayer(GetLayers.EnemyTeam, NPC_Main.Team);
    }

    public int GetTeamLayer(GetLayers layervalue, NPCTeams Team) => (layervalue, Team) switch
    {
        (GetLayers.MyTeam, NPCTeams.TeamA) => Layers.TeamA,
        (GetLayers.MyTeam, NPCTeams.TeamB) => Layers.TeamB,
        (GetLayers.EnemyTeam, NPCTeams.TeamA) => Layers.TeamB,
        (GetLayers.EnemyTeam, NPCTeams.TeamB) => Layers.TeamA,
        _ => Layers.Ground,
    };

    private void ShakeCamera()
    {
    }
}
