using BattleSim.Content.Levels;
using BattleSim.Game.flow;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Play;

public class GamePlaySceneTests
{
    [Fact]
    public void A_level_opens_with_both_grids_its_enemy_army_the_picker_and_the_budget()
    {
        using var f = new PlayFixture(level: 3);
        var level = CampaignLevels.All[2];
        Assert.Equal(CampaignLevels.Rows * CampaignLevels.CellsPerRow, f.Manager.GridA!.Transform.ChildCount);
        Assert.True(f.Manager.GridA.ActiveInHierarchy);
        Assert.False(f.Manager.GridB!.ActiveSelf);
        Assert.Equal(level.Enemy.Count, f.Manager.TeamBCount);
        Assert.Equal(0, f.Manager.TeamACount);
        Assert.Equal((level.Cash!.Value.ToString(), "0/" + level.Cap), (f.Spawner.TeamA_Price!.Value, f.Spawner.TeamA_Members!.Value));
        var buttons = GameObject.FindObjectsOfType<ShowImageOnButtons>(includeInactive: true);
        Assert.Equal(BattleSim.Game.catalog.GameMeta.GetMetaList().Count, buttons.Count);
        Assert.All(buttons, b => Assert.NotNull(b.picture));
        Assert.Equal(level.Instruction, f.Controller.Game_Elements.InstructionText!.Value);
    }
}
