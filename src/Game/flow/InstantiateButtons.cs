using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>One class panel of the unit picker: a button for every catalog type of its class.</summary>
public sealed class InstantiateButtons : Component
{
    public CharacterTypes type;
    public Template? Prefab;
    public List<GameMetaData> GameMetaList = new();
    public List<int> index = new();

    /// <summary>Makes the panel's buttons in catalog order; their catalog positions go to <see cref="index"/>.</summary>
    public List<GameObject> InitiateObjects()
    {
        GameMetaList = GameMeta.GetMetaList();
        var created = new List<GameObject>();
        if (Prefab == null)
        {
            return created;
        }

        for (var i = 0; i < GameMetaList.Count; i++)
        {
            if (GameMetaList[i].CharacterType == type)
            {
                created.Add(Prefab.Instantiate(Transform));
                index.Add(i);
            }
        }

        return created;
    }
}
