using System.Collections;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Battle;

/// <summary>
/// Puts both armies on their cells from placement texts, as the level builder does (2 units above
/// the cell, catalog numbers from the attribute setter), and presses fight once they have landed.
/// </summary>
public sealed class BattleDirector : Component
{
    public BattleSetup Setup = new();
    public NPCManager? Manager;
    public BattleRecorder? Recorder;
    public Transform? UnitsA;
    public Transform? UnitsB;

    /// <summary>Game time at which the fight started; negative before.</summary>
    public double StartedAt { get; private set; } = -1;

    public long StepsAtStart { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // The manager built the grids before this first frame; the units set themselves up next frame.
        Place(Setup.ArmyA, NPCTeams.TeamA, Manager!.GridA!.Transform, UnitsA);
        Place(Setup.ArmyB, NPCTeams.TeamB, Manager.GridB!.Transform, UnitsB);
        yield return new WaitForSeconds(Setup.StartDelay);
        Manager.StartBattle();
        if (BattleSim.Game.flow.GameManager.Instance.BattleStarted)
        {
            StartedAt = Time.ElapsedPrecise;
            StepsAtStart = BattleSim.Platform.Hosting.Runtime.Current.TotalPhysicsSteps;
        }
    }

    internal static void Place(IReadOnlyList<string> army, NPCTeams team, Transform grid, Transform? parent)
    {
        foreach (var text in army)
        {
            var p = PlacementText.Parse(text, BattleSetup.DelimiterChars);
            var template = GameMeta.GetMetaList()[p.CharacterID].Prefab!.Get<Template>()!;
            var cell = grid.GetChild(p.Cell);
            var unit = template.Instantiate(cell.Position + (Vector3.UnitY * 2f), Quaternion.Identity, parent);
            var attributes = unit.GetComponent<AttributesSetter>()!;
            attributes.AlreadyPlaced = true;
            attributes.Team = team;
            attributes.characterID = p.CharacterID;
            attributes.upgradeID = p.UpgradeID;
            if (cell.GameObject.GetComponent<CellInfo>() is { } info)
            {
                info.SetBoolOccupied(true);
                info.SetObjectOccupied(unit);
            }
        }
    }
}
