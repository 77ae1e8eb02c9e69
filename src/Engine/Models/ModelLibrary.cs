using Engine.Core;
using Engine.Rendering;

namespace Engine.Models;

/// <summary>Model descriptions by name, read from "NAME.json" in the model folders (the packaged folder
/// "BuiltIn/Models" beside the executable unless others are added), each built into a mesh once.</summary>
public static class ModelLibrary
{
    private static readonly object s_lock = new();
    private static readonly List<string> s_folders = new();
    private static readonly Dictionary<string, ModelDescription> s_descriptions = new();
    private static readonly Dictionary<string, Mesh> s_meshes = new();
    private static readonly Dictionary<PrimitiveShape, Mesh> s_primitives = new();

    /// <summary>Adds a folder searched for model files (before the packaged one).</summary>
    public static void AddFolder(string folder)
    {
        lock (s_lock) if (!s_folders.Contains(folder)) s_folders.Add(folder);
    }

    /// <summary>Registers a model under its name, replacing a model of that name.</summary>
    public static void Register(ModelDescription model)
    {
        lock (s_lock)
        {
            s_descriptions[model.Name] = model;
            s_meshes.Remove(model.Name);
        }
    }

    /// <summary>The description of the named model, or null (logged) when none is found or it is broken.</summary>
    public static ModelDescription? Find(string name)
    {
        lock (s_lock)
        {
            if (s_descriptions.TryGetValue(name, out var known)) return known;
            foreach (var folder in Folders())
            {
                var path = Path.Combine(folder, name + ".json");
                if (!File.Exists(path)) continue;
                try
                {
                    var model = ModelBuilder.Parse(File.ReadAllText(path), path);
                    if (model.Name.Length == 0) model.Name = name;
                    s_descriptions[name] = model;
                    return model;
                }
                catch (Exception e) when (e is FormatException or IOException)
                {
                    EngineLog.Error($"Model '{name}' could not be read: {e.Message}");
                    return null;
                }
            }
        }
        EngineLog.Error($"Model '{name}' was not found.");
        return null;
    }

    /// <summary>The mesh of the named model (built once), or null.</summary>
    public static Mesh? GetMesh(string name)
    {
        lock (s_lock) if (s_meshes.TryGetValue(name, out var m)) return m;
        var model = Find(name);
        if (model is null) return null;
        var mesh = ModelBuilder.Build(model);
        lock (s_lock) s_meshes[name] = mesh;
        return mesh;
    }

    /// <summary>The white unit mesh of a primitive (shared).</summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        lock (s_lock)
        {
            if (s_primitives.TryGetValue(shape, out var m)) return m;
            m = ModelBuilder.Build(new ModelDescription { Name = shape.ToString(), Parts = { new ModelPart { Shape = shape } } });
            s_primitives[shape] = m;
            return m;
        }
    }

    private static List<string> Folders()
    {
        var list = new List<string>(s_folders) { Path.Combine(AppContext.BaseDirectory, "BuiltIn", "Models") };
        return list;
    }
}
