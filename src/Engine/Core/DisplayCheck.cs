namespace Engine.Core;

/// <summary>Tells, before the window library starts, whether a window can be shown at all: the window library
/// ends the process without a word when there is no display.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display seems reachable; otherwise why not.</summary>
    public static string? Missing() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? Missing(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), File.Exists)
        : null;

    /// <summary>The check on given values (for tests): a Wayland display, or an X display whose local socket
    /// exists (a remote "host:N" display is taken as given).</summary>
    public static string? Missing(string? display, string? waylandDisplay, Func<string, bool> fileExists)
    {
        if (!string.IsNullOrEmpty(waylandDisplay)) return null;
        if (string.IsNullOrEmpty(display)) return "No display (DISPLAY is not set)";
        if (display[0] != ':') return null;
        var number = display.AsSpan(1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !int.TryParse(number, out _)) return $"No display: DISPLAY '{display}' is not a display name";
        var socket = $"/tmp/.X11-unix/X{number}";
        return fileExists(socket) ? null : $"No display: nothing serves DISPLAY {display} ({socket} is missing)";
    }
}
