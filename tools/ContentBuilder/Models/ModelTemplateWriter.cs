using ContentBuilder.Documents;

namespace ContentBuilder.Models;

/// <summary>
/// Writes an item model as the template "Prefabs/Items/&lt;name&gt;.prefab": a root node named after
/// the model with one child per part, each placed by its transform and carrying a "PrimitiveMesh"
/// component with the shape, colour and tube.
/// </summary>
public static class ModelTemplateWriter
{
    /// <summary>The asset path of a model's template.</summary>
    public static string AssetPath(string model) => $"Prefabs/Items/{model}.prefab";

    /// <summary>The template document.</summary>
    public static byte[] Write(ModelDescription model) =>
        TemplateJson.Write(model.Name, json =>
        {
            TemplateJson.StartNode(json, model.Name);
            json.WriteStartArray("components");
            json.WriteEndArray();
            json.WriteStartArray("children");
            for (int i = 0; i < model.Parts.Count; i++)
            {
                var part = model.Parts[i];
                TemplateJson.StartNode(json, $"Part{i}", part.Position, part.Rotation, part.Scale);
                json.WriteStartArray("components");
                TemplateJson.Component(json, "PrimitiveMesh", fields =>
                {
                    fields.WriteString("shape", ModelDescription.Shapes[part.Shape]);
                    fields.WriteString("colour", part.Colour);
                    fields.WriteNumber("tube", part.Tube);
                });
                json.WriteEndArray();
                TemplateJson.EndLeaf(json);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
}
