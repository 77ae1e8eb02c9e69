using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>A script of timed input events played into the frames, so a whole game can be driven without a
/// person. One event per line: <c>WHEN EVENT ARGS</c>; "#" starts a comment.</summary>
/// <remarks>
/// WHEN is a frame number (<c>30</c>) or seconds of unscaled time since start-up (<c>1.5s</c>). Events:
/// <c>down X Y</c>, <c>move X Y</c>, <c>up</c>, <c>click X Y</c> (down now, up the next frame),
/// <c>key K</c> (press now, release the next frame), <c>keydown K</c>, <c>keyup K</c>, <c>type TEXT</c>,
/// <c>pause</c>, <c>resume</c>, <c>unfocus</c>, <c>focus</c>, <c>screenshot FILE</c>, <c>quit</c>.
/// X and Y are pixels from the top left corner of the screen, as read off a screenshot. Key names are those
/// of <see cref="KeyCode"/>.
/// </remarks>
public sealed class InputScript
{
    private readonly List<ScriptEvent> _events;
    private int _played;
    private readonly List<Action<GameEngine>> _nextFrame = new();

    private InputScript(List<ScriptEvent> events) => _events = events;

    /// <summary>True when every event has been played.</summary>
    public bool Finished => _played >= _events.Count && _nextFrame.Count == 0;

    /// <summary>Number of events in the script.</summary>
    public int Count => _events.Count;

    /// <summary>Reads a script file; throws <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads script text; <paramref name="origin"/> names it in errors.</summary>
    public static InputScript Parse(string text, string origin = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string where = $"{origin}:{i + 1}";
            if (parts.Length < 2) throw new FormatException($"{where}: expected 'WHEN EVENT ...'");
            var ev = new ScriptEvent { Line = where, Kind = parts[1].ToLowerInvariant(), Args = parts[2..] };
            var when = parts[0];
            if (when.EndsWith('s'))
            {
                if (!double.TryParse(when[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0)
                    throw new FormatException($"{where}: bad time '{when}'");
                ev.Seconds = s;
            }
            else if (!long.TryParse(when, NumberStyles.Integer, CultureInfo.InvariantCulture, out ev.Frame) || ev.Frame < 0)
            {
                throw new FormatException($"{where}: bad frame number '{when}'");
            }
            Check(ev);
            events.Add(ev);
        }
        return new InputScript(events);
    }

    private static void Check(ScriptEvent ev)
    {
        int need = ev.Kind switch
        {
            "down" or "move" or "click" => 2,
            "key" or "keydown" or "keyup" or "type" or "screenshot" => 1,
            "up" or "pause" or "resume" or "unfocus" or "focus" or "quit" => 0,
            _ => throw new FormatException($"{ev.Line}: unknown event '{ev.Kind}'"),
        };
        if (ev.Args.Length < need) throw new FormatException($"{ev.Line}: '{ev.Kind}' needs {need} argument(s)");
        if (need == 2)
        {
            if (!float.TryParse(ev.Args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) ||
                !float.TryParse(ev.Args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"{ev.Line}: '{ev.Kind}' needs two numbers");
        }
        if (ev.Kind is "key" or "keydown" or "keyup" && !Enum.TryParse<KeyCode>(ev.Args[0], true, out _))
            throw new FormatException($"{ev.Line}: unknown key '{ev.Args[0]}'");
    }

    /// <summary>Plays the events that are due in the current frame into the engine's input state.</summary>
    public void Apply(GameEngine engine)
    {
        if (_nextFrame.Count > 0)
        {
            var pending = _nextFrame.ToArray();
            _nextFrame.Clear();
            foreach (var a in pending) a(engine);
        }
        // Every due event plays once, in file order, whatever the order of their times.
        if (_played >= _events.Count) return;
        foreach (var ev in _events)
        {
            if (ev.Done || !ev.IsDue(engine.Time.FrameCount, engine.Time.UnscaledElapsed)) continue;
            ev.Done = true;
            _played++;
            Play(ev, engine);
        }
    }

    private void Play(ScriptEvent ev, GameEngine engine)
    {
        var input = engine.InputState;
        switch (ev.Kind)
        {
            case "down":
                input.MovePointer(ToScreen(ev, engine));
                input.SetPointer(true);
                break;
            case "move":
                input.MovePointer(ToScreen(ev, engine));
                break;
            case "up":
                input.SetPointer(false);
                break;
            case "click":
                input.MovePointer(ToScreen(ev, engine));
                input.SetPointer(true);
                _nextFrame.Add(e => e.InputState.SetPointer(false));
                break;
            case "key":
            {
                var k = Enum.Parse<KeyCode>(ev.Args[0], true);
                input.SetKey(k, true);
                _nextFrame.Add(e => e.InputState.SetKey(k, false));
                break;
            }
            case "keydown": input.SetKey(Enum.Parse<KeyCode>(ev.Args[0], true), true); break;
            case "keyup": input.SetKey(Enum.Parse<KeyCode>(ev.Args[0], true), false); break;
            case "type": foreach (var c in string.Join(' ', ev.Args)) input.Type(c); break;
            case "pause": SetHeadless(engine, b => b.IsPaused = true); break;
            case "resume": SetHeadless(engine, b => b.IsPaused = false); break;
            case "unfocus": SetHeadless(engine, b => b.IsFocused = false); break;
            case "focus": SetHeadless(engine, b => b.IsFocused = true); break;
            case "screenshot": engine.ScreenshotRequest = ev.Args[0]; break;
            case "quit": engine.Quit(); break;
        }
    }

    private static void SetHeadless(GameEngine engine, Action<HeadlessBackend> set)
    {
        if (engine.Backend is HeadlessBackend h) set(h);
        else EngineLog.Warning("Scripted pause and focus events act only on the headless back end.");
    }

    private static Vector2 ToScreen(ScriptEvent ev, GameEngine engine)
    {
        float x = float.Parse(ev.Args[0], CultureInfo.InvariantCulture);
        float y = float.Parse(ev.Args[1], CultureInfo.InvariantCulture);
        return new Vector2(x, engine.Backend.ScreenHeight - y);
    }

    private sealed class ScriptEvent
    {
        public string Line = "";
        public string Kind = "";
        public string[] Args = [];
        public long Frame = -1;
        public double Seconds = -1;

        public bool Done;
        public bool IsDue(long frame, double seconds) => Frame >= 0 ? frame >= Frame : seconds >= Seconds;
    }
}
