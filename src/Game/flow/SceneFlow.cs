using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>
/// How the screens open each other: by the name of a <see cref="Scenes"/> value, at once or in the
/// background. A name with no scene behind it is a configuration error: it is logged, naming the
/// scene, and the current screen stays.
/// </summary>
public static class SceneFlow
{
    /// <summary>Seconds a screen with a loading sequence waits before it starts loading.</summary>
    public const float LoadingSequenceSeconds = 3f;

    /// <summary>Progress at which a background load counts as loaded.</summary>
    public const float LoadedProgress = 0.9f;

    public static string NameOf(Scenes scene) => scene.ToString();

    /// <summary>Replaces the current screen at once; false (and one logged error) when no such scene exists.</summary>
    public static bool Load(Scenes scene)
    {
        var name = NameOf(scene);
        if (!Exists(name))
        {
            return false;
        }

        SceneManager.LoadScene(name);
        return true;
    }

    /// <summary>Starts a background load; null (and one logged error) when no such scene exists.</summary>
    public static SceneLoadOperation? LoadAsync(Scenes scene, bool allowActivation = true)
    {
        var name = NameOf(scene);
        return Exists(name) ? SceneManager.LoadSceneAsync(name, allowActivation) : null;
    }

    /// <summary>The loading bar's fill for a load: its progress, and full once it counts as loaded.</summary>
    public static float Fill(SceneLoadOperation? load) =>
        load == null ? 0f : load.Progress >= LoadedProgress ? 1f : load.Progress;

    /// <summary>Shows the progress of a running load on <paramref name="bar"/>.</summary>
    public static void ShowProgress(SceneLoadOperation? load, Image? bar)
    {
        if (load != null && bar != null)
        {
            bar.FillAmount = Fill(load);
        }
    }

    /// <summary>Every screen starts at normal speed with its sound running.</summary>
    public static void ResumeTimeAndAudio()
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }

    private static bool Exists(string name)
    {
        if (SceneManager.Exists(name))
        {
            return true;
        }

        Log.Error($"Scene '{name}' does not exist; staying on '{SceneManager.ActiveScene.Name}'.");
        return false;
    }
}
