using BattleSim.Content.Battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Tests.Battle;

public class CatchUpBattleTests
{
    private const string SceneName = "CatchUpTestField";

    /// <summary>Runs the watched field to its end, each drawn frame of <paramref name="realFrame"/> real seconds; returns its statistics and the undrawn frames.</summary>
    private static (BattleStatistics Stats, int CatchUps) Watch(HeadlessHost host, Func<int, float> realFrame, Func<int, float> speed)
    {
        var pacer = new LockstepPacer();
        var replay = GameObject.FindObjectOfType<BattleReplay>()!;
        var catchUps = 0;
        for (var frame = 0; frame < 20000 && !(replay.Recorder!.Started && !replay.Recorder.Recording); frame++)
        {
            Time.PlaySpeed = speed(frame);
            pacer.Frame(host.Runtime, realFrame(frame));
            catchUps += pacer.CatchUpFramesLast;
        }

        Assert.False(replay.Recorder!.Recording, "the battle did not end");
        return (replay.Recorder.Statistics, catchUps);
    }

    [Fact]
    public void ABattleEndsTheSameWhenSlowDrawingMakesItCatchUp()
    {
        ContentRegistry.RegisterAll();
        using var host = new HeadlessHost(0.02f);
        SceneManager.Register(SceneName, _ => BattleField.Build(new BattleSetup
        {
            ArmyA = new List<string> { "9,0,1", "19,1,0", "29,0,2", "8,2,0" },
            ArmyB = new List<string> { "0,1,1", "10,0,0", "20,1,2", "1,0,0" },
            Sandbox = true,
            StartDelay = 1f,
            Presentation = true,
            Seed = 23,
        }));
        host.LoadScene(SceneName);

        // Drawn as fast as the frame rate asks: no catch-up at all.
        var plain = Watch(host, _ => 0.02f, _ => 1f);

        // Drawn slowly and unevenly, at changing speeds with pauses between: many frames undrawn.
        GameObject.FindObjectOfType<BattleReplay>()!.Rewatch();
        host.RunFrames(1);
        var uneven = Watch(host, f => 0.01f + ((f * 7 % 13) * 0.012f), f => (f / 40 % 4) switch { 0 => 1f, 1 => 4f, 2 => 0f, _ => 2f });
        Assert.Equal(0, plain.CatchUps);
        Assert.True(uneven.CatchUps > 100, $"only {uneven.CatchUps} undrawn frames");
        Assert.Equal(plain.Stats, uneven.Stats);
        Assert.True(plain.Stats.TeamA.Lost + plain.Stats.TeamB.Lost > 0);
    }
}
