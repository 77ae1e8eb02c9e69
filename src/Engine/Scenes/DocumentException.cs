namespace Engine.Scenes;

/// <summary>A scene, layout or template document that cannot be read or built; the message names the
/// document, the node path and, where known, the component and field.</summary>
public sealed class DocumentException(string message) : Exception(message);
