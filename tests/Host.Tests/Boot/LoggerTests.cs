/*
 * Checks which messages Logger lets through and what text it writes, by comparing them with what
 * LogCapture collected during the test.
 */
using Engine.Core;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot;

public sealed class LoggerTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // The switch is static and outlives the test, so it is put back on for whichever test runs
        // next.
        Logger.EnableLog = true;
    }

    [Fact]
    public void WithLoggingOff_OnlyErrorsAreWritten()
    {
        Logger.EnableLog = false;
        Logger.Log("plain");
        Logger.LogWarning("warn");
        Logger.LogBlue("blue", true);
        Logger.LogError("bad");
        Assert.Equal(new[] { ("bad", LogKind.Error) }, _log.Messages);
    }

    [Fact]
    public void ColourVariants_WriteThePlainMessage_NullWritesItsText()
    {
        Logger.EnableLog = true;
        Logger.LogGreen("Game Loading... Enter", true);
        Logger.LogMagenta(42);
        Logger.Log(null);
        // The whole list is compared, so colour markup around a message would fail here, and null
        // must come out as "Null".
        Assert.Equal(new[] { ("Game Loading... Enter", LogKind.Log), ("42", LogKind.Log), ("Null", LogKind.Log) }, _log.Messages);
    }
}
