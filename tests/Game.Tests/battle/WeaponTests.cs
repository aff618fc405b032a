/*
 * Checks which layer an NPCWeapon aims at, what it hands to a melee hit component, and which side
 * effects a shot has. A HeadlessHost is created first in each test, then the unit. Init must run
 * before FireWeapon: it finds the hit component and target mask, while FireWeapon arms that
 * component with the enemy layer and the unit's current damage.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.battle;

public class WeaponTests
{
    /// <summary>
    /// MyTeam gives 10 for TeamA and 11 for TeamB, and EnemyTeam swaps them. A team or selector
    /// value with no case of its own, such as 5 or 3, gives 12 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(NPCWeapon.GetLayers.MyTeam, NPCTeams.TeamA, 10)]
    [InlineData(NPCWeapon.GetLayers.MyTeam, NPCTeams.TeamB, 11)]
    [InlineData(NPCWeapon.GetLayers.EnemyTeam, NPCTeams.TeamA, 11)]
    [InlineData(NPCWeapon.GetLayers.EnemyTeam, NPCTeams.TeamB, 10)]
    [InlineData(NPCWeapon.GetLayers.MyTeam, (NPCTeams)5, 12)]
    [InlineData((NPCWeapon.GetLayers)3, NPCTeams.TeamA, 12)]
    public void TeamLayers(NPCWeapon.GetLayers which, NPCTeams team, int layer)
    {
        _ = new HeadlessHost();
        Assert.Equal(layer, new GameObject("w").AddComponent<NPCWeapon>().GetTeamLayer(which, team));
    }

    [Fact]
    public void InitTakesTheEnemyLayerNameTheDamageAndTheHitComponentOfAChild()
    {
        _ = new HeadlessHost();
        var b = Units.Make(NPCTeams.TeamB, Vector3.Zero);
        b.Damage = 33f;
        var sword = new GameObject("Sword", b.Transform);
        // Inactive before Init runs, so the search for the hit component has to include inactive
        // children.
        sword.SetActive(false);
        var hit = sword.AddComponent<NPCMeleeWeaponAttack>();
        var w = b.NPC_Weapon!;
        w.Init(b);
        Assert.Equal(("TeamA", 33f), (w.TargetMask, w.DamageAmount));
        Assert.Same(hit, w.MeleeAttack);
        Assert.Equal(31, hit.EnemyLayer); // never armed: hits nobody

        b.Damage = 40f;
        w.FireWeapon();
        Assert.Equal((10, 40f), (hit.EnemyLayer, hit.Damage)); // read at every blow
        Assert.False(w.IsInvoking("ShakeCamera"));
    }

    [Fact]
    public void AGiantsBlowAsksForAShakeHalfASecondLater()
    {
        var host = new HeadlessHost();
        var b = Units.Make(NPCTeams.TeamA, Vector3.Zero, name: "Giant");
        b.NPC_Weapon!.Init(b);
        b.NPC_Weapon.FireWeapon();
        Assert.True(b.NPC_Weapon.IsInvoking("ShakeCamera"));
        host.RunSeconds(0.52f);
        Assert.False(b.NPC_Weapon.IsInvoking("ShakeCamera"));
    }

    [Fact]
    public void AHealerWeaponOnlyPlaysItsSound()
    {
        _ = new HeadlessHost();
        var b = Units.Make(NPCTeams.TeamA, Vector3.Zero, weapon: NPCWeapons.HEALER);
        var hit = new GameObject("Staff", b.Transform).AddComponent<NPCMeleeWeaponAttack>();
        var source = b.GameObject.AddComponent<BattleSim.Platform.Audio.AudioSource>();
        var w = b.NPC_Weapon!;
        w.AttackSound = BattleSim.Platform.Audio.Sound.Tone(BattleSim.Platform.Audio.Waveform.Sine, 440f, 0.5f).ToClip("cast");
        w.Init(b);
        w.FireWeapon();
        // 31 is the unarmed value, so the healer's shot left the hit component alone.
        Assert.Equal(31, hit.EnemyLayer);
        Assert.True(source.IsPlaying);
    }
}
