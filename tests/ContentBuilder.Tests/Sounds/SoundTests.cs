/*
 * Takes JSON sound descriptions through import, synthesis and Ogg encoding, then decodes the
 * result with both Raylib and the engine's own clip reader. Faulty descriptions must yield null
 * and an error at the right place. The last test builds the repository's content and reads the
 * clips back out of the packaged sound bundle.
 */
using System.Text;
using ContentBuilder.Diagnostics;
using ContentBuilder.Sounds;
using Raylib_cs;

namespace ContentBuilder.Tests.Sounds;

public class SoundTests
{
    /// <summary>
    /// The name and path are fixed because the expected error texts contain the path.
    /// </summary>
    private static SoundDescription? Import(string json, ErrorList errors) =>
        SoundDescription.Import("AU_Test", "content/sounds/AU_Test.json", Encoding.UTF8.GetBytes(json), errors);

    [Fact]
    public void SynthesizedSound_EncodesToOggThatDecodesToItsLength()
    {
        var errors = new ErrorList();
        // No sampleRate is given, so the 22050 expected below is the default.
        var sound = Import("""{"notes": [{"wave": "sine", "duration": 0.5, "from": 440, "to": 880, "volume": 0.5}], "melodies": [{"wave": "square", "step": 0.1, "pitches": [523, 0, 659]}]}""", errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
        var samples = Synthesizer.Render(sound!);

        var ogg = OggWriter.Write(sound!.Name, samples, sound.SampleRate);

        // Rendering and encoding a second time must give identical bytes, which keeps repeated
        // builds of the same sound equal.
        Assert.Equal(ogg, OggWriter.Write(sound.Name, Synthesizer.Render(sound), sound.SampleRate));
        Assert.Equal("OggS"u8.ToArray(), ogg[..4]);
        var wave = Raylib.LoadWaveFromMemory(".ogg", ogg);
        // The wave lives in native memory, so it is released even when an assertion throws.
        try
        {
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            // The decoded length may differ by 2048 samples, about 0.093 seconds at 22050 Hz,
            // which fits the 0.1 seconds allowed for the engine clip below.
            Assert.InRange(wave.SampleCount, (uint)samples.Length - 2048, (uint)samples.Length + 2048);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
        var clip = Engine.Audio.AudioClip.FromOgg(sound.Name, ogg);
        Assert.NotNull(clip);
        Assert.Equal(22050, clip!.Frequency);
        Assert.InRange(clip.Length, samples.Length / 22050f - 0.1f, samples.Length / 22050f + 0.1f);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // Silence would satisfy the range check above, so at least one sample must be clearly
        // audible.
        Assert.Contains(samples, s => Math.Abs(s) > 0.3f);
    }

    /// <summary>
    /// Errors in a note point at its opening brace, column 12 in these texts; errors about the
    /// whole sound point at column 1.
    /// </summary>
    [Theory]
    [InlineData("""{"notes": [{"wave": "organ", "duration": 0.1}]}""", "content/sounds/AU_Test.json:1:12: wave 'organ' is none of sine, square, triangle, saw, noise")]
    [InlineData("""{"notes": [{"wave": "sine", "duration": -1}]}""", "content/sounds/AU_Test.json:1:12: a note needs start >= 0, duration > 0, pitches > 0, volume 0 to 1 and non-negative attack and release")]
    [InlineData("""{"notes": []}""", "content/sounds/AU_Test.json:1:1: a sound needs at least one note")]
    [InlineData("""{"sampleRate": 8000, "notes": [{"wave": "sine", "duration": 0.1}]}""", "content/sounds/AU_Test.json:1:1: sampleRate must be 11025, 22050 or 44100")]
    public void FaultySoundDescription_IsRefused(string json, string expected)
    {
        var errors = new ErrorList();

        Assert.Null(Import(json, errors));
        Assert.Equal(expected, errors.Errors[0].ToString());
    }

    [Fact]
    public void EverySoundOfTheRepository_IsAClipTheEngineReads()
    {
        using var temp = new Support.TempFolder();
        var content = Support.Repository.CopyContent(Path.Combine(temp.Path, "content"));
        var result = ContentBuilder.Pipeline.ContentBuild.Run(new ContentBuilder.Pipeline.BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), null, null, temp.Path), out var context);
        Assert.True(result is not null, string.Join("\n", context.Errors.Errors));

        Assert.True(Engine.Resources.AssetBundle.TryLoadFromFile(Path.Combine(temp.Path, "out", "Android", "GameRes", "sound"), out var bundle, out _));
        using (bundle)
        {
            var clips = bundle!.AssetPathList.Where(p => p.StartsWith("Sound/", StringComparison.Ordinal)).ToList();
            // A known clip must be present, otherwise an empty list would pass the loop without
            // checking anything.
            Assert.Contains("Sound/AU_Button.ogg", clips);
            foreach (var path in clips)
            {
                var clip = Engine.Audio.AudioClip.FromOgg(path, bundle.LoadAssetBytes(path)!);
                // Clips must be mono and longer than 0.02 seconds; the path in the message tells
                // which one failed.
                Assert.True(clip is { Length: > 0.02f, Channels: 1 }, path);
            }
        }
    }
}
