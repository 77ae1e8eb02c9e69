/*
 * Opens one Raylib window and gives the engine its size, state, input and frame output. The
 * constructor opens the window, so the instance members that call Raylib rely on it having
 * succeeded. PollInput compares mouse and keys with the state kept from the previous call and
 * passes on only differences, while wheel movement and typed characters go through on each call.
 * BeginDraw and EndDraw bracket one frame, with a requested screenshot taken just before the frame
 * ends. Dispose closes the window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Rendering;

/// <summary>A native window drawn through Raylib: portrait, resizable, 540 × 960 by default.</summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] s_keys = BuildKeyMap();
    private bool _open;
    /// <summary>
    /// Runs parallel to s_keys: slot i holds the last polled state of the key pair at index i.
    /// </summary>
    private readonly bool[] _keysHeld = new bool[s_keys.Length];
    private System.Numerics.Vector2 _lastMouse;
    private bool _lastDown;
    /// <summary>
    /// False until the first poll has finished; that poll passes on every state, held or not, since
    /// there is nothing yet to compare with.
    /// </summary>
    private bool _polled;

    public RaylibBackend(int width = 540, int height = 960, string title = "Stormvale")
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Four-sample antialiasing only when STORMVALE_MSAA is "on": on a software renderer it costs about a third
        // of a frame of 300 items (60 frames per second or not).
        bool msaa = string.Equals(Environment.GetEnvironmentVariable("STORMVALE_MSAA"), "on", StringComparison.OrdinalIgnoreCase);
        // Raylib reads these flags while it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape as an
        // ordinary key for the engine.
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
    }

    public string Name => "window";
    public bool CanDraw => true;
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>The whole window unless set (a desktop window has no notch).</summary>
    public Rect? SafeAreaOverride { get; set; }

    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsPaused => Raylib.IsWindowMinimized();
    public bool CloseRequested => Raylib.WindowShouldClose();

    public void PollInput(InputState input)
    {
        // Only changes of the real mouse and keys are passed on, so that a scripted press or key stays held
        // until the script lets go of it, as it does headless.
        var p = Raylib.GetMousePosition();
        // Raylib counts y from the top, the engine from the bottom: in a window 960 high, a mouse
        // y of 100 becomes 860.
        if (!_polled || p != _lastMouse) input.MovePointer(new Vector2(p.X, ScreenHeight - p.Y));
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!_polled || down != _lastDown) input.SetPointer(down);
        _lastMouse = p;
        _lastDown = down;
        input.Scroll(Raylib.GetMouseWheelMove());
        for (int i = 0; i < s_keys.Length; i++)
        {
            bool held = Raylib.IsKeyDown(s_keys[i].Raylib);
            if (!_polled || held != _keysHeld[i]) input.SetKey(s_keys[i].Key, held);
            _keysHeld[i] = held;
        }
        _polled = true;
        // Raylib queues typed characters and returns 0 once the queue is empty, so one poll can
        // deliver several. A code point above 0xFFFF, such as 0x1F600, does not fit one char and
        // is dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) input.Type((char)c);
    }

    public void BeginDraw(Core.Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
    }

    public void EndDraw(string? screenshotPath)
    {
        if (screenshotPath is not null)
        {
            // Read the frame before the buffers are swapped: afterwards the back buffer is undefined.
            Rlgl.DrawRenderBatchActive();
            // Raylib collects draw calls in a batch; without the flush above, shapes still waiting
            // there would be missing from the image.
            var image = Raylib.LoadImageFromScreen();
            // GetFullPath gives even a bare file name a folder, which is created first because the
            // export does not create it.
            var dir = Path.GetDirectoryName(Path.GetFullPath(screenshotPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, screenshotPath);
            Raylib.UnloadImage(image);
            if (ok) EngineLog.Log($"Screenshot written to {screenshotPath}");
            else EngineLog.Error($"Screenshot could not be written to {screenshotPath}");
        }
        Raylib.EndDrawing();
    }

    /// <summary>Converts an engine colour to Raylib's.</summary>
    public static RlColor ToRaylib(Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        // A second call returns here, so the window is closed only once.
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // The offsets pair matching keys only while both enums number letters, digits and function
        // keys consecutively: i = 2 gives C here, and Two and F3 in the next loops.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
        });
        return list.ToArray();
    }
}
