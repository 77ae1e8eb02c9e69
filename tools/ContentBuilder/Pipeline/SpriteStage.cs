/*
 * Collects the usable atlas descriptions while drawing them, because the index is written once
 * from the whole list. Each atlas adds a texture and an atlas document to the context, both tied
 * to the same source file.
 */
using ContentBuilder.Sprites;

namespace ContentBuilder.Pipeline;

/// <summary>Draws every atlas described in "sprites/*.json", and writes the atlas index; records sprite names for the table checks.</summary>
public static class SpriteStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context)
    {
        var atlases = new List<AtlasDescription>();
        DescriptionFiles.Each<AtlasDescription>(context, "sprites", AtlasDescription.Import, (atlas, display) =>
        {
            atlases.Add(atlas);
            // Sprite names are a set per atlas, compared by case; TableStage reads them through
            // the context, so this stage must run first.
            context.Names.Sprites[atlas.Name] = atlas.Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            var (png, document) = AtlasWriter.Write(atlas);
            context.Assets.Add(new BuildAsset(AtlasWriter.TexturePath(atlas.Name), png, new(display)));
            context.Assets.Add(new BuildAsset(AtlasWriter.AtlasPath(atlas.Name), document, new(display)));
        });
        if (atlases.Count > 0)
        {
            var source = new Diagnostics.SourcePosition(context.Display(Path.Combine(context.ContentDirectory, "sprites")));
            context.Assets.Add(new BuildAsset(AtlasIndexWriter.AssetPath, AtlasIndexWriter.Write(atlases), source));
        }
    }
}
