using System.Text.Json;

namespace Engine.Scenes;

/// <summary>A component in a document: its type name, enabled flag and stored field values.</summary>
public sealed class ComponentRecord
{
    /// <summary>The component type's short or full name.</summary>
    public string Type { get; init; } = "";

    /// <summary>The enabled flag of a behaviour. Default value: true.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Stored values by member name, in document order.</summary>
    public List<KeyValuePair<string, JsonElement>> Fields { get; } = new();
}
