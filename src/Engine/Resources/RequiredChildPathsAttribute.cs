namespace Engine.Resources;

/// <summary>
/// Declares child paths that code binds in a template or layout ("UI/uiHome" and "Top/Coin",
/// paths below the root node); the content builder refuses a build in which the template lacks one.
/// </summary>
/// <remarks>Put it on the class that binds the paths; it may be repeated, one per template.</remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Assembly, AllowMultiple = true, Inherited = false)]
public sealed class RequiredChildPathsAttribute(string template, params string[] paths) : Attribute
{
    /// <summary>The template's asset path without extension ("UI/uiHome").</summary>
    public string Template { get; } = template;

    /// <summary>The child paths, names joined by "/".</summary>
    public IReadOnlyList<string> Paths { get; } = paths;
}
