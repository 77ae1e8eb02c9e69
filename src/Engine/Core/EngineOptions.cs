using System.Globalization;

namespace Engine.Core;

/// <summary>The executable's settings from its command line.</summary>
public sealed class EngineOptions
{
    /// <summary>Run without a window or GPU.</summary>
    public bool Headless { get; set; }

    /// <summary>Quit after this many frames, or run until closed.</summary>
    public long? Frames { get; set; }

    /// <summary>Write a PNG of the last frame here (needs the window back end and <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The writable data root, or null for the default.</summary>
    public string? DataRoot { get; set; }

    /// <summary>A script of timed input events, or null.</summary>
    public string? InputScriptPath { get; set; }

    /// <summary>The first scene, overriding the packaged settings.</summary>
    public string? FirstScene { get; set; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Window size in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>The network counts as unreachable.</summary>
    public bool Offline { get; set; }

    /// <summary>The showcase scenes run unpaced and print frame and physics times.</summary>
    public bool Bench { get; set; }

    /// <summary>Only the usage was asked for (-h, --help).</summary>
    public bool Help { get; set; }

    /// <summary>Largest window side accepted by <c>--size</c>, in pixels.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>The usage text.</summary>
    public const string Usage = """
        Options:
          --headless            run without a window (no display or GPU needed)
          --frames N            quit after N frames
          --screenshot FILE     write a PNG of the last frame (window only; needs --frames)
          --data DIR            writable data folder (default: $STORMVALE_DATA or the user's data folder)
          --input FILE          play a script of timed pointer and key events
          --scene NAME          start on this scene instead of the packaged first scene
          --size WxH            window size in pixels (default 540x960)
          --offline             treat the network as unreachable
          --bench               (showcase scenes) run unpaced and print frame and physics times
          -h, --help            print this text
        """;

    /// <summary>Reads the command line; throws <see cref="FormatException"/> with a readable message
    /// (<see cref="UnknownArgumentException"/> for a word that is no option).</summary>
    public static EngineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new EngineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--bench": o.Bench = true; break;
                case "-h" or "--help": o.Help = true; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f <= 0)
                        throw new FormatException("--frames needs a positive whole number");
                    o.Frames = f;
                    break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--data": o.DataRoot = Next(); break;
                case "--input": o.InputScriptPath = Next(); break;
                case "--scene": o.FirstScene = Next(); break;
                case "--size":
                {
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > MaxWindowSide || h > MaxWindowSide)
                        throw new FormatException($"--size needs WIDTHxHEIGHT, each from 64 to {MaxWindowSide} pixels");
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    throw new UnknownArgumentException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument '{a}' (options start with --)");
            }
        }
        if (o.Help) return o;
        if (o.ScreenshotPath is not null && o.Frames is null) throw new FormatException("--screenshot needs --frames (the picture is taken at the last frame)");
        return o;
    }
}
