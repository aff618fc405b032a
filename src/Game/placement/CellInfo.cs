using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.placement;

/// <summary>A placement cell: whether a unit stands on it, and which.</summary>
public sealed class CellInfo : Component
{
    /// <summary>The unit type whose placements the kamikaze cap counts.</summary>
    public const string KamikazeName = "Kamikaze";

    private bool IsOccupied;
    private GameObject? SpawnObj;

    public void SetBoolOccupied(bool value) => IsOccupied = value;

    public bool GetBoolOccupied() => IsOccupied;

    /// <summary>Stores the unit; first keeps the placement controller's kamikaze counts (set the flag before calling).</summary>
    public void SetObjectOccupied(GameObject? obj)
    {
        if (NPCSpawner.Instance is { } spawner)
        {
            if (IsOccupied)
            {
                var game = GameManager.Instance;
                if (GameMeta.GetCharacterMeta(game.characterId, game.UpgradeId)?.CharacterName == KamikazeName && obj != null)
                {
                    Count(spawner, obj.GetComponent<NPCBehaviour>()?.Team, +1);
                }
            }
            else if (SpawnObj != null && SpawnObj.GetComponent<AttributesSetter>() is { } standing
                && GameMeta.GetCharacterMeta(standing.characterID, standing.upgradeID)?.CharacterName == KamikazeName)
            {
                Count(spawner, SpawnObj.GetComponent<NPCBehaviour>()?.Team ?? standing.Team, -1);
            }
        }

        SpawnObj = obj;
    }

    public GameObject? GetObjectOccupied() => SpawnObj;

    private static void Count(NPCSpawner spawner, NPCTeams? team, int by)
    {
        if (team == NPCTeams.TeamA)
        {
            spawner.MeleePlacedA += by;
        }
        else if (team == NPCTeams.TeamB)
        {
            spawner.MeleePlacedB += by;
        }
    }
}
