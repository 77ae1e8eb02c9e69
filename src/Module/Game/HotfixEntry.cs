using Engine.Core;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>The module entry: for now it writes each hook it receives to the engine log.</summary>
public class HotfixEntry : HotfixBaseEntry
{
    private long _frames;

    public override void OnCreated() => EngineLog.Log("HotfixEntry.OnCreated");

    public override void OnStarted() => EngineLog.Log("HotfixEntry.OnStarted");

    public override void OnFrame()
    {
        if (_frames++ == 0) EngineLog.Log("HotfixEntry.OnFrame (first)");
    }

    public override void OnDestroyed() => EngineLog.Log("HotfixEntry.OnDestroyed");

    public override void OnPauseChanged(bool pause) => EngineLog.Log("HotfixEntry.OnPauseChanged " + pause);

    public override void OnFocusChanged(bool focus) => EngineLog.Log("HotfixEntry.OnFocusChanged " + focus);

    public override void OnQuitting() => EngineLog.Log("HotfixEntry.OnQuitting");
}
