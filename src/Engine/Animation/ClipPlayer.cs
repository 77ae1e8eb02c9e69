/*
 * Turns a clip's keyed curves into property writes on an object tree and its events into reflected
 * method calls. Play resolves the curves to setter delegates and applies the pose at time 0; the
 * owner then calls Advance once a frame, which moves Time, samples the curves and then fires the
 * events passed. Those events and the loop-end callback run inside Advance and may call Play or
 * Stop on this same player, so Advance compares Clip and Playing with what it started from before
 * it goes on.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Plays one clip on an object: samples its curves onto the object and its children and calls its
/// events as playback passes them.</summary>
internal sealed class ClipPlayer
{
    /// <summary>
    /// Shared by the players, hence the lock in FindMethod. A null value records that the type has
    /// no fitting method, so the search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly Transform _root;
    /// <summary>
    /// Setters per clip instance, made at its first Play and reused later. Entry i belongs to
    /// clip.Curves[i], so the curve list must keep its count and order once the clip has been
    /// played.
    /// </summary>
    private readonly Dictionary<AnimationClip, Action<Vector4>?[]> _bindings = new(ReferenceEqualityComparer.Instance);
    private Action<Vector4>?[]? _current;
    /// <summary>
    /// Time up to which events have fired, itself excluded from the next window. It restarts at -1
    /// rather than 0 so that an event at time 0 still fires.
    /// </summary>
    private float _last;

    public ClipPlayer(Transform root) => _root = root;

    public AnimationClip? Clip { get; private set; }

    public float Time { get; private set; }

    public bool Playing { get; private set; }

    public bool Loop { get; set; }

    /// <summary>
    /// Events at time 0 are not fired here but by the next Advance.
    /// </summary>
    public void Play(AnimationClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
        Time = 0f;
        _last = -1f;
        Playing = true;
        if (!_bindings.TryGetValue(clip, out _current)) _bindings[clip] = _current = Bind(clip);
        Sample(0f);
    }

    /// <summary>
    /// Clip and Time keep their values; Advance does nothing until the next Play.
    /// </summary>
    public void Stop() => Playing = false;

    /// <summary>Advances playback; <paramref name="onLoopEnd"/> is called each time the clip reaches its end. Stops
    /// early when an event or the callback plays another clip.</summary>
    public void Advance(float seconds, Action? onLoopEnd = null)
    {
        // One long step may cross the end several times. With a looping clip of 1 s at Time 0.8
        // and a step of 0.5, target is 1.3: the end is sampled, events in (0.8, 1] fire, then
        // target becomes 0.3 and events from the start up to 0.3 fire.
        if (!Playing || Clip is null) return;
        var clip = Clip;
        float duration = clip.Duration;
        float target = Time + seconds;
        while (true)
        {
            if (target < duration)
            {
                Time = target;
                Sample(Time);
                FireEvents(clip, Time);
                return;
            }
            Time = duration;
            Sample(duration);
            FireEvents(clip, duration);
            // An event may have started another clip or stopped playback; target and duration
            // would then belong to the old clip.
            if (!ReferenceEquals(Clip, clip) || !Playing) return;
            // A looping clip without length ends here too, since subtracting 0 from target would
            // never finish the loop.
            if (!Loop || duration <= 0f)
            {
                // Cleared before the callback, so that a clip started by the callback stays
                // playing.
                Playing = false;
                onLoopEnd?.Invoke();
                return;
            }
            onLoopEnd?.Invoke();
            if (!ReferenceEquals(Clip, clip) || !Playing) return;
            target -= duration;
            Time = 0f;
            _last = -1f;
        }
    }

    private void FireEvents(AnimationClip clip, float now)
    {
        float from = _last;
        // Moved on before any handler runs, because a Play inside a handler resets it and that
        // reset must survive.
        _last = now;
        foreach (var e in clip.Events)
        {
            if (e.Time <= from || e.Time > now) continue;
            Call(e);
            if (!ReferenceEquals(Clip, clip)) return;
        }
    }

    private void Sample(float t)
    {
        if (_current is null || Clip is null) return;
        var curves = Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var set = _current[i];
            if (set is null || curves[i].Keys.Count == 0) continue;
            // A setter that throws is logged once and dropped from the clip's bindings, also for
            // later plays; the other curves go on.
            try { set(Evaluate(curves[i].Keys, t)); }
            catch (Exception ex) { EngineLog.Exception(ex, $"animation '{Clip.Name}' on '{_root.Name}'"); _current[i] = null; }
        }
    }

    /// <summary>
    /// Needs at least one key, and keys in time order. Times outside the keys give the first or
    /// last value. With keys 0 at 0 s and 10 at 2 s, t = 0.5 gives f = 0.25 and the value 2.5.
    /// </summary>
    private static Vector4 Evaluate(List<Keyframe> keys, float t)
    {
        if (t <= keys[0].Time) return ToVector(keys[0].Value);
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            if (a.Step) return ToVector(a.Value);
            float span = keys[i].Time - a.Time;
            float f = span <= 0 ? 1f : (t - a.Time) / span;
            return Vector4.Lerp(ToVector(a.Value), ToVector(keys[i].Value), f);
        }
        return ToVector(keys[^1].Value);
    }

    /// <summary>
    /// Missing numbers become 0, so a colour keyed with three numbers has alpha 0.
    /// </summary>
    private static Vector4 ToVector(float[] v) => new(v.Length > 0 ? v[0] : 0, v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 0);

    private Action<Vector4>?[] Bind(AnimationClip clip)
    {
        var result = new Action<Vector4>?[clip.Curves.Count];
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var c = clip.Curves[i];
            var target = _root.Find(c.Path);
            if (target is null)
            {
                EngineLog.Warning($"Animation '{clip.Name}' on '{_root.Name}': no child '{c.Path}'.");
                // The entry stays null, which keeps later setters at their curve's index.
                continue;
            }
            result[i] = BindOne(clip, c, target);
        }
        return result;
    }

    private Action<Vector4>? BindOne(AnimationClip clip, AnimationCurve c, Transform t)
    {
        if (c.Component.Length == 0)
        {
            switch (c.Property)
            {
                case "LocalPosition": return v => t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                // Angles are blended as plain numbers before conversion, so keys of 0 and 360
                // degrees make a full turn.
                case "LocalEulerAngles": return v => t.LocalRotation = EulerMath.FromEuler(new Vector3(v.X, v.Y, v.Z));
                case "LocalScale": return v => t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                // Blended keys switch halfway: from 0 to 1 over one second, the object turns
                // active at 0.5 s.
                case "Active": return v => t.SceneObject.SetActive(v.X >= 0.5f);
            }
            EngineLog.Warning($"Animation '{clip.Name}': unknown property '{c.Property}'.");
            return null;
        }
        Component? component = null;
        foreach (var comp in t.SceneObject.Components)
            if (comp.GetType().Name == c.Component || comp.GetType().FullName == c.Component) { component = comp; break; }
        var member = component is null ? null : StoredMembers.Find(component.GetType(), c.Property);
        if (component is null || member is null)
        {
            EngineLog.Warning($"Animation '{clip.Name}': '{t.Name}' has no {c.Component}.{c.Property}.");
            return null;
        }
        var type = member.Type;
        if (type == typeof(float)) return v => member.Set(component, v.X);
        if (type == typeof(Vector2)) return v => member.Set(component, new Vector2(v.X, v.Y));
        if (type == typeof(Vector3)) return v => member.Set(component, new Vector3(v.X, v.Y, v.Z));
        if (type == typeof(Vector4)) return v => member.Set(component, v);
        if (type == typeof(Core.Color)) return v => member.Set(component, new Core.Color(v.X, v.Y, v.Z, v.W));
        if (type == typeof(bool)) return v => member.Set(component, v.X >= 0.5f);
        EngineLog.Warning($"Animation '{clip.Name}': {c.Component}.{c.Property} is a {type.Name}, which cannot be animated.");
        return null;
    }

    private void Call(AnimationEvent e)
    {
        bool found = false;
        var comps = _root.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Passes over behaviours that an earlier handler of this event may have destroyed.
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = FindMethod(b.GetType(), e.Function);
            if (m is null) continue;
            found = true;
            // Invoke wraps a handler's exception; the inner one is logged and the remaining
            // behaviours still get the event.
            try { m.Invoke(b, m.GetParameters().Length == 1 ? new object[] { e.Parameter } : null); }
            catch (TargetInvocationException ex) { EngineLog.Exception(ex.InnerException ?? ex, $"animation event {e.Function} on '{_root.Name}'"); }
        }
        if (!found) EngineLog.Warning($"Animation event '{e.Function}' on '{_root.Name}' has no receiver.");
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var known)) return known;
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? found = null;
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // A single-string overload wins at once; a parameterless one is only kept while
                // the search continues.
                if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) { found = m; break; }
                if (ps.Length == 0) found ??= m;
            }
            s_methods[(type, name)] = found;
            return found;
        }
    }
}
