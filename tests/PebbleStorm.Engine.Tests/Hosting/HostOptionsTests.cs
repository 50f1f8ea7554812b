/*
 * Checks how HostOptions.Parse turns command line arguments into options: the value each switch
 * yields, the defaults when none is given, and the message of the HostOptionsException thrown for
 * bad input.
 */
using PebbleStorm.Engine.Hosting;

namespace PebbleStorm.Engine.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void Reads_every_switch()
    {
        // Several values are chosen to show how they are tidied. "-7" is a value although it
        // starts with a dash, "Never-Ready" is matched without regard to case, the blanks around
        // the server and gallery names are trimmed, and the address loses its last slash.
        var o = HostOptions.Parse(new[]
        {
            "--data-dir", "d", "--seed", "-7", "--fixed-dt", "0.016", "--frames", "600", "--script", "s.txt",
            "--record", "r.txt", "--screenshot", "p.png", "--dump", "t.txt", "--headless", "--lang", "ChineseSimplified",
            "--ads", "Never-Ready", "--cdn", "http://10.0.0.2:8080/pebble/", "--server", " 192.168.1.10 ", "--port", "24600",
            "--lan", "ping", "--gallery", " ShopPanel ", "--scene2d", "Demo/BrickParade",
        });
        Assert.Equal("d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(0.016f, o.FixedDt);
        Assert.Equal(600, o.Frames);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal("r.txt", o.RecordPath);
        Assert.Equal("p.png", o.ScreenshotPath);
        Assert.Equal("t.txt", o.DumpPath);
        Assert.True(o.Headless);
        Assert.Equal("ChineseSimplified", o.Lang);
        Assert.Equal(PebbleStorm.Engine.Platform.Adverts.AdvertMode.NeverReady, o.Ads);
        Assert.Equal("http://10.0.0.2:8080/pebble", o.Cdn);   // the trailing "/" goes: paths are joined with "/"
        Assert.Equal(("192.168.1.10", 24600, "ping"), (o.Server, o.Port, o.Lan));
        Assert.Equal("ShopPanel", o.Gallery);
        Assert.Equal("Demo/BrickParade", o.Scene2D);
    }

    [Fact]
    public void No_switches_mean_a_window_and_no_automation()
    {
        // Null means that a switch was not given, which keeps it apart from a real value such as
        // seed 0.
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.False(o.Headless);
        Assert.Null(o.Seed);
        Assert.Null(o.FixedDt);
        Assert.Null(o.Frames);
        Assert.Null(o.ScriptPath);
    }

    /// <summary>
    /// Each row gives a part of the expected message first and the arguments after it. A switch is
    /// never taken as the value of the one before it, so "--frames --headless" lacks a value.
    /// Numbers are read the same way in every culture, so "1,5" is refused, and a port may not
    /// carry a sign. The rows for 0 and 65536 sit just outside the allowed ports. A scene path must
    /// be relative, without "." or ".." steps, and a record may not replace the script it is made
    /// from.
    /// </summary>
    [Theory]
    [InlineData("Unknown switch \"--fast\"", "--fast")]
    [InlineData("Unexpected argument \"frames\"", "frames")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "1.5")]
    [InlineData("--seed needs a whole number", "--seed", "abc")]
    [InlineData("--fixed-dt needs a number", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs a number", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt needs a number", "--fixed-dt", "1,5")]
    [InlineData("--dump is given twice", "--dump", "a", "--dump", "b")]
    [InlineData("--record must not overwrite", "--script", "same.txt", "--record", "same.txt")]
    [InlineData("--lang needs a language name", "--lang", " ")]
    [InlineData("--gallery needs the name of a panel or widget", "--gallery", " ")]
    [InlineData("--gallery needs a value", "--gallery")]
    [InlineData("--cdn needs an http or https address", "--cdn", "ftp://host/base")]
    [InlineData("--cdn needs an http or https address", "--cdn", "host:8080/base")]
    [InlineData("--cdn needs an http or https address", "--cdn", "http://host/base?x=1")]
    [InlineData("--cdn needs an http or https address", "--cdn", "http://user:pw@host/base")]
    [InlineData("--server needs a host name or address", "--server", "not a host")]
    [InlineData("--port needs a port from 1 to 65535, not \"0\"", "--port", "0")]
    [InlineData("--port needs a port from 1 to 65535, not \"65536\"", "--port", "65536")]
    [InlineData("--port needs a port from 1 to 65535, not \"+80\"", "--port", "+80")]
    [InlineData("--lan needs serve or ping, not \"listen\"", "--lan", "listen")]
    [InlineData("--scene2d needs a scene path", "--scene2d", "../Demo/BrickParade")]
    [InlineData("--scene2d needs a scene path", "--scene2d", "Demo/./BrickParade")]
    [InlineData("--scene2d needs a scene path", "--scene2d", "/Demo/BrickParade")]
    [InlineData("--scene2d needs a scene path", "--scene2d", "Demo\\..\\x")]
    [InlineData("--scene2d needs a scene path", "--scene2d", "C:/Demo")]
    [InlineData("--ads needs one of normal, always-ready, never-ready, always-skipped, always-failed, not \"sometimes\"", "--ads", "sometimes")]
    public void A_bad_switch_is_refused_with_a_clear_message(string message, params string[] args)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        // Only a part is compared, so the wording around it can change without breaking the rows.
        Assert.Contains(message, e.Message);
    }
}
