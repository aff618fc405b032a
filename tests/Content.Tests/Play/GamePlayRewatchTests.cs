/*
 * Plays a battle, rewatches it and demands identical statistics. The first run is made
 * deliberately irregular, with uneven frame lengths and an arbitrary start moment, and the rewatch
 * runs at another frame length and play speed. The two can only agree if the result depends on the
 * seed, the placements and the lockstep time alone. It is done for a campaign level and for
 * sandbox.
 */
using BattleSim.Content.Battle;
using BattleSim.Content.Scenes.Play;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Tests.Play;

public class GamePlayRewatchTests
{
    /// <summary>
    /// Searches the scene on each use, so after a rewatch it returns the new scene's object; the
    /// test keeps the old one in a variable.
    /// </summary>
    private static GamePlayReplay Replay => GameObject.FindObjectOfType<GamePlayReplay>()!;

    private static void RunToTheEnd(PlayFixture play)
    {
        // Not recording is also true before the battle, so Started is needed to recognise the end.
        // The loop gives up after 18000 frames.
        for (var i = 0; i < 60 * 300 && !(Replay.Recorder!.Started && !Replay.Recorder.Recording); i++)
        {
            play.Host.RunFrames(1);
        }

        Assert.True(Replay.Recorder!.Started && !Replay.Recorder.Recording, "the battle did not end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRewatchOfAPlayedBattleComesOutTheSame(bool sandbox)
    {
        using var play = new PlayFixture(level: 2, sandbox: sandbox);
        Assert.Equal(BattleReplay.FrameTime, Time.Lockstep);
        var grid = PlacementTools.CampaignGrid;

        // The player places at uneven moments, at uneven frame lengths, and starts the fight when ready.
        var a = new List<PlacementText> { new(5, 0, 0), new(11, 1, 0), new(17, 0, 0) };
        var b = new List<PlacementText> { new(0, 0, 0), new(6, 1, 0) };
        // Only sandbox lets the player place team B; in a campaign level the code carries team A
        // alone.
        Clipboard.Text = ArmyCode.Encode(a, sandbox ? b : null, grid.Rows, grid.CellsPerRow);
        GameObject.FindObjectOfType<PlacementTools>()!.Paste();
        for (var i = 0; i < 37; i++)
        {
            // Frame lengths cycle through 0.010, 0.017, 0.024, 0.031 and 0.038 s.
            play.Host.FrameTime = 0.01f + (i % 5 * 0.007f);
            play.Host.RunFrames(1);
        }

        // Space is the fight control.
        play.Input.SetKey(BattleSim.Platform.Input.KeyCode.Space, true);
        play.Host.RunFrames(1);
        play.Input.SetKey(BattleSim.Platform.Input.KeyCode.Space, false);
        Assert.True(BattleSim.Game.flow.GameManager.Instance.BattleStarted);
        RunToTheEnd(play);
        var first = Replay;
        var original = first.Recorder!.Statistics;
        // A battle played for the first time has nothing to be compared with; Original is only set
        // in a rewatch.
        Assert.Null(first.Original);
        Assert.Equal(a.Count, first.PlacedA.Count);

        first.Rewatch();
        play.Host.FrameTime = 1f / 60f;
        // One frame lets the scene change take effect before the new replay object is looked up.
        play.Host.RunFrames(1);
        Assert.NotSame(first, Replay);
        Time.PlaySpeed = 4f;
        RunToTheEnd(play);
        // The rewatch holds the very statistics object of the first run, while its own recorder
        // has to arrive at equal numbers by fighting again.
        Assert.Same(original, Replay.Original);
        Assert.Equal(first.Seed, Replay.Seed);
        Assert.Equal(first.PlacedA, Replay.PlacedA);
        Assert.Equal(original, Replay.Recorder!.Statistics);
    }
}
