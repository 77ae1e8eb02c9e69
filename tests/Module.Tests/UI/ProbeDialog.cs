using GameHotfix.Framework;

namespace Module.Tests.UI;

/// <summary>A dialog over one of the bed's layouts that records its hooks; its "Panel/Ok" button closes it with the exit animation.</summary>
public sealed class ProbeDialog : AlertDialogView
{
    public ProbeDialog(string uiName)
        : base(uiName)
    {
    }

    public Probe P { get; } = new();

    public bool Visible => DisplayObject is { } go && go.ActiveInHierarchy;

    public override void ParseComponent() => P.Calls.Add("parse");

    public override void ParseComponentExt() => ListenButton("Panel/Ok", CloseAlert);

    public override void RegisterEvent() => P.Register();

    public override void UnRegisterEvent() => P.Unregister();

    public override void Refresh(object[] arg) => P.Refresh(arg);
}
