/*
 * Checks the registered unit types against the catalog and against the models built from them.
 * UnitBuilder.All supplies the type records; TypeNames turns them into theory rows, and each row
 * instantiates the template of that name and compares it with its record. The other two tests look
 * across the whole set: one matches the names and assets of the catalog, the other makes sure that
 * no two builder types produce the same model.
 */
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Tests.Battle;

/// <summary>Every unit type the content registers, built from its record.</summary>
public class UnitTypeTests
{
    /// <summary>
    /// As the data source of the theory below it registers the content itself, because
    /// UnitBuilder.All is read here, outside a test body.
    /// </summary>
    public static TheoryData<string> TypeNames()
    {
        ContentRegistry.RegisterAll();
        var data = new TheoryData<string>();
        foreach (var t in UnitBuilder.All)
        {
            data.Add(t.Name);
        }

        return data;
    }

    [Fact]
    public void TheCatalogAndTheRegisteredTypesAreTheSame()
    {
        ContentRegistry.RegisterAll();
        var catalog = GameMeta.GetMetaList().Select(e => e.CharacterName).ToList();
        // Both name lists are sorted, so order does not matter but a missing, extra or doubled
        // name fails. The machines are kept in a list of their own and have to be added to the
        // builder's types.
        Assert.Equal(catalog.Order(), UnitBuilder.All.Select(t => t.Name).Concat(BattleSim.Content.Units.Machines.Machines.All.Select(k => k.Name)).Order());
        Assert.All(GameMeta.GetMetaList(), e =>
        {
            Assert.Same(Templates.Find(e.CharacterName), e.Prefab!.Get<Template>());
            // Epic types have a single upgrade level and the other types have four, so code that
            // indexes CharacterAttributes cannot assume four entries.
            Assert.Equal(e.CharacterType == CharacterTypes.Epic ? 1 : 4, e.CharacterAttributes.Count);
            Assert.NotNull(e.TeamA!.Get<Material>());
            Assert.NotNull(e.TeamB!.Get<Material>());
        });
    }

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void ATypeBuildsWithItsFamilyWeaponAndFourDifferentUpgradeModels(string name)
    {
        _ = new HeadlessHost();
        var type = UnitBuilder.Find(name)!;
        var unit = Templates.Get(name).Instantiate();
        var kind = unit.GetComponent<NPCBehaviourType>()!;
        var weapon = unit.GetComponent<NPCWeapon>()!;
        Assert.Equal((type.Family, type.Era, type.WeaponMode), (kind.Type, kind.Era, weapon.Weapon));
        Assert.NotNull(unit.GetComponent<CapsuleCollider>());
        Assert.NotNull(kind.EffectPoint);

        // Each level shows its own set of parts (by name and material).
        var levels = unit.GetComponent<NPCBehaviour>()!.Levels;
        // Builds one text per level from the sorted "object:material" pairs of its renderers.
        // Sorting makes the text independent of child order, so two levels differ only if their
        // parts or materials do.
        var looks = Enumerable.Range(0, 4).Select(n => string.Join("|", levels.Where(l => l.Name == n.ToString())
            .SelectMany(l => l.GetComponentsInChildren<MeshRenderer>(true))
            .Select(r => $"{r.GameObject.Name}:{r.Material!.Name}").Order())).ToList();
        Assert.Equal(4, looks.Distinct().Count());
        // Level 0 is left out because it may add no parts of its own; the higher levels must show
        // something.
        Assert.All(looks.Skip(1), l => Assert.NotEqual(string.Empty, l));

        if (type.WeaponMode is NPCWeapons.PROJECTILE or NPCWeapons.SEQUENCIAL)
        {
            Assert.NotEmpty(weapon.ProjectileOrigin);
            var shot = weapon.BulletPrefab!.Instantiate();
            Assert.NotNull(shot.GetComponent<NPCProjectileBullet>());
            // A shot may be drawn by a mesh or by a line, so either renderer is enough.
            Assert.True(shot.GetComponentInChildren<MeshRenderer>() != null || shot.GetComponent<LineRenderer>() != null, "a projectile must be visible in flight");
            Assert.Equal(type.Shot!.UseStatic, weapon.UseStatic);
        }
        else if (type.WeaponMode == NPCWeapons.MELEE)
        {
            var hit = unit.GetComponentInChildren<NPCMeleeWeaponAttack>(true)!;
            Assert.True(hit.Col!.IsTrigger);
            Assert.False(hit.Col.Enabled);
        }

        // Compares two truth values, so it works both ways: a FireThrower needs both flame and
        // smoke, and a type of another era must not have the pair.
        Assert.Equal(type.Era == NPCEra.FireThrower, kind.Flame != null && kind.Smoke != null);
        if (kind.Flame != null)
        {
            Assert.False(kind.Flame.GameObject.ActiveSelf); // lit only while attacking
        }
    }

    [Fact]
    public void TypesLookDifferentFromEachOther()
    {
        // Parts by name and material of the whole model (every level included) and its size: no two types share one.
        ContentRegistry.RegisterAll();
        _ = new HeadlessHost();
        // The scale is part of the signature, so two types with identical parts still count as
        // different when their sizes differ.
        var signatures = UnitBuilder.All.Select(t => t.Scale + "|" + string.Join("|", Templates.Get(t.Name).Instantiate()
            .GetComponentsInChildren<MeshRenderer>(true).Select(r => $"{r.GameObject.Name}:{r.Material!.Name}").Order())).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }
}
