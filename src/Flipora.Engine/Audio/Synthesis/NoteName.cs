/*
 * Parses letter, optional accidental and octave in turn, then converts the resulting MIDI number
 * to hertz; malformed text returns false with frequency 0.
 */
namespace Flipora.Engine.Audio.Synthesis;

/// <summary>Scientific pitch names ("A4" = 440 Hz, "C#3", "Bb2") to frequencies in equal temperament.</summary>
internal static class NoteName
{
    public static bool TryParse(string text, out double frequency)
    {
        frequency = 0;
        if (text.Length < 2)
        {
            return false;
        }

        int semitone = text[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        int i = 1;
        if (text[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (text[i] == 'b')
        {
            // May leave 0..11 without wrapping: "Cb4" becomes 5 * 12 - 1 = 59, the same as "B3".
            semitone--;
            i++;
        }

        // The sign admits octave -1; a missing octave, as in "C#", leaves an empty span that fails
        // to parse.
        if (!int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
        {
            return false;
        }

        int midi = (octave + 1) * 12 + semitone;
        // "A4" is 69, giving 440 Hz; 12 more doubles it.
        frequency = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }
}
