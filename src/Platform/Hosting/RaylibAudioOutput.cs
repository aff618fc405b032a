using BattleSim.Platform.Audio;
using BattleSim.Platform.Services;
using Raylib_cs;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// The sound device through Raylib: one float stereo stream the mixer fills from the main thread.
/// No device (as under Xvfb) means no output: the game runs silent and says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // 2048 frames is 46 ms a buffer; two buffers ride out a slow frame without a gap.
    private const int BufferFrames = 2048;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool open;

    private RaylibAudioOutput(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    public bool IsAvailable => open;

    /// <summary>Opens the device and hands it to the runtime's mixer; without a device the mixer stays silent.</summary>
    public static void Install(Runtime runtime)
    {
        var output = TryOpen();
        if (output != null)
        {
            AudioMixer.For(runtime).AttachOutput(output);
        }
    }

    public static RaylibAudioOutput? TryOpen()
    {
        // Machines without sound hardware (build servers) can skip the device probe and its noise.
        if (Environment.GetEnvironmentVariable("BATTLESIM_NO_AUDIO") is { Length: > 0 } off && off != "0")
        {
            Log.Info("Audio is off (BATTLESIM_NO_AUDIO).");
            return null;
        }

        try
        {
            // The sound library probes every card it knows of and prints each failure; our one line says it all.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            using (QuietStderr.Begin())
            {
                Raylib.InitAudioDevice();
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No audio device: the game runs without sound.");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Raylib.LoadAudioStream(AudioMixer.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Raylib.CloseAudioDevice();
                Log.Info("No audio stream: the game runs without sound.");
                return null;
            }

            Raylib.PlayAudioStream(s);
            return new RaylibAudioOutput(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"No audio: {e.Message}");
            return null;
        }
    }

    public void Pump(AudioMixer mixer)
    {
        if (!open)
        {
            return;
        }

        // At most both buffers per frame: the device never wants more than it holds.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer)
            {
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
