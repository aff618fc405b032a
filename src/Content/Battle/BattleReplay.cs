using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Battle;

/// <summary>
/// Watched battles are reproducible: the field runs in lockstep (every frame the same game time,
/// whatever the window's frame took) and reseeds the battle's random source with its seed when it is
/// built. Rewatch builds the same field again with the same seed, so it comes out as before.
/// </summary>
public sealed class BattleReplay : Component, IRewatchable
{
    /// <summary>Game seconds per frame of a watched battle: one physics step, as in a headless run.</summary>
    public const float FrameTime = BattleRun.FrameTime;

    public const int DefaultSeed = 1;

    private static int? pendingSeed;

    /// <summary>The seed this field was built with.</summary>
    public int Seed { get; private set; }

    /// <summary>The statistics of the battle this one rewatches, or null for a first showing.</summary>
    public BattleStatistics? Original { get; private set; }

    public BattleRecorder? Recorder { get; set; }

    private static BattleStatistics? pendingOriginal;

    /// <summary>The seed for a field being built: the rewatched battle's, else the set-up's, else 1.</summary>
    internal static int TakeSeed(int? own, out BattleStatistics? original)
    {
        var seed = pendingSeed ?? own ?? DefaultSeed;
        original = pendingSeed != null ? pendingOriginal : null;
        pendingSeed = null;
        pendingOriginal = null;
        return seed;
    }

    internal void Init(int seed, BattleStatistics? original)
    {
        Seed = seed;
        Original = original;
    }

    protected override void Awake() => Time.Lockstep = FrameTime;

    // Other screens go by the real clock again.
    protected override void OnDestroy() => Time.Lockstep = 0f;

    /// <summary>Builds this scene again with this battle's seed.</summary>
    public void Rewatch()
    {
        pendingSeed = Seed;
        pendingOriginal = Recorder?.Statistics;
        Time.TimeScale = 1f;
        SceneManager.ReloadActiveScene();
    }

    /// <summary>True once this rewatch has run as far as the original and agrees with it so far.</summary>
    public bool MatchesOriginal => Original != null && Recorder != null && Original.Equals(Recorder.Statistics);
}
