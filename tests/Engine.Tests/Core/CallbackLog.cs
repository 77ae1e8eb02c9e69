/*
 * Behaviour tests learn the order of engine callbacks from one list shared by all Recorder
 * instances. Each callback appends an entry as it arrives, so the list gives the order across
 * objects; tests clear it between steps.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Records the callbacks its behaviours receive, as "name:Callback".</summary>
public static class CallbackLog
{
    public static readonly List<string> Entries = new();

    public static void Clear() => Entries.Clear();
}

/// <summary>A behaviour that writes every callback to <see cref="CallbackLog"/>.</summary>
public class Recorder : Behaviour
{
    public string Label = "";
    /// <summary>
    /// Runs after the frame entry is written, so whatever it creates is logged later, and an
    /// exception it throws does not lose the entry.
    /// </summary>
    public Action<Recorder>? OnFrameAction;

    /// <summary>
    /// Worked out anew for each entry, so a label set after AddComponent does not alter entries
    /// already written. Without a label the object's name is used.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : SceneObject.Name;

    protected override void OnCreated() => CallbackLog.Entries.Add($"{Id}:Created");
    protected override void OnEnabled() => CallbackLog.Entries.Add($"{Id}:Enabled");
    protected override void OnStarted() => CallbackLog.Entries.Add($"{Id}:Started");
    protected override void OnFixedStep() => CallbackLog.Entries.Add($"{Id}:Fixed");

    protected override void OnFrame()
    {
        CallbackLog.Entries.Add($"{Id}:Frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => CallbackLog.Entries.Add($"{Id}:Late");
    protected override void OnDisabled() => CallbackLog.Entries.Add($"{Id}:Disabled");
    protected override void OnDestroyed() => CallbackLog.Entries.Add($"{Id}:Destroyed");
    protected override void OnPauseChanged(bool paused) => CallbackLog.Entries.Add($"{Id}:Pause={paused}");
    protected override void OnFocusChanged(bool focused) => CallbackLog.Entries.Add($"{Id}:Focus={focused}");
    protected override void OnQuitting() => CallbackLog.Entries.Add($"{Id}:Quit");
}
