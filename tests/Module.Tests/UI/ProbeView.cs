using Engine.UI;
using GameHotfix.Framework;

namespace Module.Tests.UI;

/// <summary>A plain view over the bed's panel layout that records its hooks; its "Panel/Ok" button adds "ok".</summary>
public sealed class ProbeView : UIBaseView
{
    public Probe P { get; } = new();

    public Button? Ok { get; private set; }

    public override void ParseComponent()
    {
        P.Calls.Add("parse");
        Ok = Find<Button>("Panel/Ok");
    }

    public override void ParseComponentExt()
    {
        P.Calls.Add("parseExt");
        ListenButton("Panel/Ok", () => P.Calls.Add("ok"));
    }

    public override void RegisterEvent() => P.Register();

    public override void UnRegisterEvent() => P.Unregister();

    public override void Refresh(object[] arg) => P.Refresh(arg);
}
