using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>Writes the unit type's name on its picker button, so a player need not guess from the icon.</summary>
public sealed class UnitButtonName : Component
{
    public Text? Label;

    protected override void Start()
    {
        var button = GetComponent<ShowImageOnButtons>();
        if (Label != null && button != null)
        {
            Label.Value = GameMeta.GetCharacterMeta(button.characterId, button.UpgradeId)?.CharacterName ?? string.Empty;
        }
    }
}
