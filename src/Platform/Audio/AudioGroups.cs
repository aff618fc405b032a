namespace BattleSim.Platform.Audio;

/// <summary>The game's shared output groups: music is switched apart from the sound effects.</summary>
public static class AudioGroups
{
    public static AudioGroup Music { get; } = new("Music");
}
