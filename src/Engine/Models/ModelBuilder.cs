using System.Text.Json;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Models;

/// <summary>Turns model descriptions into meshes, and reads them from JSON.</summary>
public static class ModelBuilder
{
    /// <summary>Builds one mesh of all the parts; vertex colours carry the parts' colours.</summary>
    public static Mesh Build(ModelDescription model)
    {
        var mb = new MeshBuilder();
        foreach (var part in model.Parts) PrimitiveMeshes.Add(mb, part);
        return mb.Build(model.Name.Length > 0 ? model.Name : "model");
    }

    /// <summary>Reads a model description; throws <see cref="FormatException"/> naming <paramref name="origin"/>
    /// and what was wrong.</summary>
    public static ModelDescription Parse(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Read(doc.RootElement, origin);
        }
        catch (JsonException e) { throw new FormatException($"{origin}: {e.Message}"); }
    }

    /// <summary>Reads a model description from a JSON value.</summary>
    public static ModelDescription Read(JsonElement e, string origin)
    {
        try
        {
            var model = (ModelDescription)StoredValueReader.Read(e, typeof(ModelDescription), new NoReferences(origin))!;
            if (model.Parts.Count == 0) throw new FormatException("a model needs at least one part");
            return model;
        }
        catch (FormatException ex) { throw new FormatException($"{origin}: {ex.Message}"); }
    }

    private sealed class NoReferences(string origin) : IStoredValueContext
    {
        public string DocumentName => origin;
        public bool CheckOnly => false;
        public object? ResolveReference(string path, Type type) => throw new FormatException("a model description holds no references");
    }
}
