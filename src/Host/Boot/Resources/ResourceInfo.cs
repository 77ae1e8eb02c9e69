using System.Numerics;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>The pool of instances of one template.</summary>
public class ResourceInfo : IClassPool
{
    /// <summary>Where new and idle instances are placed; never set, so they sit at the scene root.</summary>
    public static Transform? Parent;

    public int useCount;
    public EngineObject? res;
    private List<SceneObject>? _useList;
    private List<SceneObject>? _freeList;

    /// <summary>Hands out an instance: the oldest idle one, or a new inactive copy of the template.</summary>
    public SceneObject? Pop()
    {
        if (CheckNull()) return null;
        Init();
        for (int i = _useList!.Count - 1; i >= 0; i--) if (_useList[i] == null) _useList.RemoveAt(i);
        for (int i = _freeList!.Count - 1; i >= 0; i--) if (_freeList[i] == null) _freeList.RemoveAt(i);
        SceneObject go;
        if (_freeList.Count == 0)
        {
            go = SceneObject.Instantiate((SceneObject)res!);
            SetTransform(go);
        }
        else
        {
            go = _freeList[0];
            _freeList.RemoveAt(0);
        }
        _useList.Add(go);
        return go;
    }

    /// <summary>Takes an instance back: destroyed with <paramref name="isDestroyImmediate"/>, else pooled inactive.</summary>
    public void Push(SceneObject go, bool isDestroyImmediate)
    {
        if (CheckNull())
        {
            Logger.LogMagenta("这个地方有点问题，正常不应该走这个Push:" + go.Name);
            return;
        }
        Init();
        _useList!.Remove(go);
        if (isDestroyImmediate)
        {
            EngineObject.Destroy(go);
            return;
        }
        _freeList!.Add(go);
        SetTransform(go);
    }

    public void Reset()
    {
        if (_useList is not null) foreach (var go in _useList) EngineObject.Destroy(go);
        if (_freeList is not null) foreach (var go in _freeList) EngineObject.Destroy(go);
        _useList = null;
        _freeList = null;
        res = null;
        useCount = 0;
    }

    public void Init()
    {
        _useList ??= new List<SceneObject>();
        _freeList ??= new List<SceneObject>();
    }

    /// <summary>True when the template is missing or destroyed.</summary>
    public bool CheckNull() => res is not SceneObject || res == null;

    public void SetTransform(SceneObject go)
    {
        go.Transform.SetParent(Parent, false);
        go.SetActive(false);
    }

    /// <summary>Instances handed out (for tests and diagnostics).</summary>
    internal int InUse => _useList?.Count ?? 0;

    /// <summary>Idle instances (for tests and diagnostics).</summary>
    internal int Idle => _freeList?.Count ?? 0;
}
