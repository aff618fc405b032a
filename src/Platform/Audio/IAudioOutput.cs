namespace BattleSim.Platform.Audio;

/// <summary>A sound device fed by the mixer. The mixer pumps it once a frame from the main thread.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False once the device is gone; the mixer then keeps time by the clock instead.</summary>
    bool IsAvailable { get; }

    /// <summary>Asks the mixer for as many frames as the device can take now (see <see cref="AudioMixer.Mix"/>).</summary>
    void Pump(AudioMixer mixer);
}
