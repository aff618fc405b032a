using BattleSim.Game.persistence;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>A fixed row of buttons wired to the saved unit types in order.</summary>
public sealed class ClassContainer : Component
{
    public List<Button> ClassButtons = new();
    public ShowSpecificationOfArmyMan? specification;

    public void SetListener()
    {
        var ids = SaveData.Instance.CharacterIDs;
        for (var k = 0; k < ClassButtons.Count && k < ids.Count; k++)
        {
            var e = ids[k];
            ClassButtons[k].OnClick.AddListener(() => specification?.ShowSpecification(e.CharacterID, e.UpgradeID));
        }
    }
}
