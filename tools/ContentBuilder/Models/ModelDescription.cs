/*
 * Reads an authored item model into checked parts, filling in defaults for optional members, and
 * refuses a model too large for its slot in the collection bar. Import runs the per-part checks
 * through JsonRead first and measures the whole with ModelBounds only when they recorded nothing.
 * Faults pile up in the caller's list rather than stopping at the first, and a description comes
 * back only if that list has not grown since parsing.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;

namespace ContentBuilder.Models;

/// <summary>
/// An item model "models/&lt;name&gt;.json", in the engine's model description form:
/// <c>{"name": "Apple", "parts": [{"shape": "Sphere", "color": "#D8352A", "position": [x, y, z],
/// "rotation": [x, y, z], "scale": [x, y, z], "segments": 12, "thickness": 0.3}]}</c>. Shapes are unit
/// primitives (Box, Sphere, Cylinder, Cone, Capsule, Torus) that the scale sizes; the name, when
/// given, is the file's.
/// </summary>
public sealed record ModelDescription(string Name, IReadOnlyList<ModelPart> Parts)
{
    /// <summary>The primitive shapes a part may use.</summary>
    public static readonly IReadOnlySet<string> Shapes = new HashSet<string>(StringComparer.Ordinal)
    {
        "Box", "Sphere", "Cylinder", "Cone", "Capsule", "Torus",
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
        JsonRead.OnlyMembers(root, errors, "name", "parts");
        if (JsonRead.String(root, "name", errors, required: false) is { } own && own != name)
        {
            errors.Add(root["name"]!.Position, $"model name '{own}' differs from the file name '{name}'");
        }
        var parts = new List<ModelPart>();
        var items = JsonRead.Array(root, "parts", errors) ?? [];
        // A missing "parts" was already recorded by the read above; testing the member here keeps
        // it from being reported a second time.
        if (items.Count == 0 && root["parts"] is { } empty)
        {
            errors.Add(empty.Position, "a model needs at least one part");
        }
        // An item that is not an object has no members, so it surfaces as a missing "shape" at its
        // own position.
        foreach (var item in items)
        {
            JsonRead.OnlyMembers(item, errors, "shape", "color", "position", "rotation", "scale", "segments", "thickness");
            var shape = JsonRead.String(item, "shape", errors);
            // The defaults here pass the checks below, and a null from a bad value becomes white
            // or is skipped. A failing check therefore means the member was written in the file,
            // which is what the item[...]! lookups rely on.
            var color = JsonRead.String(item, "color", errors, required: false) ?? "#FFFFFF";
            var position = JsonRead.Vector(item, "position", 3, errors, [0, 0, 0]);
            var rotation = JsonRead.Vector(item, "rotation", 3, errors, [0, 0, 0]);
            var scale = JsonRead.Vector(item, "scale", 3, errors, [1, 1, 1]);
            var segments = JsonRead.Number(item, "segments", errors, 12);
            var thickness = JsonRead.Number(item, "thickness", errors, 0.3);
            if (shape is not null && !Shapes.Contains(shape))
            {
                errors.Add(item["shape"]!.Position, $"shape '{shape}' is none of {string.Join(", ", Shapes)}");
            }
            // Only the form is tested; the part keeps the colour as text.
            if (!JsonRead.TryParseColour(color, out _))
            {
                errors.Add(item["color"]!.Position, $"colour '{color}' is not #RRGGBB or #RRGGBBAA");
            }
            if (scale is not null && scale.Any(s => s <= 0))
            {
                errors.Add(item["scale"]!.Position, "scale must be positive on every axis");
            }
            // Refuses 12.5 as well as 2 and 65, so the cast to int below loses nothing in an
            // accepted model.
            if (segments is not null && (segments != Math.Floor(segments.Value) || segments is < 3 or > 64))
            {
                errors.Add(item["segments"]!.Position, "segments must be a whole number from 3 to 64");
            }
            if (thickness is <= 0 or >= 1)
            {
                errors.Add(item["thickness"]!.Position, "thickness must lie between 0 and 1");
            }
            // Null means a fault was recorded. A part with a value out of range may still be
            // added, but the count check at the end discards the list.
            if (shape is not null && position is not null && rotation is not null && scale is not null && segments is not null && thickness is not null)
            {
                parts.Add(new ModelPart(shape, color, position, rotation, scale, (int)segments.Value, thickness.Value));
            }
        }
        // Measuring waits for a clean run, since the extent of a partial or faulty list would
        // mislead.
        if (errors.Errors.Count == before && parts.Count > 0)
        {
            var extent = ModelBounds.Extent(parts);
            var largest = Math.Max(extent.X, Math.Max(extent.Y, extent.Z));
            // The limit is 1.59 / 0.9, about 1.767. One unrotated unit part measures 1 and fits;
            // two of them at x = 0 and x = 1 span -0.5 to 1.5, so 2, and are refused. The small
            // margin absorbs float rounding in the extent.
            if (largest > ModelBounds.MaxExtent + 1e-4)
            {
                errors.Add(root.Position, $"model is {largest:0.###} across; at scale {ModelBounds.BarScale} it must fit a {ModelBounds.SlotWidth}-wide bar slot, so at most {ModelBounds.MaxExtent:0.###}");
            }
        }
        return errors.Errors.Count == before ? new ModelDescription(name, parts) : null;
    }
}
