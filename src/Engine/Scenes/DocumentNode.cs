namespace Engine.Scenes;

/// <summary>One node of a document: a scene object to be made.</summary>
public sealed class DocumentNode
{
    /// <summary>The object's name.</summary>
    public string Name { get; init; } = "";

    /// <summary>The object's own active flag. Default value: true.</summary>
    public bool Active { get; init; } = true;

    /// <summary>The layer number. Default value: 0.</summary>
    public int Layer { get; init; }

    /// <summary>The transform record (its type and stored values), or null for a plain transform at the origin.</summary>
    public ComponentRecord? Transform { get; init; }

    /// <summary>The components after the transform, in order.</summary>
    public List<ComponentRecord> Components { get; } = new();

    /// <summary>Child nodes in order.</summary>
    public List<DocumentNode> Children { get; } = new();

    /// <summary>The node's path from the document top ("Root/Panel/Button"), for messages.</summary>
    public string Path { get; init; } = "";
}
