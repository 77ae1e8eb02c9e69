using Engine.Core;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Component lookups on scene objects and transforms.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The object's <typeparamref name="T"/>; added when missing and <paramref name="ifNotAdd"/> is set.</summary>
    public static T? GetComponent<T>(this SceneObject self, bool ifNotAdd) where T : Component
    {
        var c = self.GetComponent<T>();
        if (c is null && ifNotAdd) c = self.AddComponent<T>();
        return c;
    }

    /// <summary>The same on the transform's object; null for a missing transform.</summary>
    public static T? GetComponent<T>(this Transform? self, bool ifNotAdd) where T : Component =>
        EngineObject.IsNull(self) ? null : self!.SceneObject.GetComponent<T>(ifNotAdd);

    /// <summary>The <typeparamref name="T"/> of the descendant at the slash path below <paramref name="self"/>, or null.</summary>
    public static T? Find<T>(this Transform self, string path) where T : class
    {
        var t = self.Find(path);
        return t is null ? null : t.SceneObject.GetComponent<T>();
    }

    /// <summary>The descendant at the slash path below <paramref name="self"/> when it is a UI rectangle transform, else null.</summary>
    public static RectTransform? FindRectTransform(this Transform self, string path) => self.Find(path) as RectTransform;
}
