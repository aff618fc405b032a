/*
 * Checks two changes to a unit's look: which upgrade model stays visible, and which material its
 * renderers get for its team. The first works on bare child objects. The second registers a
 * one-entry catalog and swaps the static material resolver, so it needs TempSaveFolder to clear
 * the catalog and a finally block to restore the resolver.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.battle;

public class AppearanceTests
{
    [Fact]
    public void OnlyTheUpgradeModelNamedAfterTheLevelStays()
    {
        var host = new HeadlessHost();
        var b = Units.Make(NPCTeams.TeamA, Vector3.Zero);
        b.Levels = new[] { "0", "1", "2" }.Select(n => new GameObject(n, b.Transform)).ToArray();
        b.UpgradeId = 1;
        b.SwapingMeshForUpgrade();
        Assert.Equal(new[] { false, true, false }, b.Levels.Select(l => l.ActiveSelf));
        b.DeleteExtraUpgradeMesh();
        // Lets a frame pass before checking, so that the removal has taken effect. The chosen
        // model, named "1", is the one that must survive.
        host.RunFrames(1);
        Assert.Equal(new[] { true, false, true }, b.Levels.Select(l => l.IsDestroyed));
    }

    [Fact]
    public void TeamColoursSkipMaterialsMarkedEditAndFollowTheSide()
    {
        using var save = new TempSaveFolder();
        _ = new HeadlessHost();
        var teamA = new Material("Unit_TeamA", Color.Blue);
        var teamB = new Material("Unit_TeamB", Color.Red);
        var entry = new GameMetaData
        {
            CharacterName = "Unit",
            TeamA = new ContentRef(ContentKind.Material, "Unit_TeamA"),
            TeamB = new ContentRef(ContentKind.Material, "Unit_TeamB"),
        };
        entry.CharacterAttributes.Add(new CharacterAttribute());
        var asset = new GameMetaAsset();
        asset.MetaData.Add(entry);
        Assets.Register(GameMeta.DatabaseAssetName, () => asset);
        var before = CatalogContent.MaterialResolver;
        // Answers only for the two team materials and gives null for other names. The old resolver
        // is static and shared with other tests, so it is put back at the end.
        CatalogContent.MaterialResolver = n => n == teamA.Name ? teamA : n == teamB.Name ? teamB : null;
        try
        {
            var b = Units.Make(NPCTeams.TeamB, Vector3.Zero);
            var cloth = new GameObject("cloth", b.Transform).AddComponent<MeshRenderer>();
            cloth.Material = new Material("Cloth", Color.White);
            var flag = new GameObject("flag", b.Transform).AddComponent<MeshRenderer>();
            // Keeps the instance so the test can prove the renderer still holds the very same
            // material afterwards.
            var flagMaterial = flag.Material = new Material("Flag_Edit_Gold", Color.Yellow);
            b.ChangeMaterial(new List<MeshRenderer> { cloth, flag }, new List<MeshRenderer>(), 0);
            Assert.Same(teamB, cloth.Material);
            Assert.Same(flagMaterial, flag.Material);

            b.Team = NPCTeams.TeamA;
            // The cloth is now in the second list, yet the colour still comes from the unit's own
            // team, which has just changed to A.
            b.ChangeMaterial(new List<MeshRenderer>(), new List<MeshRenderer> { cloth }, 0);
            Assert.Same(teamA, cloth.Material);
            // The catalog has a single entry, so index 5 matches nothing and the cloth must keep
            // the material it had.
            b.ChangeMaterial(new List<MeshRenderer> { cloth }, new List<MeshRenderer>(), 5); // outside the catalog
            Assert.Same(teamA, cloth.Material);
        }
        finally
        {
            CatalogContent.MaterialResolver = before;
        }
    }
}
