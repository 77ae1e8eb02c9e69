using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Storage;

namespace Engine.Core;

/// <summary>The engine log: always written to the console (stderr) and to "engine.log" in the writable root.</summary>
/// <remarks>
/// Safe to call from any thread. The log file is opened with the first message and follows
/// <see cref="FileRoots.WritableRoot"/>: opening it in a folder moves the previous "engine.log" there to
/// "engine.prev.log". Every message is then passed to <see cref="MessageLogged"/>.
/// </remarks>
public static class EngineLog
{
    /// <summary>Name of the log file in the writable root.</summary>
    public const string FileName = "engine.log";

    /// <summary>Name the previous run's log file is moved to.</summary>
    public const string PreviousFileName = "engine.prev.log";

    static readonly Lock Gate = new();
    static StreamWriter? file;
    static string? fileFolder;
    static readonly HashSet<string> RotatedFolders = [];

    [ThreadStatic]
    static bool notifying;

    /// <summary>Raised for every message (text, stack trace, kind), on the thread that logged it, after it was written.</summary>
    /// <remarks>A message logged from inside a handler is written but not passed to the handlers again; a handler that throws is reported on stderr and the others still run.</remarks>
    public static event Action<string, string, LogKind>? MessageLogged;

    /// <summary>The clock that stamps lines in the log file.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Full path of the log file currently written, or null before the first message or when it could not be opened.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
                return file is null ? null : Path.Combine(fileFolder!, FileName);
        }
    }

    /// <summary>Logs an ordinary message.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(string? message) => Write(LogKind.Log, message, MessageLogged is null ? "" : CaptureStack());

    /// <summary>Logs a warning.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string? message) => Write(LogKind.Warning, message, MessageLogged is null ? "" : CaptureStack());

    /// <summary>Logs an error.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string? message) => Write(LogKind.Error, message, CaptureStack());

    /// <summary>Logs a failed assertion when <paramref name="condition"/> is false.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string? message)
    {
        if (!condition)
            Write(LogKind.Assert, message, CaptureStack());
    }

    /// <summary>Logs a caught exception with its own stack trace (and those of inner exceptions).</summary>
    public static void Exception(Exception exception) => Exception(exception, null);

    /// <summary>Logs a caught exception and where it was caught (for example "routine of Spinner").</summary>
    public static void Exception(Exception exception, string? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var trace = new StringBuilder(exception.StackTrace);
        for (Exception? inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            trace.AppendLine().Append("---> ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message)
                .AppendLine().Append(inner.StackTrace);
        string text = $"{exception.GetType().FullName}: {exception.Message}";
        Write(LogKind.Exception, context is null ? text : $"{text} (in {context})", trace.ToString());
    }

    /// <summary>Flushes and closes the log file; the next message opens it again (without moving it aside).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            fileFolder = null;
        }
    }

    // Skips this method and the public entry point.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static string CaptureStack() => new StackTrace(2, true).ToString();

    static void Write(LogKind kind, string? message, string stackTrace)
    {
        string text = message ?? "Null";
        bool withTrace = kind is LogKind.Error or LogKind.Assert or LogKind.Exception;
        string body = withTrace && stackTrace.Length > 0 ? $"[{kind}] {text}\n{stackTrace.TrimEnd()}" : $"[{kind}] {text}";
        lock (Gate)
        {
            Console.Error.WriteLine(body);
            WriteFile(body);
        }
        Notify(text, stackTrace, kind);
    }

    static void WriteFile(string body)
    {
        string folder = FileRoots.WritableRoot;
        if (folder != fileFolder)
        {
            file?.Dispose();
            file = OpenFile(folder);
            fileFolder = folder;
        }
        if (file is null)
            return;
        try
        {
            file.Write(Clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff'Z' "));
            file.WriteLine(body);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Console.Error.WriteLine($"[Error] Engine log file stopped: {e.Message}");
            file.Dispose();
            file = null;
        }
    }

    static StreamWriter? OpenFile(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // The previous run's log is moved aside once per folder; reopening later in this run appends.
            bool firstOpen = RotatedFolders.Add(folder);
            if (firstOpen && File.Exists(path))
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, firstOpen ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            // Flushed line by line, so a killed process keeps everything it logged.
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Error] Engine log file {path} cannot be written: {e.Message}");
            return null;
        }
    }

    static void Notify(string text, string stackTrace, LogKind kind)
    {
        Action<string, string, LogKind>? handlers = MessageLogged;
        if (handlers is null || notifying)
            return;
        notifying = true;
        try
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Action<string, string, LogKind>>())
            {
                try
                {
                    handler(text, stackTrace, kind);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"[Error] Engine log handler failed: {e}");
                }
            }
        }
        finally
        {
            notifying = false;
        }
    }
}
