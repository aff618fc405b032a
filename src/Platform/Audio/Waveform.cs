namespace BattleSim.Platform.Audio;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>A random level held for each cycle: pitched noise, grit for engines and rumbles.</summary>
    Noise,
}
