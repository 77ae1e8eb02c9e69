namespace Engine.Scenes;

/// <summary>What reading a stored value may need from the document being built.</summary>
public interface IStoredValueContext
{
    /// <summary>The document's name, for messages.</summary>
    string DocumentName { get; }

    /// <summary>True when only checking (nothing is built; references need only exist).</summary>
    bool CheckOnly { get; }

    /// <summary>The object or component at <paramref name="path"/> (see <see cref="SceneDocument"/>), as
    /// <paramref name="type"/>; throws <see cref="FormatException"/> when there is none.</summary>
    object? ResolveReference(string path, Type type);
}
