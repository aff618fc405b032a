using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Hosting;

/// <summary>No window, a fixed frame time, the same frame loop. Tests and simulations run here.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 0.02f, int seed = 1)
    {
        if (frameTime <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be above zero.");
        }

        FrameTime = frameTime;
        Runtime = Runtime.Reset(headless: true);
        GameRandom.Reseed(seed);
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds each frame pretends to take.</summary>
    public float FrameTime { get; set; }

    public Scene ActiveScene => Runtime.ActiveScene;

    public int FramesRun { get; private set; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Application.QuitRequested; i++)
        {
            Runtime.Frame(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling((seconds / FrameTime) - 1e-4));

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrames(1);
        }

        return condition();
    }

    public Scene LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        return Runtime.ActiveScene;
    }

    public Scene NewScene(string name = "Test") => Runtime.NewEmptyScene(name);

    public void Dispose()
    {
    }
}
