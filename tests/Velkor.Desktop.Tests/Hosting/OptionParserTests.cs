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
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.Scene);
    }

    [Fact]
    public void Every_option_is_read_in_any_order()
    {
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

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_a_request_not_an_error(string flag)
    {
        var result = OptionParser.Parse([flag]);

        Assert.True(result.HelpRequested);
        Assert.Null(result.Error);
    }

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
    public void Bad_command_lines_are_reported_with_what_is_wrong(string[] args, string expected)
    {
        var result = OptionParser.Parse(args);

        Assert.Null(result.Options);
        Assert.False(result.HelpRequested);
        Assert.Contains(expected, result.Error);
    }
}
