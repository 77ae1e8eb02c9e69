/*
 * Renders each imported sound to samples and encodes them at the sound's own sample rate; the
 * result stays in memory as an asset until packing.
 */
using ContentBuilder.Sounds;

namespace ContentBuilder.Pipeline;

/// <summary>Synthesizes every "sounds/*.json" and packs it as "Sound/&lt;name&gt;.ogg".</summary>
public static class SoundStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context) =>
        DescriptionFiles.Each<SoundDescription>(context, "sounds", SoundDescription.Import, (sound, display) =>
        {
            var ogg = OggWriter.Write(sound.Name, Synthesizer.Render(sound), sound.SampleRate);
            context.Assets.Add(new BuildAsset($"Sound/{sound.Name}.ogg", ogg, new(display)));
        });
}
