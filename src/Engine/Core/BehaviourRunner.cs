namespace Engine.Core;

/// <summary>Keeps the live (enabled and active) behaviours in creation order and runs their callbacks.</summary>
/// <remarks>Behaviours that become live while a phase is running join after that phase; behaviours that stop
/// being live during a phase are skipped from then on.</remarks>
internal sealed class BehaviourRunner
{
    private readonly List<Behaviour?> _live = new();
    private readonly List<Behaviour> _joining = new();
    private readonly List<Behaviour> _pendingStart = new();
    private int _iterating;
    private int _holes;

    public int LiveCount => _live.Count - _holes + _joining.Count;

    public void OnAdded(Behaviour b) => Refresh(b);

    /// <summary>Brings a behaviour's callbacks in line with its enabled flag and its object's activation.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached) return;
        var so = b.SceneObject;
        if (!so.ActiveInHierarchy) { SetLive(b, false); return; }
        if (!b.Created)
        {
            b.Created = true;
            Invoke(b, static x => x.OnCreated(), "OnCreated");
            if (b.IsDestroyed || !so.ActiveInHierarchy) return;
        }
        SetLive(b, b.Enabled);
    }

    /// <summary>Refreshes every behaviour of the subtree, parents before children, components in order.</summary>
    public void RefreshSubtree(SceneObject root)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Refresh(b);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            RefreshSubtree(child.SceneObject);
            if (i < children.Count && !ReferenceEquals(children[i], child)) i--; // a callback moved the child away
        }
    }

    private void SetLive(Behaviour b, bool live)
    {
        if (b.Live == live) return;
        b.Live = live;
        if (live)
        {
            Insert(b);
            if (!b.Started) _pendingStart.Add(b);
            Invoke(b, static x => x.OnEnabled(), "OnEnabled");
        }
        else
        {
            Remove(b);
            Invoke(b, static x => x.OnDisabled(), "OnDisabled");
        }
    }

    /// <summary>Takes a behaviour out without callbacks (it is being destroyed).</summary>
    public void Forget(Behaviour b)
    {
        if (b.Live) { b.Live = false; Remove(b); }
    }

    private void Insert(Behaviour b)
    {
        if (_iterating > 0) { _joining.Add(b); return; }
        InsertSorted(b);
    }

    private void InsertSorted(Behaviour b)
    {
        int n = _live.Count;
        if (n == 0 || _live[n - 1] is { } last && last.CreationOrder < b.CreationOrder) { _live.Add(b); return; }
        Compact();
        int lo = 0, hi = _live.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_live[mid]!.CreationOrder < b.CreationOrder) lo = mid + 1; else hi = mid;
        }
        _live.Insert(lo, b);
    }

    private void Remove(Behaviour b)
    {
        int j = _joining.IndexOf(b);
        if (j >= 0) { _joining.RemoveAt(j); return; }
        int i = IndexOf(b);
        if (i < 0) return;
        _live[i] = null;
        _holes++;
        if (_iterating == 0) Compact();
    }

    private int IndexOf(Behaviour b)
    {
        // Mostly sorted with holes: binary search over non-null neighbours, then a linear fallback.
        int lo = 0, hi = _live.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int probe = mid;
            while (probe <= hi && _live[probe] is null) probe++;
            if (probe > hi) { hi = mid - 1; continue; }
            var x = _live[probe]!;
            if (ReferenceEquals(x, b)) return probe;
            if (x.CreationOrder < b.CreationOrder) lo = probe + 1; else hi = mid - 1;
        }
        return _live.IndexOf(b);
    }

    private void Compact()
    {
        if (_holes == 0) return;
        _live.RemoveAll(static x => x is null);
        _holes = 0;
    }

    private void EndIteration()
    {
        if (--_iterating > 0) return;
        Compact();
        if (_joining.Count == 0) return;
        var joining = _joining.ToArray();
        _joining.Clear();
        foreach (var b in joining) if (b.Live) InsertSorted(b);
    }

    /// <summary>Runs <see cref="Behaviour.OnStarted"/> of every live behaviour that has not started yet.</summary>
    public void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            Array.Sort(batch, static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
            foreach (var b in batch)
            {
                if (b.Started || !b.Live || b.IsDestroyed) continue;
                b.Started = true;
                Invoke(b, static x => x.OnStarted(), "OnStarted");
            }
        }
    }

    /// <summary>Calls <paramref name="callback"/> on every started live behaviour in creation order.</summary>
    public void ForEachStarted(Action<Behaviour> callback, string name)
    {
        _iterating++;
        try
        {
            int n = _live.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _live[i];
                if (b is null || !b.Live || !b.Started) continue;
                Invoke(b, callback, name);
            }
        }
        finally { EndIteration(); }
    }

    /// <summary>Calls <paramref name="callback"/> on every live behaviour in creation order, started or not.</summary>
    public void ForEachLive(Action<Behaviour> callback, string name)
    {
        _iterating++;
        try
        {
            int n = _live.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _live[i];
                if (b is null || !b.Live) continue;
                Invoke(b, callback, name);
            }
        }
        finally { EndIteration(); }
    }

    /// <summary>Runs one callback, writing any exception to the engine log.</summary>
    public static void Invoke(Behaviour b, Action<Behaviour> callback, string name)
    {
        try { callback(b); }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{b.GetType().Name}.{name} on '{b.Name}'");
        }
    }
}
