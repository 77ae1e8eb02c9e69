using ContentBuilder.Documents;

namespace ContentBuilder.Models;

/// <summary>
/// Writes an item model as the template "Prefabs/Items/&lt;name&gt;.prefab": one root node named after
/// the model carrying a "ModelRenderer" whose "Description" holds the model in place, so the
/// template needs nothing outside its bundle, then the item's rigid body and its pointer trigger. The
/// root lies on the layer of free board items.
/// </summary>
public static class ModelTemplateWriter
{
    /// <summary>The layer number of free items ("Tile" in the play scene's physics settings).</summary>
    public const int ItemLayer = 10;

    /// <summary>The asset path of a model's template.</summary>
    public static string AssetPath(string model) => $"Prefabs/Items/{model}.prefab";

    /// <summary>The template document.</summary>
    public static byte[] Write(ModelDescription model) =>
        TemplateJson.Write(model.Name, json =>
        {
            TemplateJson.StartNode(json, model.Name, layer: ItemLayer);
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
            TemplateJson.Component(json, "RigidBody", static _ => { });
            TemplateJson.Component(json, "EventTrigger3D", static _ => { });
            json.WriteEndArray();
            TemplateJson.EndLeaf(json);
        });
}
