namespace Engine.Models;

/// <summary>A small model: a list of coloured primitives with their local transforms, built into one mesh (see
/// <see cref="ModelBuilder"/>). Stored as JSON: <c>{ "name": "Apple", "parts": [ { "shape": "Sphere",
/// "color": "#D83A2E", "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1] } ] }</c>.</summary>
public sealed class ModelDescription
{
    /// <summary>The model's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The primitives, drawn in this order.</summary>
    public List<ModelPart> Parts { get; set; } = new();
}
