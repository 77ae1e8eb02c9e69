using ContentBuilder.Sprites;

namespace ContentBuilder.Pipeline;

/// <summary>Draws every atlas described in "sprites/*.json", and writes the atlas index; records sprite names for the table checks.</summary>
public static class SpriteStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context)
    {
        var atlases = new List<AtlasDescription>();
        foreach (var file in context.Files("sprites", "*.json", recursive: false))
        {
            var display = context.Display(file);
            var atlas = AtlasDescription.Import(Path.GetFileNameWithoutExtension(file), display, File.ReadAllBytes(file), context.Errors);
            if (atlas is null)
            {
                continue;
            }
            atlases.Add(atlas);
            context.Names.Sprites[atlas.Name] = atlas.Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            var (png, document) = AtlasWriter.Write(atlas);
            context.Assets.Add(new BuildAsset(AtlasWriter.TexturePath(atlas.Name), png, new(display)));
            context.Assets.Add(new BuildAsset(AtlasWriter.AtlasPath(atlas.Name), document, new(display)));
        }
        if (atlases.Count > 0)
        {
            context.Assets.Add(new BuildAsset(AtlasIndexWriter.AssetPath, AtlasIndexWriter.Write(atlases), new(context.Display(Path.Combine(context.ContentDirectory, "sprites")))));
        }
    }
}
