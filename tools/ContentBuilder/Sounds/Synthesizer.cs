/*
 * Mixes the notes of a sound by adding them into one buffer of doubles, then squeezes the sum into
 * range. Render steps through each note sample by sample, working out pitch, phase, wave and
 * Envelope in turn. It expects at least one note, which SoundDescription.Import guarantees.
 */
namespace ContentBuilder.Sounds;

/// <summary>Renders a sound description to mono samples from -1 to 1; noise comes from a fixed-seed generator, so a render is repeatable.</summary>
public static class Synthesizer
{
    /// <summary>The samples of the whole sound, softly limited so that loud chords do not clip.</summary>
    public static float[] Render(SoundDescription sound)
    {
        int rate = sound.SampleRate;
        // The extra rate / 50 samples leave 20 ms of silence at the end: a 1 s sound at 22050 Hz
        // gets 22050 + 441 samples.
        int length = (int)Math.Ceiling(sound.Notes.Max(n => n.Start + n.Duration) * rate) + rate / 50;
        var mix = new double[length];
        // One generator state runs through all the notes, so changing the note order or a noise
        // note's length alters later noise.
        uint seed = 0x9E3779B9u;
        foreach (var note in sound.Notes)
        {
            int first = (int)(note.Start * rate);
            int count = (int)(note.Duration * rate);
            double phase = 0;
            for (int i = 0; i < count && first + i < length; i++)
            {
                double t = (double)i / rate;
                double progress = (double)i / count;
                // The slide is even in musical intervals, not in hertz: halfway from 880 to 220
                // lies 440.
                double hz = note.From * Math.Pow(note.To / note.From, progress);
                if (note.VibratoDepth > 0)
                {
                    hz *= Math.Pow(2, note.VibratoDepth / 12 * Math.Sin(2 * Math.PI * note.VibratoRate * t));
                }
                // Phase is summed step by step, not computed as hz * t, so the wave stays
                // continuous while the pitch moves.
                phase += hz / rate;
                phase -= Math.Floor(phase);
                double sample = note.Wave switch
                {
                    "sine" => Math.Sin(2 * Math.PI * phase),
                    "square" => phase < 0.5 ? 0.6 : -0.6,
                    "triangle" => 4 * Math.Abs(phase - 0.5) - 1,
                    "saw" => 0.7 * (2 * phase - 1),
                    _ => NextNoise(ref seed),
                };
                mix[first + i] += sample * note.Volume * Envelope(t, note.Duration, note.Attack, note.Release);
            }
        }
        var result = new float[length];
        for (int i = 0; i < length; i++)
        {
            // Tanh hardly changes quiet samples but bends loud ones: 1.0 becomes about 0.76 and
            // 2.0 about 0.96.
            result[i] = (float)Math.Tanh(mix[i]);
        }
        return result;
    }

    private static double Envelope(double t, double duration, double attack, double release)
    {
        double rise = attack > 0 ? Math.Min(1, t / attack) : 1;
        double fall = release > 0 ? Math.Min(1, (duration - t) / release) : 1;
        // Taking the smaller ramp means that a note too short for its attack and release peaks
        // below full level.
        return Math.Max(0, Math.Min(rise, fall));
    }

    private static double NextNoise(ref uint state)
    {
        // Xorshift: a nonzero state never becomes zero, whereas zero would stay zero for good.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
