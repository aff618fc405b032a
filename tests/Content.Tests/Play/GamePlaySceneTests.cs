using BattleSim.Content.Levels;
using BattleSim.Content.Scenes.Play;
using BattleSim.Game.persistence;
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

    [Fact]
    public void A_scripted_player_drags_three_swordsmen_fights_and_the_reward_is_saved()
    {
        using var f = new PlayFixture(level: 1);
        f.Host.LoadScene(Playthrough.SceneName);
        var script = GameObject.FindObjectOfType<Playthrough>()!;
        script.QuitWhenDone = false;
        Assert.True(f.Host.RunUntil(() => script.Report != null, 60 * 120), "the playthrough did not finish in two minutes");
        Assert.Equal("playthrough: placed 3, result won, gems 0 -> 10, level 1 -> 2", script.Report);
        Assert.Equal(0, GameManager.Instance.Objectives);

        // What is on disk, read back as the next run would.
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        Assert.Equal((10, 2), (SaveData.Instance.Gems, SaveData.Instance.Level));
    }

    [Fact]
    public void The_main_menu_leads_to_sandbox_and_the_level_selection_to_a_campaign_level()
    {
        using var f = new PlayFixture(level: 1, savedLevel: 15);
        f.Host.LoadScene("MainMenu");
        f.Host.RunFrames(2);
        f.Click(f.ScreenOf("Sandbox"));
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == GamePlayScene.Name, 600));
        f.Host.RunFrames(2);
        Assert.True(GameManager.Instance.Sandbox);
        Assert.True(f.Manager.GridB!.ActiveSelf);
        Assert.Equal(NPCSpawner.SandboxInstruction, f.Controller.Game_Elements.InstructionText!.Value);

        GameManager.Instance.Sandbox = false;
        f.Host.LoadScene("LevelSelection");
        f.Host.RunFrames(2);
        Assert.NotNull(GameObject.Find("15"));
        f.Click(f.ScreenOf("1"));
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene.Name == GamePlayScene.Name, 600));
        f.Host.RunFrames(2);
        Assert.False(GameManager.Instance.Sandbox);
        Assert.Equal(CampaignLevels.All[0].Instruction, f.Controller.Game_Elements.InstructionText!.Value);
    }
}
