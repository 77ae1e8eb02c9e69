namespace Engine.Core;

/// <summary>Base of everything that lives in a scene: scene objects and their components.</summary>
/// <remarks>A destroyed object compares equal to null, so game code can test a reference it kept
/// with <c>obj == null</c> and find out that the object is gone.</remarks>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextInstanceId);

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name; a component answers with its scene object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>True when <paramref name="obj"/> is null or destroyed.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = IsNull(a), bNull = IsNull(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => !IsNull(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => IsDestroyed ? "null" : $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNull(obj)) return;
        GameEngine.Require().DestroyLater(obj!);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNull(obj)) return;
        GameEngine.Require().DestroyNow(obj!);
    }

    /// <summary>Keeps a root scene object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (IsNull(obj)) return;
        var so = obj as SceneObject ?? ((Component)obj!).SceneObject;
        GameEngine.Require().Scenes.KeepAlive(so.Transform.Root.SceneObject);
    }
}
