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

    private static readonly ModuleComponentLookup s_lookup = new(
        o => o is ModuleObject mo ? mo.Partner as Component : o as Component,
        (_, component) => component?.SceneObject);

    public static void Register(InterpreterDomain domain) => s_lookup.Register(domain, typeof(Component), s_rows);
}
