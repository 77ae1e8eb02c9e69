/*
 * Pins down how EngineOptions.Parse reads command-line words and how DisplayCheck.Missing
 * describes a missing display. Parse refuses in two ways that callers can tell apart:
 * UnknownArgumentException for words it does not know, and a plain FormatException for bad values
 * of known options. The display check is given its variables and a file probe as arguments, so its
 * cases do not depend on the machine.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class EngineOptionsTests
{
    [Theory]
    [InlineData("unknown option --frame", "--frame", "5")]
    [InlineData("unknown option -x", "-x")]
    [InlineData("unexpected argument 'play'", "--headless", "play")]
    public void WordsThatAreNoOption_AreRefused(string message, params string[] args)
    {
        var e = Assert.Throws<UnknownArgumentException>(() => EngineOptions.Parse(args));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// 8193 is one more than the width of 8192 accepted in KnownOptions_AreRead, "+540" shows that
    /// a sign is refused, and the last case that a following option is not taken as the value.
    /// </summary>
    [Theory]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "8193x64")]
    [InlineData("--size", "63x100")]
    [InlineData("--size", "+540x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "--headless")]
    public void WrongValues_OfKnownOptions_AreRefused(string flag, string value)
    {
        var e = Assert.Throws<FormatException>(() => EngineOptions.Parse([flag, value]));
        Assert.IsNotType<UnknownArgumentException>(e);
        Assert.StartsWith(flag, e.Message);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Help_IsAskedFor_EvenBesideOptionsThatWouldNeedOthers(string flag)
    {
        Assert.True(EngineOptions.Parse(["--screenshot", "x.png", flag]).Help);
    }

    [Fact]
    public void KnownOptions_AreRead()
    {
        var o = EngineOptions.Parse(["--headless", "--frames", "5", "--size", "8192x64", "--bench", "--offline", "--scene", "UiShowcase"]);
        Assert.True(o.Headless && o.Bench && o.Offline && !o.Help);
        Assert.Equal(5, o.Frames);
        Assert.Equal((8192, 64), (o.Width, o.Height));
        Assert.Equal("UiShowcase", o.FirstScene);
    }

    [Theory]
    [InlineData(null, null, false, "No display (DISPLAY is not set)")]
    [InlineData("", null, false, "No display (DISPLAY is not set)")]
    [InlineData(":99", null, false, "No display: nothing serves DISPLAY :99 (/tmp/.X11-unix/X99 is missing)")]
    [InlineData(":99.0", null, true, null)]
    [InlineData(":x", null, true, "No display: DISPLAY ':x' is not a display name")]
    [InlineData("remote:0", null, false, null)]
    [InlineData(null, "wayland-0", false, null)]
    public void TheDisplayCheck_NamesWhatIsMissing(string? display, string? wayland, bool socketExists, string? expected)
    {
        // The probe knows one path, so ":99.0" passes only if the ".0" is dropped before the path
        // is built.
        Assert.Equal(expected, DisplayCheck.Missing(display, wayland, path => socketExists && path == "/tmp/.X11-unix/X99"));
    }
}
