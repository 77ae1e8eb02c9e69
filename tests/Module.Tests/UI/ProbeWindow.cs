using GameHotfix.Framework;

namespace Module.Tests.UI;

/// <summary>A window over one of the bed's layouts that records its hooks. Id and layer come from the static
/// pair set just before construction, as a window class would fix them in its <see cref="InitWindowParam"/>.</summary>
public sealed class ProbeWindow : UIWindowBase
{
    [ThreadStatic] private static uint s_id;
    [ThreadStatic] private static WindowLayer s_layer;

    private ProbeWindow(string uiName) => _uiName = uiName;

    public Probe P { get; } = new();

    public static ProbeWindow Make(uint id, WindowLayer layer, string uiName)
    {
        s_id = id;
        s_layer = layer;
        return new ProbeWindow(uiName);
    }

    public override void InitWindowParam()
    {
        WindowId = s_id;
        Layer = s_layer;
    }

    public override void ParseComponent() => P.Calls.Add("parse");

    public override void RegisterEvent() => P.Register();

    public override void UnRegisterEvent() => P.Unregister();

    public override void Refresh(object[] arg) => P.Refresh(arg);
}
