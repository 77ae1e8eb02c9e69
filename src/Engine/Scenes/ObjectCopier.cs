/*
 * Clones a scene object subtree in two passes. Copy first has MakeShell build the whole tree of
 * objects and components, filling a map from originals to copies, and then carries the stored
 * members over through CopyValue. The map is complete before any value is read, so a reference to
 * an object later in the subtree can still be redirected. Last, the root is placed under a parent
 * or in the active scene and construction is ended.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Deep copies of scene objects: every object and component of the subtree with its stored values;
/// references into the copied subtree are pointed at the copy.</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = MakeShell(original, null, map);
        root.Name = original.Name + "(Clone)";
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in map)
            if (from is Component fc) pairs.Add((fc, (Component)to));
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in pairs)
        {
            foreach (var m in StoredMembers.For(from.GetType()))
                m.Set(to, CopyValue(m.Get(from), map, visited));
            if (from is Behaviour fb) ((Behaviour)to).Enabled = fb.Enabled;
        }
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
            if (worldPositionStays)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
            }
        }
        else
        {
            GameEngine.Require().Scenes.ActiveScene.AddRoot(root);
        }
        // Comes after all stored values are set and the root has its place, so the refresh works
        // on a finished subtree.
        DocumentBuilder.ClearConstructing(root);
        GameEngine.Require().Behaviours.RefreshSubtree(root);
        return root;
    }

    private static SceneObject MakeShell(SceneObject original, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // Kept out of the active scene because Copy decides later whether the root gets a parent
        // or becomes a scene root.
        var so = new SceneObject(original.Name, original.Transform.GetType(), addToActiveScene: false) { Constructing = true, Layer = original.Layer };
        if (!original.ActiveSelf) so.SetActive(false);
        map[original] = so;
        map[original.Transform] = so.Transform;
        var comps = original.Components;
        // Starts at 1 because the transform was made with the object and is mapped above.
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            var c = ComponentFactory.Create(comps[i].GetType());
            so.AddBuiltComponent(c);
            map[comps[i]] = c;
        }
        if (parent is not null) so.Transform.SetParent(parent.Transform, false);
        foreach (var child in original.Transform.Children) MakeShell(child.SceneObject, so, map);
        return so;
    }

    /// <summary>
    /// References into the subtree go to the copy, while those to outside objects stay shared.
    /// Delegates become null.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        // A struct such as DateTime exposes no stored members, so rebuilding it member by member
        // would lose its content.
        if (type.IsValueType && StoredMembers.For(type).Count == 0) return value;
        // An object met twice yields one copy, so two components sharing a list share the copied
        // list too. Copies are registered before they are filled, which ends cycles.
        if (visited.TryGetValue(value, out var done)) return done;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            visited[value] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, visited), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            visited[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map, visited));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            visited[value] = copy;
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, map, visited);
            return copy;
        }
        // A class without a public parameterless constructor cannot be created here, so original
        // and copy share the instance.
        if (type.GetConstructor(Type.EmptyTypes) is null && !type.IsValueType) return value;
        var obj = Activator.CreateInstance(type)!;
        if (!type.IsValueType) visited[value] = obj;
        // A struct is boxed in obj, so the members are set on that box and not on a temporary.
        foreach (var m in StoredMembers.For(type)) m.Set(obj, CopyValue(m.Get(value), map, visited));
        return obj;
    }
}
