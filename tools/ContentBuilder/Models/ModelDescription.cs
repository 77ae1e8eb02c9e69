using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;

namespace ContentBuilder.Models;

/// <summary>
/// An item model "models/&lt;name&gt;.json" in the engine's model format: <c>{"name": "Apple", "parts": [{"shape":
/// "Sphere", "color": "#E0354B", "position": [x, y, z], "rotation": [x, y, z], "scale": [x, y, z], "segments": 12,
/// "thickness": 0.3}]}</c>. Shapes are unit primitives (Box, Sphere, Cylinder, Cone, Capsule, Torus) that the
/// scale sizes.
/// </summary>
public sealed record ModelDescription(string Name, IReadOnlyList<ModelPart> Parts)
{
    /// <summary>The primitive shapes a part may use.</summary>
    public static readonly IReadOnlyList<string> Shapes = Enum.GetNames<Engine.Models.PrimitiveShape>();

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
            var colour = JsonRead.String(item, "color", errors);
            var position = JsonRead.Vector(item, "position", 3, errors, [0, 0, 0]);
            var rotation = JsonRead.Vector(item, "rotation", 3, errors, [0, 0, 0]);
            var scale = JsonRead.Vector(item, "scale", 3, errors, [1, 1, 1]);
            var tube = JsonRead.Number(item, "thickness", errors, 0.3);
            var segments = JsonRead.Number(item, "segments", errors, 12);
            if (shape is not null && !Shapes.Contains(shape))
            {
                errors.Add(item["shape"]!.Position, $"shape '{shape}' is none of {string.Join(", ", Shapes)}");
            }
            if (colour is not null && !JsonRead.TryParseColour(colour, out _))
            {
                errors.Add(item["color"]!.Position, $"color '{colour}' is not #RRGGBB or #RRGGBBAA");
            }
            if (segments is not null && (segments < 3 || segments > 64 || segments != Math.Floor(segments.Value)))
            {
                errors.Add(item["segments"]!.Position, "segments must be a whole number from 3 to 64");
            }
            if (scale is not null && scale.Any(s => s <= 0))
            {
                errors.Add(item["scale"]!.Position, "scale must be positive on every axis");
            }
            if (tube is <= 0 or >= 1)
            {
                errors.Add(item["thickness"]!.Position, "thickness must lie between 0 and 1");
            }
            if (shape is not null && colour is not null && position is not null && rotation is not null && scale is not null && tube is not null && segments is not null)
            {
                parts.Add(new ModelPart(shape, colour, position, rotation, scale, (int)segments.Value, tube.Value));
            }
        }
        return errors.Errors.Count == before ? new ModelDescription(name, parts) : null;
    }
}
