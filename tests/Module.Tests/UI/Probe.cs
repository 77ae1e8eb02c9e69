using GameHotfix.Framework;

namespace Module.Tests.UI;

/// <summary>What a test view records of its hooks, and a global listener it holds while registered.</summary>
public sealed class Probe
{
    public const string PingEvent = "UiTestPing";

    public List<string> Calls { get; } = new();

    /// <summary>How many "UiTestPing" events reached the view.</summary>
    public int Pings { get; private set; }

    public IEnumerable<string> Refreshes => Calls.Where(c => c.StartsWith("refresh", StringComparison.Ordinal));

    public void Register()
    {
        Calls.Add("register");
        Global.AddEventListener(PingEvent, OnPing);
    }

    public void Unregister()
    {
        Calls.Add("unregister");
        Global.RemoveEventListener(PingEvent, OnPing);
    }

    public void Refresh(object[] arg) => Calls.Add("refresh(" + string.Join(",", arg) + ")");

    private void OnPing(BaseEvent e) => Pings++;
}
