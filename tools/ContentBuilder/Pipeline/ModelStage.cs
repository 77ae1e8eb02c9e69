using ContentBuilder.Models;

namespace ContentBuilder.Pipeline;

/// <summary>Turns every "models/*.json" into its item template; records model names for the table checks.</summary>
public static class ModelStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context)
    {
        foreach (var file in context.Files("models", "*.json", recursive: false))
        {
            var display = context.Display(file);
            var model = ModelDescription.Import(Path.GetFileNameWithoutExtension(file), display, File.ReadAllBytes(file), context.Errors);
            if (model is null)
            {
                continue;
            }
            context.Names.Models.Add(model.Name);
            context.Assets.Add(new BuildAsset(ModelTemplateWriter.AssetPath(model.Name), ModelTemplateWriter.Write(model), new(display)));
        }
    }
}
