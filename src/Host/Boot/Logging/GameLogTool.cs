using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.DebugGui;
using Engine.Rendering;

namespace GameInit.Framework;

/// <summary>The on-screen debug console: one entry per distinct logged message with a repeat count, a
/// frame-rate button and, when that button is pressed, a scrolling list of the entries.</summary>
public class GameLogTool : Behaviour, IDebugGuiClient
{
    /// <summary>Entries beyond this many empty the whole map.</summary>
    internal const int MaxEntries = 300;

    private Dictionary<string, LogInfoData>? _dictLogDatas;
    private bool _blIsInited;
    private bool _isShowContent;
    private GuiStyle? guiStyle;
    private GuiStyle? guiStyleText;
    private Vector2 _scrollPos;
    private readonly float _updateInterval = 0.5f;
    private float _accum;
    private float _frames;
    private float _timeleft;
    private string _fps = "";

    /// <summary>The frame-rate text shown on the button ("FPS:" and two decimals once a window has ended).</summary>
    public string FpsText => _fps;

    /// <summary>The entries in the order their texts were first logged.</summary>
    internal IReadOnlyCollection<LogInfoData> Entries => (IReadOnlyCollection<LogInfoData>?)_dictLogDatas?.Values ?? [];

    protected override void OnEnabled() => DebugGui.Register(this);

    protected override void OnDisabled() => DebugGui.Unregister(this);

    protected override void OnStarted() => Init();

    private void Init()
    {
        if (_blIsInited) return;
        _blIsInited = true;
        Logger.EnableLog = true;
        _dictLogDatas = new Dictionary<string, LogInfoData>();
        EngineLog.MessageLogged += OnLogMessage;
        _timeleft = _updateInterval;
    }

    private void OnLogMessage(string text, string stackTrace, LogKind kind)
    {
        var map = _dictLogDatas!;
        if (map.Count > MaxEntries) map.Clear();
        string entry = kind == LogKind.Error ? text + "\n" + stackTrace : text;
        string key = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", kind, entry);
        if (map.TryGetValue(key, out var data)) data.m_logCount++;
        else map.Add(key, new LogInfoData(key, kind));
    }

    protected override void OnFrame()
    {
        // Unscaled frame time, so a time scale of 0 neither stops the window nor divides by zero.
        float dt = Time.UnscaledDeltaTime;
        _timeleft -= dt;
        if (dt > 0)
        {
            _accum += 1f / dt;
            _frames++;
        }
        if (_timeleft <= 0)
        {
            _fps = "FPS:" + (_frames > 0 ? _accum / _frames : 0f).ToString("F2", CultureInfo.CurrentCulture);
            _accum = 0;
            _frames = 0;
            _timeleft = _updateInterval;
        }
    }

    public void OnDebugGui()
    {
        if (guiStyle is null)
        {
            guiStyle = new GuiStyle(DebugGui.Skin.Button) { FontSize = 20 };
            guiStyleText = new GuiStyle(DebugGui.Skin.Label) { FontSize = 20 };
        }
        Init();
        if (_isShowContent) DrawEntries();
        if (DebugGui.Button(new Rect(5, 150, 150, 60), _fps, guiStyle)) _isShowContent = !_isShowContent;
    }

    private void DrawEntries()
    {
        DebugGui.BeginArea(new Rect(0, 150, Screen.Width * 0.8f, Screen.Height * 0.8f));
        _scrollPos = DebugGui.BeginScrollView(_scrollPos);
        foreach (var data in _dictLogDatas!.Values.ToArray())
        {
            DebugGui.Color = data.m_logType switch
            {
                LogKind.Error or LogKind.Exception => Color.Red,
                LogKind.Warning => Color.White,
                LogKind.Log => Color.Black,
                _ => Color.Grey,
            };
            if (data.m_logType is LogKind.Error or LogKind.Exception)
                DebugGui.Label(data.m_logText + "------" + data.m_logText, guiStyleText);
            DebugGui.Label(data.m_logText + " --- Count:" + data.m_logCount.ToString(CultureInfo.InvariantCulture), guiStyleText);
        }
        DebugGui.Color = Color.White;
        if (DebugGui.Button("clear")) _dictLogDatas.Clear();
        DebugGui.EndScrollView();
        DebugGui.EndArea();
    }

    /// <summary>One console entry.</summary>
    public sealed class LogInfoData(string text, LogKind kind)
    {
        public LogKind m_logType = kind;
        public string m_logText = text;
        public int m_logCount;
    }
}
