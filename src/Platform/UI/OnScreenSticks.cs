using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.UI;

/// <summary>
/// Shows the on-screen sticks below it only when they are wanted: on a touch screen, or when the player
/// asked for them in the settings. With mouse and keyboard they would only cover the field.
/// </summary>
public sealed class OnScreenSticks : Component
{
    /// <summary>Settings key: 1 shows the sticks even with mouse and keyboard.</summary>
    public const string PrefsKey = "ShowSticks";

    private static bool? alwaysShow;
    private readonly List<Joystick> sticks = new();
    private bool? shown;

    /// <summary>The player's setting, read once from the settings store; stored at once when set.</summary>
    public static bool AlwaysShow
    {
        get => alwaysShow ??= Prefs.GetInt(PrefsKey, 0) != 0;
        set
        {
            alwaysShow = value;
            Prefs.SetInt(PrefsKey, value ? 1 : 0);
        }
    }

    /// <summary>Reads the setting again at next use (the settings store may have moved).</summary>
    public static void ReloadSetting() => alwaysShow = null;

    /// <summary>Whether sticks show for the given way of playing and setting.</summary>
    public static bool ShouldShow(InputMode mode, bool alwaysShow) => alwaysShow || mode == InputMode.Touch;

    public bool Shown => shown ?? false;

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(sticks);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var show = ShouldShow(InputService.Current.Mode, AlwaysShow);
        if (shown == show)
        {
            return;
        }

        shown = show;
        foreach (var s in sticks)
        {
            if (s.Exists())
            {
                s.GameObject.SetActive(show);
            }
        }
    }
}
