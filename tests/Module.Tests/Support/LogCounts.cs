using Host.Tests.Support;

namespace Module.Tests.Support;

public static class LogCounts
{
    /// <summary>How many captured messages hold the fragment.</summary>
    public static int Count(this LogCapture log, string fragment) =>
        log.Messages.Count(m => m.Text.Contains(fragment, StringComparison.Ordinal));
}
