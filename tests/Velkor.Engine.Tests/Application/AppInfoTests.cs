/*
 * Checks four things about AppInfo: the version it reads from an assembly, the screen size, the
 * quit flag with its event, and what happens when a quit handler throws. Each case builds its own
 * AppInfo with a RecordingOpener, so no state passes between tests. The version tests need an
 * assembly with a chosen informational version, which AssemblyWith emits in memory.
 */
using System.Reflection;
using System.Reflection.Emit;
using Velkor.Engine.Application;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Tests.Application;

public sealed class AppInfoTests
{
    [Theory]
    [InlineData("2.5.1-beta+deadbeef", "2.5.1-beta")]
    [InlineData("1.0.0+abc+def", "1.0.0")]
    [InlineData("3.4.5", "3.4.5")]
    public void TheVersionIsTheInformationalVersionWithoutItsCommit(string informational, string expected)
    {
        // The cut falls at the first plus sign, so "1.0.0+abc+def" gives "1.0.0" and not
        // "1.0.0+abc"; a pre-release suffix before it stays.
        var app = new AppInfo(AssemblyWith(informational), new RecordingOpener());

        Assert.Equal(expected, app.Version);
    }

    [Fact]
    public void AnAssemblyWithoutAVersionReportsZero()
    {
        Assert.Equal("0.0.0", new AppInfo(AssemblyWith(null), new RecordingOpener()).Version);
    }

    [Fact]
    public void TheScreenStartsAt1280By720AndFollowsTheHost()
    {
        var app = new AppInfo(opener: new RecordingOpener());
        Assert.Equal((1280, 720), (app.ScreenWidth, app.ScreenHeight));

        app.SetScreenSize(1920, 1080);

        Assert.Equal((1920, 1080), (app.ScreenWidth, app.ScreenHeight));
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    public void ANonPositiveScreenSizeIsRefused(int width, int height)
    {
        var app = new AppInfo(opener: new RecordingOpener());

        Assert.Throws<ArgumentOutOfRangeException>(() => app.SetScreenSize(width, height));
        // Read again after the throw, because a refused call must leave the starting size in
        // place.
        Assert.Equal((1280, 720), (app.ScreenWidth, app.ScreenHeight));
    }

    [Fact]
    public void QuitSetsTheFlagAndTellsTheHostOnce()
    {
        var app = new AppInfo(opener: new RecordingOpener());
        var told = 0;
        app.QuitRequested += () => told++;
        Assert.False(app.IsQuitRequested);

        app.Quit();
        // The repeated call must leave the flag set without raising the event again, so told stays
        // at 1.
        app.Quit();

        Assert.True(app.IsQuitRequested);
        Assert.Equal(1, told);
    }

    [Fact]
    public void AFailingQuitHandlerIsLoggedAndTheOthersStillRun()
    {
        var app = new AppInfo(opener: new RecordingOpener());
        var laterRan = false;
        // The throwing handler is subscribed first because handlers run in subscription order;
        // placed second, it could not show that later ones still run.
        app.QuitRequested += () => throw new InvalidOperationException("boom");
        app.QuitRequested += () => laterRan = true;
        using var cap = LogCapture.ExpectErrors();

        app.Quit();

        Assert.True(laterRan);
        var entry = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Equal("A quit handler failed", entry.Message);
    }

    private static Assembly AssemblyWith(string? informationalVersion)
    {
        var builder = AssemblyBuilder.DefineDynamicAssembly(
            new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        // With null the attribute is left out altogether, which is the case that must report
        // "0.0.0".
        if (informationalVersion is not null)
        {
            var constructor = typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!;
            builder.SetCustomAttribute(new CustomAttributeBuilder(constructor, [informationalVersion]));
        }
        return builder;
    }
}
