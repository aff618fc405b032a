/*
 * Checks foot units at two stages: as a freshly instantiated template, and as a unit standing in a
 * built battle. The first theory fetches a template by name and inspects its components and hooks
 * without running a frame. The second sends placement texts through BattleField.Build, runs three
 * frames and reads the unit back from the director's manager. Both register the content before
 * looking anything up and create a HeadlessHost before objects are made.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Tests.Battle;

public class UnitTemplateTests
{
    [Theory]
    [InlineData("Swordsman", NPCWeapons.MELEE)]
    [InlineData("Spearman", NPCWeapons.MELEE)]
    [InlineData("Giant", NPCWeapons.MELEE)]
    [InlineData("Healer", NPCWeapons.HEALER)]
    public void EachTemplateCarriesTheUnitsComponentSet(string name, NPCWeapons weapon)
    {
        ContentRegistry.RegisterAll();
        _ = new HeadlessHost();
        var unit = Templates.Get(name).Instantiate();
        var order = unit.Components.Select(c => c.GetType()).ToList();
        Assert.True(order.IndexOf(typeof(AttributesSetter)) < order.IndexOf(typeof(NPCStateManager)), "the catalog numbers must come first");
        foreach (var t in new[] { typeof(NPCBehaviour), typeof(NPCMovement), typeof(NPCAnimator), typeof(NPCWeapon), typeof(NPCBehaviourType), typeof(NPCEvents), typeof(Rigidbody), typeof(CapsuleCollider), typeof(OverheadMarker) })
        {
            Assert.Contains(t, order);
        }

        Assert.Equal(weapon, unit.GetComponent<NPCWeapon>()!.Weapon);
        var b = unit.GetComponent<NPCBehaviour>()!;
        // Several entries of Levels may carry the same name, because one level can consist of more
        // than one object, so duplicates are dropped before the comparison with the four names.
        Assert.Equal(new[] { "0", "1", "2", "3" }, b.Levels.Select(l => l.Name).Distinct().Order());
        var type = unit.GetComponent<NPCBehaviourType>()!;
        Assert.Equal((NPCTypes.Melee, DeadType.ByAnimation), (type.Type, type.DeadEffect));
        Assert.NotNull(type.EffectPoint);
        Assert.NotNull(type.BloodEffect);
        Assert.NotNull(type.Particle);
        var hit = unit.GetComponentInChildren<NPCMeleeWeaponAttack>(true);
        // The Healer row takes the other branch: it must have no melee hit box, not even an
        // inactive one, since the search includes inactive children.
        if (weapon == NPCWeapons.MELEE)
        {
            Assert.NotNull(hit);
            Assert.True(hit!.Col!.IsTrigger);
            Assert.False(hit.Col.Enabled); // armed only by a blow
        }
        else
        {
            Assert.Null(hit);
            var healer = unit.GetComponent<NPCHealer>()!;
            var events = unit.GetComponent<NPCEvents>()!;
            var before = healer.HealDealy;
            // Invoking the hook by hand takes the place of a real attack, so no target or running
            // battle is needed to see that a handler changes HealDealy.
            events.OnStartAttacking!.Invoke();
            Assert.NotEqual(before, healer.HealDealy); // the heal step is bound to the attack hook
        }
    }

    [Theory]
    [InlineData(0, 2, NPCTeams.TeamB)]
    [InlineData(2, 0, NPCTeams.TeamA)]
    [InlineData(3, 3, NPCTeams.TeamB)]
    public void APlacedUnitShowsItsLevelInItsTeamsColours(int type, int level, NPCTeams team)
    {
        ContentRegistry.RegisterAll();
        // The side not under test gets a single type 0 unit at level 0, so both armies have a
        // member. The row (2, 0, TeamA) becomes "9,2,0" against "0,0,0".
        var a = team == NPCTeams.TeamA ? new[] { $"9,{type},{level}" } : new[] { "9,0,0" };
        var b = team == NPCTeams.TeamB ? new[] { $"0,{type},{level}" } : new[] { "0,0,0" };
        var host = new HeadlessHost();
        BattleDirector? director = null;
        // Only three frames run against a StartDelay of 100, so the unit is examined before
        // fighting can lower its Health, which is compared exactly below.
        SceneManager.Register("UnitTemplateTests", _ => director = BattleField.Build(new BattleSetup { ArmyA = a, ArmyB = b, StartDelay = 100f }));
        host.LoadScene("UnitTemplateTests");
        host.RunFrames(3);
        var unit = (team == NPCTeams.TeamA ? director!.Manager!.TeamA_NPC : director!.Manager!.TeamB_NPC)[0].AI;
        var name = FootSoldiers.Names[type];
        Assert.Equal(name, unit.GameObject.Name);
        Assert.Equal(level, unit.UpgradeId);
        Assert.Equal((team == NPCTeams.TeamA ? 10 : 11), unit.GameObject.Layer);
        // Destroyed level objects are skipped; the ones left must be named after the placed level,
        // so a level 2 unit keeps only objects named "2".
        Assert.All(unit.Levels.Where(l => !l.IsDestroyed), l => Assert.Equal(level.ToString(), l.Name));
        // A placed unit has 2.5 times the health of its catalog entry: an entry of 100 would give
        // 250.
        Assert.Equal(2.5f * BattleSim.Game.catalog.GameMeta.GetUpgradeMeta(type, level)!.Health, unit.Health);
        var chest = unit.Transform.FindDeep("Chest")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal($"{name}_{team}", chest.Material!.Name);
        var face = unit.Transform.FindDeep("Face")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.EndsWith("_Edit", face.Material!.Name);
        // Far away only small details drop out: whatever wears the team's colours still draws.
        var parts = unit.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Contains(parts, r => r.Detail);
        Assert.DoesNotContain(parts, r => r.Detail && r.Material!.Name == $"{name}_{team}");
        Assert.Equal(level, unit.GetComponent<OverheadMarker>()!.Number);
        Assert.NotNull(unit.Transform.Find("SFX_Idle"));
    }
}
