/*
 * Turns the JSON of a sound into a flat list of notes that Synthesizer.Render can mix without
 * further checks. Import reads single notes first, then expands each entry of the "melodies" array
 * into ordinary notes, and passes both kinds through Check. Problems go to the caller's error list
 * and reading carries on, so one run can report several. The result is withheld if that list grew
 * on the way.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;

namespace ContentBuilder.Sounds;

/// <summary>
/// A sound "sounds/&lt;name&gt;.json": <c>{"sampleRate": 22050, "notes": [{"wave": "sine", "start": 0,
/// "duration": 0.1, "from": 880, "to": 660, "volume": 0.5, "attack": 0.005, "release": 0.05}]}</c>.
/// A "melody" member is a shorthand for a row of equal notes: <c>{"wave", "step", "length",
/// "volume", "pitches": [hertz or 0 for a rest]}</c>.
/// </summary>
public sealed record SoundDescription(string Name, int SampleRate, IReadOnlyList<SoundNote> Notes)
{
    /// <summary>The wave forms a note may use.</summary>
    public static readonly IReadOnlySet<string> Waves = new HashSet<string> { "sine", "square", "triangle", "saw", "noise" };

    /// <summary>Reads and checks a description; null when it is not usable.</summary>
    public static SoundDescription? Import(string name, string displayPath, byte[] json, ErrorList errors)
    {
        var root = JsonValue.ParseObject(displayPath, json, errors, "a sound description");
        if (root is null)
        {
            return null;
        }
        // The list may already hold errors from other documents, so only growth from this count on
        // makes this description unusable.
        int before = errors.Errors.Count;
        JsonRead.OnlyMembers(root, errors, "sampleRate", "notes", "melodies");
        var rate = (int)(JsonRead.Number(root, "sampleRate", errors, 22050) ?? 22050);
        if (rate is not (11025 or 22050 or 44100))
        {
            errors.Add(root.Position, "sampleRate must be 11025, 22050 or 44100");
        }
        var notes = new List<SoundNote>();
        foreach (var item in JsonRead.Array(root, "notes", errors, required: false) ?? [])
        {
            JsonRead.OnlyMembers(item, errors, "wave", "start", "duration", "from", "to", "volume", "attack", "release", "vibratoDepth", "vibratoRate");
            var wave = JsonRead.String(item, "wave", errors);
            var note = new SoundNote(wave ?? "sine",
                JsonRead.Number(item, "start", errors, 0) ?? 0,
                JsonRead.Number(item, "duration", errors) ?? 0.1,
                JsonRead.Number(item, "from", errors, 440) ?? 440,
                JsonRead.Number(item, "to", errors, JsonRead.Number(item, "from", new ErrorList(), 440)) ?? 440,
                JsonRead.Number(item, "volume", errors, 0.5) ?? 0.5,
                JsonRead.Number(item, "attack", errors, 0.005) ?? 0.005,
                JsonRead.Number(item, "release", errors, 0.03) ?? 0.03,
                JsonRead.Number(item, "vibratoDepth", errors, 0) ?? 0,
                JsonRead.Number(item, "vibratoRate", errors, 0) ?? 0);
            Check(note, item, errors);
            notes.Add(note);
        }
        foreach (var melody in JsonRead.Array(root, "melodies", errors, required: false) ?? [])
        {
            JsonRead.OnlyMembers(melody, errors, "wave", "start", "step", "length", "volume", "pitches");
            var wave = JsonRead.String(melody, "wave", errors) ?? "sine";
            var step = JsonRead.Number(melody, "step", errors) ?? 0.2;
            var length = JsonRead.Number(melody, "length", errors, step) ?? step;
            var start = JsonRead.Number(melody, "start", errors, 0) ?? 0;
            var volume = JsonRead.Number(melody, "volume", errors, 0.3) ?? 0.3;
            var pitches = JsonRead.Array(melody, "pitches", errors) ?? [];
            // The index counts rests and rejected pitches too, so they keep their place in time
            // and leave a gap.
            for (int i = 0; i < pitches.Count; i++)
            {
                if (!pitches[i].TryGetNumber(out var hz) || hz < 0)
                {
                    errors.Add(pitches[i].Position, "a pitch is a frequency in hertz, or 0 for a rest");
                    continue;
                }
                if (hz > 0)
                {
                    // With start 1 and step 0.2, the third pitch begins at 1.4 s. The release is
                    // capped at half the length, so a 0.1 s note fades over 0.05 s instead of
                    // 0.08. A length above the step makes neighbouring notes overlap, and the
                    // render adds them together.
                    var note = new SoundNote(wave, start + i * step, length, hz, hz, volume, 0.01, Math.Min(0.08, length / 2), 0, 0);
                    // Errors are placed at the melody as a whole, and a bad wave or volume is
                    // reported again for each sounding pitch.
                    Check(note, melody, errors);
                    notes.Add(note);
                }
            }
        }
        // A melody made only of rests adds no notes and ends up here. The empty case has to be
        // tested first because Max throws on an empty list, both below and in Synthesizer.Render.
        if (notes.Count == 0)
        {
            errors.Add(root.Position, "a sound needs at least one note");
        }
        else if (notes.Max(n => n.Start + n.Duration) > 60)
        {
            errors.Add(root.Position, "a sound may last at most 60 seconds");
        }
        // Notes that failed Check are still in the list, so this comparison is what keeps them
        // from reaching the renderer.
        return errors.Errors.Count == before ? new SoundDescription(name, rate, notes) : null;
    }

    private static void Check(SoundNote note, JsonValue where, ErrorList errors)
    {
        // The renderer treats an unknown wave name as noise, so a misspelt name has to be caught
        // here.
        if (!Waves.Contains(note.Wave))
        {
            errors.Add(where.Position, $"wave '{note.Wave}' is none of {string.Join(", ", Waves)}");
        }
        // Pitches must be above zero because the renderer divides "to" by "from" and raises the
        // ratio to a power.
        if (note.Start < 0 || note.Duration <= 0 || note.From <= 0 || note.To <= 0 || note.Volume is < 0 or > 1
            || note.Attack < 0 || note.Release < 0)
        {
            errors.Add(where.Position, "a note needs start >= 0, duration > 0, pitches > 0, volume 0 to 1 and non-negative attack and release");
        }
    }
}
