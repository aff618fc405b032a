using System.Globalization;

namespace BattleSim.Platform.Audio;

/// <summary>One note of a sequence: when it starts and how long it lasts in beats, its pitch in hertz (0 rests) and loudness.</summary>
public readonly record struct Note(float Beat, float Beats, float Frequency, float Volume = 1f)
{
    private static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>A note by name, "A4" = 440 Hz, with # or b: "C#5", "Eb3".</summary>
    public static float Hz(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G')
        {
            throw new FormatException($"'{name}' is not a note name.");
        }

        var semitone = Semitones[letter - 'A'];
        var i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"'{name}' is not a note name.");
        }

        return Midi(((octave + 1) * 12) + semitone);
    }

    /// <summary>A MIDI note number as hertz (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
