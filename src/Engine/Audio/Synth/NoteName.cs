/*
 * Turns the text of notes and patterns into numbers, keeping no state between calls. ParsePattern
 * draws tokens from NextToken, which moves a shared position through the text, and tests each one
 * in a fixed order: rest, hold, then (with any velocity cut off) "x", note name and whole number.
 * TryParse does the note names and can also be called alone. A step's Value is in hertz when
 * Absolute is true; otherwise it is the offset written in the pattern, 0 for "x".
 */
namespace CouchMonsters.Engine;

/// <summary>Note names ("A4" = 440 Hz, "C#5", "Bb3") and the step patterns of recipes.</summary>
public static class NoteName
{
    /// <summary>One parsed pattern step.</summary>
    public sealed record PatternStep(StepKind Kind, bool Absolute, float Value, float Velocity);

    public enum StepKind { Rest, Hold, Note }

    /// <summary>Reads a note name to hertz; octave numbers run 0..9.</summary>
    public static bool TryParse(string text, out float hertz)
    {
        hertz = 0f;
        if (text.Length < 2) return false;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        // The first letter may be in either case but a flat must be a small b, so "bb3" reads as B
        // flat 3.
        if (text[i] == '#') { semitone++; i++; }
        else if (text[i] == 'b') { semitone--; i++; }
        // Exactly one digit must remain. For "C#" the length test fails first, so the index past
        // the end is not read.
        if (i != text.Length - 1 || text[i] < '0' || text[i] > '9') return false;
        // "A4" gives (4 + 1) * 12 + 9 = 69, hence 440 Hz. "Cb4" gives 60 - 1 = 59, the same note
        // as "B3", because the -1 carries into the octave below.
        int midi = (text[i] - '0' + 1) * 12 + semitone;
        hertz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>Splits a pattern into steps; throws <see cref="FormatException"/> naming the bad token.</summary>
    public static List<PatternStep> ParsePattern(string pattern, string where)
    {
        var steps = new List<PatternStep>();
        int at = 0;
        while (NextToken(pattern, ref at) is { } raw)
        {
            // Rests and holds are compared as whole tokens, so they take no velocity: "-:0.5" goes
            // on to the note tests and ends in the exception.
            if (raw == ".") { steps.Add(new PatternStep(StepKind.Rest, false, 0f, 0f)); continue; }
            if (raw == "-") { steps.Add(new PatternStep(StepKind.Hold, false, 0f, 0f)); continue; }
            string token = raw;
            float velocity = 1f;
            int colon = raw.IndexOf(':');
            if (colon >= 0)
            {
                if (!float.TryParse(raw.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out velocity) || velocity < 0f || velocity > 2f)
                    throw new FormatException($"{where}: bad velocity in '{raw}'");
                token = raw[..colon];
            }
            // "x:0.5" becomes a relative step of 0 at velocity 0.5, "A4" an absolute one of 440,
            // and "-5" a relative one of -5. An offset beyond 48 either way is refused.
            if (token == "x") steps.Add(new PatternStep(StepKind.Note, false, 0f, velocity));
            else if (TryParse(token, out float hz)) steps.Add(new PatternStep(StepKind.Note, true, hz, velocity));
            else if (int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int semis) && semis is >= -48 and <= 48)
                steps.Add(new PatternStep(StepKind.Note, false, semis, velocity));
            else throw new FormatException($"{where}: '{raw}' is not a note, a rest or a hold");
        }
        return steps;
    }

    // The next run of characters between spaces, tabs, line ends and bars, or null at the end.
    private static string? NextToken(string pattern, ref int at)
    {
        while (at < pattern.Length && IsSeparator(pattern[at])) at++;
        if (at >= pattern.Length) return null;
        int start = at;
        while (at < pattern.Length && !IsSeparator(pattern[at])) at++;
        return pattern[start..at];
    }

    private static bool IsSeparator(char c) => c is ' ' or '\t' or '\n' or '|';
}
