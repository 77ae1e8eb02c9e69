using ContentBuilder.Models;

namespace ContentBuilder.Pipeline;

/// <summary>Turns every "models/*.json" into its item template; records model names for the table checks.</summary>
public static class ModelStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context) =>
        DescriptionFiles.Each<ModelDescription>(context, "models", ModelDescription.Import, (model, display) =>
        {
            context.Names.Models.Add(model.Name);
            context.Assets.Add(new BuildAsset(ModelTemplateWriter.AssetPath(model.Name), ModelTemplateWriter.Write(model), new(display)));
        });
}
