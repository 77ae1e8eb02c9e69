using Engine.Core;
using Interpreter;
using Interpreter.Runtime;
using static GameInit.Framework.ModuleComponentLookup;

namespace GameInit.Framework;

/// <summary>Redirects the component's find operations so that they take module classes and module receivers.</summary>
public static class ComponentRedirect
{
    private static readonly Dictionary<string, (Kind, Scan)> s_rows = new()
    {
        [nameof(Component.GetComponent)] = (Kind.One, Scan.Self),
        [nameof(Component.GetComponentInParent)] = (Kind.One, Scan.Parents),
        [nameof(Component.GetComponentInChildren)] = (Kind.One, Scan.Children),
        ["GetComponents"] = (Kind.All, Scan.Self),
        [nameof(Component.GetComponentsInChildren)] = (Kind.All, Scan.Children),
        ["GetComponentsInParent"] = (Kind.All, Scan.Parents),
    };

    // The name test spares the exception of the attachment test in the common case: a component off any scene
    // object is named after its type.
    private static readonly ModuleComponentLookup s_lookup = new(
        o => o is ModuleObject mo ? mo.Partner as Component : o as Component,
        (_, component) => component is null || component.Name == component.GetType().Name && !Attached(component) ? null : component.SceneObject);

    /// <summary>Whether a component sits on a scene object (a module behaviour made with new does not).</summary>
    private static bool Attached(Component component)
    {
        try
        {
            _ = component.SceneObject;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static void Register(InterpreterDomain domain) => s_lookup.Register(domain, typeof(Component), s_rows);
}
