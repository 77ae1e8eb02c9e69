namespace Engine.Animation;

/// <summary>The keys of one property of the animated object or of a child of it.</summary>
/// <remarks><see cref="Property"/> is "LocalPosition", "LocalEulerAngles", "LocalScale" or "Active" of the
/// transform's object, or, with <see cref="Component"/> set, a stored float, Vector2, Vector3, Vector4 or Color
/// member of that component ("Image" and "Color", for example).</remarks>
public sealed class AnimationCurve
{
    /// <summary>Slash path of the child, empty for the animated object itself.</summary>
    public string Path { get; set; } = "";

    /// <summary>The component type's short name, or empty for the transform's properties.</summary>
    public string Component { get; set; } = "";

    /// <summary>The property animated.</summary>
    public string Property { get; set; } = "LocalPosition";

    /// <summary>Keys in time order.</summary>
    public List<Keyframe> Keys { get; set; } = new();
}
