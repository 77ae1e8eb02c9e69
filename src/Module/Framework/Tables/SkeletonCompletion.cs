using Engine.Animation;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>One wait for a skeletal clip's first completion, or for its time-out, whichever comes first.</summary>
public class SkeletonCompletion
{
    private readonly TrackEntry? _entry;
    private Action? _action;
    private readonly Action<TrackEntry> _onComplete;

    public SkeletonCompletion(TrackEntry? entry, Action? action)
    {
        _entry = entry;
        _action = action;
        _onComplete = OnComplete;
        if (_entry != null) _entry.Complete += _onComplete;
    }

    /// <summary>True once the action ran (or there was none to run).</summary>
    public bool Done => _action == null;

    private void OnComplete(TrackEntry entry) => Finish();

    /// <summary>The time-out: runs the action when the clip did not complete first.</summary>
    public void OnTimeout(object[] param) => Finish();

    private void Finish()
    {
        if (_entry != null) _entry.Complete -= _onComplete;
        var action = _action;
        _action = null;
        if (action != null) action();
    }
}
