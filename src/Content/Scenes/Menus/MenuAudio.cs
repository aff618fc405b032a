using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>A menu screen's sound: its music loop (in the music group) and the interface's one-shots.</summary>
public sealed class MenuAudio : Component
{
    private static MenuAudio? instance;
    private AudioSource? effects;

    public AudioSource? Music { get; private set; }

    /// <summary>Puts the screen's sound into the scene being built.</summary>
    public static MenuAudio AddTo(bool music)
    {
        ApplyMusicSetting();
        var go = new GameObject("MenuAudio");
        var audio = go.AddComponent<MenuAudio>();
        audio.effects = go.AddComponent<AudioSource>();
        if (music)
        {
            var m = go.AddComponent<AudioSource>();
            m.Clip = MenuSounds.Theme;
            m.Loop = true;
            m.Volume = 0.5f;
            m.OutputGroup = AudioGroups.Music;
            m.Play();
            audio.Music = m;
        }

        instance = audio;
        return audio;
    }

    /// <summary>The stored music switch, for whichever screen the game starts on.</summary>
    public static void ApplyMusicSetting() =>
        AudioGroups.Music.Mute = Platform.Services.Prefs.GetInt(Game.flow.Rally_MainMenu.MusicKey, 0) == 1;

    public static void Play(AudioClip clip)
    {
        if (instance is { IsDestroyed: false, effects: { } e })
        {
            e.PlayOneShot(clip);
        }
    }

    public static void Click() => Play(MenuSounds.Click);

    public AudioSource Effects => effects!;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
