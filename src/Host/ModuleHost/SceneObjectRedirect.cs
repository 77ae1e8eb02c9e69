/*
 * Supplies the scene object's side of the component lookup: a table from method name to operation
 * and search range, and the ways to get the scene object from a receiver. Register hands both to
 * the shared ModuleComponentLookup, which does the work.
 */
using Engine.Core;
using Interpreter;
using static GameInit.Framework.ModuleComponentLookup;

namespace GameInit.Framework;

/// <summary>Redirects the scene object's add and find operations so that they take module classes.</summary>
public static class SceneObjectRedirect
{
    /// <summary>
    /// Kind tells adding, finding one and finding all apart; Scan says where to search.
    /// </summary>
    private static readonly Dictionary<string, (Kind, Scan)> s_rows = new()
    {
        [nameof(SceneObject.AddComponent)] = (Kind.Add, Scan.Self),
        [nameof(SceneObject.GetComponent)] = (Kind.One, Scan.Self),
        [nameof(SceneObject.GetComponentInParent)] = (Kind.One, Scan.Parents),
        [nameof(SceneObject.GetComponentInChildren)] = (Kind.One, Scan.Children),
        [nameof(SceneObject.GetComponents)] = (Kind.All, Scan.Self),
        [nameof(SceneObject.GetComponentsInChildren)] = (Kind.All, Scan.Children),
        [nameof(SceneObject.GetComponentsInParent)] = (Kind.All, Scan.Parents),
    };

    /// <summary>
    /// The first delegate accepts only the exact type SceneObject, so null or a derived type gives
    /// null; the second also accepts derived types.
    /// </summary>
    private static readonly ModuleComponentLookup s_lookup = new(
        o => o is not null && o.GetType() == typeof(SceneObject) ? (SceneObject)o : null,
        (receiver, _) => receiver as SceneObject);

    public static void Register(InterpreterDomain domain) => s_lookup.Register(domain, typeof(SceneObject), s_rows);
}
