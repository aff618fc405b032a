/*
 * Keeps one copy of the samples that voices read at their own positions, so one clip can sound
 * many times at once.
 */
namespace BattleSim.Platform.Audio;

/// <summary>A mono sound held in memory as float PCM (−1 to 1).</summary>
public sealed class AudioClip
{
    private readonly float[] data;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = AudioMixer.OutputSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Length divides by the rate, and a zero rate would never advance a voice.
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is above zero.");
        }

        Name = name;
        SampleRate = sampleRate;
        // Copied, so the caller may reuse its buffer afterwards.
        data = samples.ToArray();
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => data.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => data.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => data;

    /// <summary>
    /// The array itself, uncopied: writing to it alters every voice playing this clip.
    /// </summary>
    internal float[] Data => data;

    public override string ToString() => Name;
}
