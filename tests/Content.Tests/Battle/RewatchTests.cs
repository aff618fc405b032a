/*
 * Plays a recorded battle twice, the second time through Rewatch, and requires equal statistics
 * although frame lengths and play speed differ between the viewings. Watch steps the host until
 * the recorder has started and stopped again, then returns the replay whose statistics are
 * compared. A last battle with seed 12 shows that the statistics can tell two battles apart.
 */
using BattleSim.Content.Battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Tests.Battle;

public class RewatchTests
{
    private const string SceneName = "RewatchTestField";

    private static BattleSetup Setup() => new()
    {
        ArmyA = new List<string> { "9,0,1", "19,1,0", "29,0,2", "39,3,0", "8,2,0" },
        ArmyB = new List<string> { "0,1,1", "10,0,0", "20,1,2", "30,0,1", "1,0,0" },
        Sandbox = true,
        StartDelay = 1f,
        Presentation = true,
        Seed = 11,
    };

    /// <summary>Runs the watched field until a side is gone, with frames of uneven real length and the viewer's speed changing.</summary>
    private static BattleReplay Watch(HeadlessHost host, int pattern)
    {
        var replay = GameObject.FindObjectOfType<BattleReplay>()!;
        // Before the start Recording alone would not tell a finished battle from one not begun, so
        // both flags are needed. The cap of 20000 frames ends a battle that never finishes.
        for (var frame = 0; frame < 20000 && !(replay.Recorder!.Started && !replay.Recorder.Recording); frame++)
        {
            // Frame lengths run from 0.004 to 0.052 s. Frame 1 lasts 0.007 s with pattern 1 but
            // 0.019 s with pattern 5.
            host.FrameTime = 0.004f + (((frame * pattern) % 17) * 0.003f);
            // The speed changes every 200 frames; frames 400 to 599 are paused, then the cycle
            // goes on at 4 and repeats from frame 800.
            Time.PlaySpeed = (frame / 200 % 4) switch { 0 => 1f, 1 => pattern == 1 ? 2f : 0.5f, 2 => 0f, _ => 4f };
            host.RunFrames(1);
        }

        Assert.False(replay.Recorder!.Recording, "the battle did not end");
        return replay;
    }

    [Fact]
    public void ARewatchComesOutAsTheOriginalWhateverTheFramesAndSpeed()
    {
        ContentRegistry.RegisterAll();
        using var host = new HeadlessHost(0.02f);
        SceneManager.Register(SceneName, _ => BattleField.Build(Setup()));
        host.LoadScene(SceneName);
        Assert.Equal(BattleReplay.FrameTime, Time.Lockstep);
        var first = Watch(host, pattern: 1);
        Assert.Null(first.Original);
        var original = first.Recorder!.Statistics;
        // Without a loss, equal statistics would prove little.
        Assert.True(original.TeamA.Lost + original.TeamB.Lost > 0);

        first.Rewatch();
        // Watch looks the replay up in the scene, so a frame has to pass first or it could find
        // the old one.
        host.RunFrames(1);
        var second = Watch(host, pattern: 5);
        Assert.NotSame(first, second);
        Assert.Equal(11, second.Seed);
        Assert.Same(original, second.Original);
        Assert.Equal(original, second.Recorder!.Statistics);
        Assert.True(second.MatchesOriginal);

        // A battle of another seed is another battle.
        SceneManager.Register(SceneName, _ => BattleField.Build(new BattleSetup
        {
            ArmyA = Setup().ArmyA, ArmyB = Setup().ArmyB, Sandbox = true, StartDelay = 1f, Presentation = true, Seed = 12,
        }));
        // The reload builds the field from the registration just above, so that must come first.
        SceneManager.ReloadActiveScene();
        host.RunFrames(1);
        Assert.NotEqual(original, Watch(host, pattern: 1).Recorder!.Statistics);
    }
}
