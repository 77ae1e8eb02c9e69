namespace ContentBuilder.Documents;

/// <summary>A checked scene, layout or template document: its name and its top-level nodes.</summary>
public sealed record SceneDocument(string Name, IReadOnlyList<SceneNode> Nodes);
