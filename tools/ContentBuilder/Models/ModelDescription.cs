using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;

namespace ContentBuilder.Models;

/// <summary>
/// An item model "models/&lt;name&gt;.json": <c>{"parts": [{"shape": "sphere", "colour": "#E0354B",
/// "position": [x, y, z], "rotation": [x, y, z], "scale": [x, y, z], "tube": 0.3}]}</c>. Shapes are
/// unit primitives (box, sphere, cylinder, cone, capsule, torus) that the scale sizes.
/// </summary>
public sealed record ModelDescription(string Name, IReadOnlyList<ModelPart> Parts)
{
    /// <summary>The primitive shapes a part may use, as the template names them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Shapes = new Dictionary<string, string>
    {
        ["box"] = "Box", ["sphere"] = "Sphere", ["cylinder"] = "Cylinder",
        ["cone"] = "Cone", ["capsule"] = "Capsule", ["torus"] = "Torus",
    };

    /// <summary>Reads and checks a description; null when it is not usable.</summary>
    public static ModelDescription? Import(string name, string displayPath, byte[] json, ErrorList errors)
    {
        var root = JsonValue.ParseObject(displayPath, json, errors, "a model description");
        if (root is null)
        {
            return null;
        }
        int before = errors.Errors.Count;
        var parts = new List<ModelPart>();
        var items = JsonRead.Array(root, "parts", errors) ?? [];
        if (items.Count == 0 && root["parts"] is { } empty)
        {
            errors.Add(empty.Position, "a model needs at least one part");
        }
        foreach (var item in items)
        {
            var shape = JsonRead.String(item, "shape", errors);
            var colour = JsonRead.String(item, "colour", errors);
            var position = JsonRead.Vector(item, "position", 3, errors, [0, 0, 0]);
            var rotation = JsonRead.Vector(item, "rotation", 3, errors, [0, 0, 0]);
            var scale = JsonRead.Vector(item, "scale", 3, errors, [1, 1, 1]);
            var tube = JsonRead.Number(item, "tube", errors, 0.3);
            if (shape is not null && !Shapes.ContainsKey(shape))
            {
                errors.Add(item["shape"]!.Position, $"shape '{shape}' is none of {string.Join(", ", Shapes.Keys)}");
            }
            if (colour is not null && !JsonRead.TryParseColour(colour, out _))
            {
                errors.Add(item["colour"]!.Position, $"colour '{colour}' is not #RRGGBB or #RRGGBBAA");
            }
            if (scale is not null && scale.Any(s => s <= 0))
            {
                errors.Add(item["scale"]!.Position, "scale must be positive on every axis");
            }
            if (tube is <= 0 or >= 1)
            {
                errors.Add(item["tube"]!.Position, "tube must lie between 0 and 1");
            }
            if (shape is not null && colour is not null && position is not null && rotation is not null && scale is not null && tube is not null)
            {
                parts.Add(new ModelPart(shape, colour, position, rotation, scale, tube.Value));
            }
        }
        if (errors.Errors.Count == before && parts.Count > 0)
        {
            var extent = ModelBounds.Extent(parts);
            var largest = Math.Max(extent.X, Math.Max(extent.Y, extent.Z));
            if (largest > ModelBounds.MaxExtent + 1e-4)
            {
                errors.Add(root.Position, $"model is {largest:0.###} across; at scale {ModelBounds.BarScale} it must fit a {ModelBounds.SlotWidth}-wide bar slot, so at most {ModelBounds.MaxExtent:0.###}");
            }
        }
        return errors.Errors.Count == before ? new ModelDescription(name, parts) : null;
    }
}
