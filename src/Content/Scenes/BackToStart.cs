using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes;

/// <summary>The back key (Escape) leaves a showcase scene for the main menu, once no dialog is open.</summary>
public sealed class BackToStart : Component
{
    public const string StartSceneName = "MainMenu";

    /// <summary>Puts the component into the scene being built.</summary>
    public static void AddTo(Scene scene)
    {
        _ = scene;
        new GameObject("BackToStart").AddComponent<BackToStart>();
    }

    /// <summary>Leaves for the start screen.</summary>
    public static void Go()
    {
        if (SceneManager.Exists(StartSceneName))
        {
            // A battle's end cinematic may have slowed time; the next screen starts at normal speed.
            Time.TimeScale = 1f;
            SceneManager.LoadScene(StartSceneName);
        }
    }

    protected override void Awake() => Dialogs.SetBackAction(Go);
}
