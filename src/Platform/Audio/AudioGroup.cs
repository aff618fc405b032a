namespace BattleSim.Platform.Audio;

/// <summary>An output group sources send to (music, effects): one volume and mute for all of them.</summary>
public sealed class AudioGroup
{
    private float volume = 1f;

    public AudioGroup(string name) => Name = name;

    public string Name { get; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    public override string ToString() => Name;
}
