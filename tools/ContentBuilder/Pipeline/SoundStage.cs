using ContentBuilder.Sounds;

namespace ContentBuilder.Pipeline;

/// <summary>Synthesizes every "sounds/*.json" and packs it as "Sound/&lt;name&gt;.ogg".</summary>
public static class SoundStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context)
    {
        foreach (var file in context.Files("sounds", "*.json", recursive: false))
        {
            var display = context.Display(file);
            var name = Path.GetFileNameWithoutExtension(file);
            var sound = SoundDescription.Import(name, display, File.ReadAllBytes(file), context.Errors);
            if (sound is null)
            {
                continue;
            }
            var ogg = OggWriter.Write(name, Synthesizer.Render(sound), sound.SampleRate);
            context.Assets.Add(new BuildAsset($"Sound/{name}.ogg", ogg, new(display)));
        }
    }
}
