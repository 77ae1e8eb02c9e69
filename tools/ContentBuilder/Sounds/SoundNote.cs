namespace ContentBuilder.Sounds;

/// <summary>
/// One voice of a synthesized sound: a wave ("sine", "square", "triangle", "saw", "noise") sliding
/// from one pitch to another over its duration, with attack and release times in seconds, a volume
/// and an optional vibrato (depth in semitones, rate in hertz).
/// </summary>
public sealed record SoundNote(string Wave, double Start, double Duration, double From, double To, double Volume,
    double Attack, double Release, double VibratoDepth, double VibratoRate);
