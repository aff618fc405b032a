/*
 * Lights a fire thrower's flame with one real blow, then performs a second operation and checks
 * whether flame and smoke are still shown. Each row names that operation, and both effects must
 * share its outcome.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Game.Tests.battle;

public class FireThrowerTests
{
    // What the unit does last, and whether its flame and smoke are then shown.
    [Theory]
    [InlineData("Attack", true)]
    [InlineData("Search", false)]
    [InlineData("Chase", false)]
    [InlineData("Strafe", false)]
    [InlineData("Damage", false)]
    [InlineData("GiantDamage", true)] // a blow taken as a giant takes it leaves the flame burning
    public void TheFlameBurnsOnlyWhileAttacking(string last, bool shown)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var m = Units.Manager();
        var unit = Units.Register(m, NPCTeams.TeamA, Vector3.Zero);
        var enemy = Units.Register(m, NPCTeams.TeamB, new Vector3(0f, 0f, 1f));
        var type = unit.NPC_BehaviourType!;
        type.Era = NPCEra.FireThrower;
        type.Flame = new GameObject("Flame", unit.Transform).AddComponent<ParticleSystem>();
        type.Smoke = new GameObject("Smoke", unit.Transform).AddComponent<ParticleSystem>();
        // With automatic play off, a playing flame can only be the work of the blow.
        type.Flame.PlayOnAwake = false;
        type.Smoke.PlayOnAwake = false;
        type.Flame.Looping = true;
        // Init comes after the era and both effects are set, so the weapon is prepared with them
        // in place.
        unit.NPC_Weapon!.Init(unit);
        unit.TargetAI_T = enemy.Transform;
        unit.TargetAI_B = enemy;
        unit.AttackTime = unit.AttackDelay;
        // At 500 health a hit of 1 leaves 499, so the damage rows test a hit and not a death.
        unit.Health = unit.TotalHealth = 500f;

        unit.Attack(); // in range and facing: the blow lights the flame
        Assert.True(type.Flame.GameObject.ActiveSelf);
        Assert.True(type.Flame.IsPlaying);
        switch (last)
        {
            case "Search": unit.Search(); break;
            case "Chase": unit.Chase(); break;
            case "Strafe": unit.Strafe(); break;
            case "Damage": unit.ReceiveDamage(1f); break;
            case "GiantDamage": unit.ReceiveDamageGiant(1f); break;
            // The first blow has just emptied the timer, so this Attack falls within the wait
            // between blows and the flame has to last through it.
            default: unit.Attack(); break;
        }

        Assert.Equal(shown, type.Flame.GameObject.ActiveSelf);
        Assert.Equal(shown, type.Smoke.GameObject.ActiveSelf);
    }
}
