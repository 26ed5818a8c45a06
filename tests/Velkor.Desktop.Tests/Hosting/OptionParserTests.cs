/*
 * Feeds argument arrays to OptionParser.Parse and checks which of three outcomes comes back:
 * options, a help request or an error text. The accepting tests unwrap Options with the
 * null-forgiving operator, so a refused command line stops them with a NullReferenceException at
 * the first property read. The bad command lines check the opposite: no options, and an error that
 * names the problem. The tests share no state.
 */
using Velkor.Desktop.Hosting;

namespace Velkor.Desktop.Tests.Hosting;

public class OptionParserTests
{
    [Fact]
    public void No_arguments_give_a_1280x720_window_on_the_default_profile_and_scene()
    {
        var options = OptionParser.Parse([]).Options!;

        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("default", options.Profile);
        Assert.False(options.Headless);
        // Null stands for an option that was not given, so code that uses Frames or the settings
        // below must handle its absence.
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.Scene);
        Assert.Null(options.Server);
        Assert.Null(options.ConfigAddress);
    }

    [Fact]
    public void Every_option_is_read_in_any_order()
    {
        // --screenshot is accepted because --frames comes with it, and --headless is left out
        // because it refuses a screenshot. The capital .PNG shows that the ending is compared
        // without regard to case.
        var options = OptionParser.Parse(
            ["--scene", "render-check", "--frames", "30", "--window", "640x360", "--screenshot", "/tmp/a/shot.PNG", "--profile", "Tester_2"]).Options!;

        Assert.Equal((640, 360), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("Tester_2", options.Profile);
        Assert.Equal(30, options.Frames);
        Assert.Equal("/tmp/a/shot.PNG", options.ScreenshotPath);
        Assert.Equal("render-check", options.Scene);
    }

    [Fact]
    public void Headless_runs_take_a_frame_count()
    {
        var options = OptionParser.Parse(["--headless", "--frames", "5"]).Options!;

        Assert.True(options.Headless);
        Assert.Equal(5, options.Frames);
    }

    /// <summary>
    /// Ports 1 and 65535 are the ends of the accepted range; 0 and 65536 are among the bad command
    /// lines below. An IPv6 host must stand in brackets, which mark where the address ends and the
    /// port begins, and they stay in the host.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:27015", "127.0.0.1", 27015)]
    [InlineData("play.velkor.example:1", "play.velkor.example", 1)]
    [InlineData("localhost:65535", "localhost", 65535)]
    [InlineData("[::1]:4000", "[::1]", 4000)]
    [InlineData("[2001:db8::7]:27015", "[2001:db8::7]", 27015)]
    public void The_server_is_a_host_and_a_port(string value, string host, int port)
    {
        var options = OptionParser.Parse(["--server", value]).Options!;

        Assert.Equal(new ServerEndpoint(host, port), options.Server);
        // ToString must give back the argument itself, so an endpoint can be passed on as text.
        Assert.Equal(value, options.Server!.ToString());
    }

    [Theory]
    [InlineData("http://127.0.0.1:27016/config")]
    [InlineData("https://config.velkor.example/live?v=2")]
    public void The_configuration_address_is_an_absolute_web_address(string value)
    {
        var options = OptionParser.Parse(["--config-url", value]).Options!;

        Assert.Equal(new Uri(value), options.ConfigAddress);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_a_request_not_an_error(string flag)
    {
        var result = OptionParser.Parse([flag]);

        Assert.True(result.HelpRequested);
        // Error is null after a normal parse too, so a caller has to look at HelpRequested to tell
        // the two apart.
        Assert.Null(result.Error);
    }

    /// <summary>
    /// The --screenshot rows separate three rules: shot.bmp comes with --frames, so only its ending
    /// is wrong; shot.png alone lacks --frames; the third has both but adds --headless. On Unix,
    /// .NET can read /config as an absolute file address, so a check for an absolute address alone
    /// would let it through; the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "window" }, "unknown option 'window'")]
    [InlineData(new[] { "--window" }, "--window needs a value")]
    [InlineData(new[] { "--window", "640" }, "--window needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "640x-360" }, "--window needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "10x10" }, "--window needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "99999x720" }, "--window needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--profile", "../escape" }, "invalid profile name '../escape'")]
    [InlineData(new[] { "--profile", "" }, "invalid profile name ''")]
    [InlineData(new[] { "--profile", "a-name-that-is-far-too-long-for-a-profile" }, "invalid profile name")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--screenshot", "shot.bmp", "--frames", "2" }, "must end in .png")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--headless", "--frames", "2", "--screenshot", "shot.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--scene", " " }, "--scene needs a scene name")]
    [InlineData(new[] { "--server" }, "--server needs a value")]
    [InlineData(new[] { "--server", "127.0.0.1" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", ":27015" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "127.0.0.1:0" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "127.0.0.1:65536" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "127.0.0.1:+80" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "127.0.0.1:27015 " }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "::1:27015" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "[::1:27015" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "[127.0.0.1]:27015" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "bad host:27015" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--server", "http://host:27015" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--config-url" }, "--config-url needs a value")]
    [InlineData(new[] { "--config-url", "/config" }, "--config-url needs an absolute http or https address")]
    [InlineData(new[] { "--config-url", "127.0.0.1:27016/config" }, "--config-url needs an absolute http or https address")]
    [InlineData(new[] { "--config-url", "ftp://127.0.0.1/config" }, "--config-url needs an absolute http or https address")]
    [InlineData(new[] { "--config-url", "file:///etc/passwd" }, "--config-url needs an absolute http or https address")]
    [InlineData(new[] { "--config-url", "http:/127.0.0.1/config" }, "--config-url needs an absolute http or https address")]
    public void Bad_command_lines_are_reported_with_what_is_wrong(string[] args, string expected)
    {
        var result = OptionParser.Parse(args);

        Assert.Null(result.Options);
        Assert.False(result.HelpRequested);
        // Contains is used because several rows give only the start or a middle piece of the
        // message.
        Assert.Contains(expected, result.Error);
    }
}
