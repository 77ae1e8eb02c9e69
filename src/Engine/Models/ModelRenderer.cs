using System.Text.Json;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Models;

/// <summary>Shows a model description on its object: when created it gives the object a mesh filter with the
/// model's mesh, a mesh renderer and (unless the object has a collider or <see cref="AddCollider"/> is off) a
/// convex mesh collider of the same mesh.</summary>
public sealed class ModelRenderer : Behaviour
{
    private string _model = "";
    private ModelDescription? _description;

    /// <summary>The name of a model in the <see cref="ModelLibrary"/>. Setting it on a live object shows the new model.</summary>
    public string Model
    {
        get => _model;
        set { _model = value ?? ""; if (Created && !IsDestroyed) Apply(); }
    }

    /// <summary>A model given in place (used when <see cref="Model"/> is empty).</summary>
    public ModelDescription? Description
    {
        get => _description;
        set { _description = value; _inlineMesh = null; if (Created && !IsDestroyed) Apply(); }
    }

    /// <summary>Whether a convex mesh collider is added when the object has no collider. Default value: true.</summary>
    public bool AddCollider { get; set; } = true;

    /// <summary>The material of the renderer; null keeps the renderer's.</summary>
    public Material? Material { get; set; }

    private Mesh? _inlineMesh;

    /// <summary>The mesh of the model, or null when it cannot be found.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_model.Length > 0) return ModelLibrary.GetMesh(_model);
            if (_description is null) return null;
            return _inlineMesh ??= InlineMesh(_description);
        }
    }

    protected internal override void OnCreated() => Apply();

    /// <summary>Copies of an object carry copies of its description; equal descriptions share one mesh, so their
    /// renderers still draw in one batch.</summary>
    private static Mesh InlineMesh(ModelDescription description)
    {
        var key = JsonSerializer.Serialize(description, s_keyOptions);
        lock (s_inlineMeshes)
        {
            if (!s_inlineMeshes.TryGetValue(key, out var mesh)) s_inlineMeshes[key] = mesh = ModelBuilder.Build(description);
            return mesh;
        }
    }

    private static readonly JsonSerializerOptions s_keyOptions = new() { IncludeFields = true };
    private static readonly Dictionary<string, Mesh> s_inlineMeshes = new();

    private void Apply()
    {
        var mesh = Mesh;
        if (mesh is null) return;
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        if (Material is not null) renderer.Material = Material;
        if (GetComponent<MeshCollider>() is { } meshCollider) meshCollider.Mesh = null;
        else if (AddCollider && GetComponent<Collider>() is null) AddComponent<MeshCollider>();
    }
}
