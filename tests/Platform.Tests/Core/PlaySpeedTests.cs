/*
 * Checks how a real frame time turns into game time. Each test builds a HeadlessHost, sets the
 * static Time settings, runs frames and reads Time back. DeltaTime is the frame time × TimeScale ×
 * PlaySpeed, unless Lockstep gives the frame its length. Time is shared static state, so the
 * settings are made only after the host is built.
 */
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Core;

public class PlaySpeedTests
{
    [Theory]
    [InlineData(1f, 1f, 0.02f)]
    [InlineData(0.5f, 2f, 0.02f)] // a slow motion at double speed runs at real time
    [InlineData(0.5f, 4f, 0.04f)]
    [InlineData(1f, 0.5f, 0.01f)]
    [InlineData(0.5f, 0f, 0f)] // paused
    public void ThePlaySpeedMultipliesTheGamesOwnTimeScale(float scale, float speed, float expected)
    {
        var host = new HeadlessHost(0.02f);
        Time.TimeScale = scale;
        Time.PlaySpeed = speed;
        host.RunFrames(1);
        Assert.Equal(expected, Time.DeltaTime, 5);

        // Cameras go by the game's time scale alone, so they still move while paused.
        Assert.Equal(0.02f * scale, Time.ViewDeltaTime, 5);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void FasterSpeedsTakeMoreStepsInALongFrameAndPauseTakesNone()
    {
        var host = new HeadlessHost(0.1f);
        Time.PlaySpeed = 4f;
        host.RunFrames(1);
        // 0.1 s at speed 4 is 0.4 s of game time, which takes 20 steps of 0.02 s.
        Assert.Equal(20, host.Runtime.PhysicsStepsLastFrame);

        Time.PlaySpeed = 0f;
        var fixedTime = Time.FixedTime;
        host.RunFrames(10);
        Assert.Equal(0, host.Runtime.PhysicsStepsLastFrame);
        Assert.Equal(fixedTime, Time.FixedTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANonsenseSpeedIsRefused(float speed)
    {
        _ = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.PlaySpeed = speed);
        // The setter throws before it stores anything, so the speed of the new host stands.
        Assert.Equal(1f, Time.PlaySpeed);
    }

    [Fact]
    public void InLockstepEveryFrameTakesTheSameGameTimeWhateverTheRealFrameTook()
    {
        var host = new HeadlessHost(0.02f);
        Time.Lockstep = 0.02f;
        // Under lockstep a non-zero speed does not stretch the frame: 0.03 s at speed 4 still
        // gives 0.02 s. Speed 0 still pauses.
        foreach (var (real, speed, expected) in new[] { (0.005f, 1f, 0.02f), (0.09f, 1f, 0.02f), (0.03f, 4f, 0.02f), (0.03f, 0.5f, 0.02f), (0.03f, 0f, 0f) })
        {
            host.FrameTime = real;
            Time.PlaySpeed = speed;
            host.RunFrames(1);
            Assert.Equal(expected, Time.DeltaTime, 5);
            Assert.Equal(real, Time.ViewDeltaTime, 5);
        }

        // The game's own slow motion still halves it.
        Time.PlaySpeed = 1f;
        Time.TimeScale = 0.5f;
        host.RunFrames(1);
        Assert.Equal(0.01f, Time.DeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Lockstep = 0.5f);
    }
}
