using ContentBuilder.Documents;

namespace ContentBuilder.Models;

/// <summary>
/// Writes an item model as the template "Prefabs/Items/&lt;name&gt;.prefab": one root node named after
/// the model carrying a "ModelRenderer" whose "Description" holds the model in place, so the
/// template needs nothing outside its bundle.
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
            TemplateJson.Component(json, "ModelRenderer", fields =>
            {
                fields.WriteStartObject("Description");
                fields.WriteString("Name", model.Name);
                fields.WriteStartArray("Parts");
                foreach (var part in model.Parts)
                {
                    fields.WriteStartObject();
                    fields.WriteString("Shape", part.Shape);
                    fields.WriteString("Color", part.Color);
                    TemplateJson.WriteVector(fields, "Position", part.Position);
                    TemplateJson.WriteVector(fields, "Rotation", part.Rotation);
                    TemplateJson.WriteVector(fields, "Scale", part.Scale);
                    fields.WriteNumber("Segments", part.Segments);
                    fields.WriteNumber("Thickness", part.Thickness);
                    fields.WriteEndObject();
                }
                fields.WriteEndArray();
                fields.WriteEndObject();
            });
            json.WriteEndArray();
            TemplateJson.EndLeaf(json);
        });
}
