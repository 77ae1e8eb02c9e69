/*
 * Teaches StoredValueReader to turn JSON values into meshes and materials, through two converters
 * registered when the module loads. Materials and in-place model descriptions are kept in static
 * dictionaries keyed by raw JSON text, so repeated text returns the same instance; each dictionary
 * is also the lock for its own lookups and builds. Meshes given by name come from ModelLibrary
 * instead. When the context is CheckOnly, nothing new is stored.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Models;

/// <summary>Lets documents name meshes and materials. A mesh is a primitive name ("Box", "Sphere" ...), a model
/// name, or a model description in place; a material is a colour ("#RRGGBB(AA)") or an object with
/// "Color", "Lit" and "TexturePath". Equal material texts give one shared material, so that their renderers
/// draw in one batch.</summary>
internal static class ModelConverters
{
    /// <summary>
    /// The match is textual: "#ff0000" and "#FF0000" make two materials. Readers of the same text
    /// hold one instance, so changing it affects them all.
    /// </summary>
    private static readonly Dictionary<string, Material> s_materials = new();
    private static readonly Dictionary<string, Mesh> s_inlineMeshes = new();

#pragma warning disable CA2255 // The engine's document values must be known before any document is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StoredValueReader.RegisterConverter<Mesh>(ReadMesh);
        StoredValueReader.RegisterConverter<Material>(ReadMaterial);
    }

    private static Mesh? ReadMesh(JsonElement e, IStoredValueContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            // Primitive names are tried first and in any letter case, so "box" gives the primitive
            // even if a model has that name.
            if (Enum.TryParse<PrimitiveShape>(name, true, out var shape)) return ctx.CheckOnly ? null : ModelLibrary.Primitive(shape);
            // A check stops before the library, so no model file is opened and an unknown name
            // only throws on a real read.
            if (ctx.CheckOnly) return null;
            return ModelLibrary.GetMesh(name) ?? throw new FormatException($"no model named '{name}'");
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            var raw = e.GetRawText();
            lock (s_inlineMeshes)
            {
                if (s_inlineMeshes.TryGetValue(raw, out var known)) return known;
                // Building under the lock keeps two threads from building the same text twice. A
                // bad description throws before anything is stored.
                var mesh = ModelBuilder.Build(ModelBuilder.Read(e, ctx.DocumentName));
                if (!ctx.CheckOnly) s_inlineMeshes[raw] = mesh;
                return mesh;
            }
        }
        throw new FormatException($"expected a mesh as a primitive or model name or a model description, found {e.ValueKind}");
    }

    private static Material? ReadMaterial(JsonElement e, IStoredValueContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var raw = e.GetRawText();
        lock (s_materials)
        {
            if (s_materials.TryGetValue(raw, out var known)) return known;
            Material m;
            if (e.ValueKind == JsonValueKind.String)
            {
                if (!Core.Color.TryParseHex(e.GetString(), out var c)) throw new FormatException($"expected a material colour \"#RRGGBB\", found {raw}");
                m = new Material(c);
            }
            else if (e.ValueKind == JsonValueKind.Object)
            {
                var settings = (MaterialSettings)StoredValueReader.Read(e, typeof(MaterialSettings), ctx)!;
                m = new Material(settings.Color, settings.Lit) { TexturePath = settings.TexturePath };
            }
            else throw new FormatException($"expected a material as a colour or an object, found {raw}");
            if (!ctx.CheckOnly) s_materials[raw] = m;
            return m;
        }
    }

    /// <summary>
    /// The initial values stand for settings the object omits: { "Lit": false } gives an unlit
    /// white material without a texture.
    /// </summary>
    private sealed class MaterialSettings
    {
        public Core.Color Color { get; set; } = Core.Color.White;
        public bool Lit { get; set; } = true;
        public string? TexturePath { get; set; }
    }
}
