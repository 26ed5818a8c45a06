/*
 * Checks which profile names are accepted, where a profile's files are placed, and how the base
 * data folder is chosen. Names become folder names, so the refused list includes path separators,
 * dots and absolute paths that could lead out of the profiles folder.
 */
using Velkor.Engine.Storage;

namespace Velkor.Engine.Tests.Storage;

public sealed class ProfilePathsTests
{
    /// <summary>
    /// The last name has 32 characters, the longest allowed; the refused list has the same name
    /// with one more.
    /// </summary>
    [Theory]
    [InlineData("default")]
    [InlineData("a")]
    [InlineData("Player-2_test")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    public void ValidNamesAreAccepted(string name)
    {
        var paths = new ProfilePaths(name, "/data");

        Assert.Equal(name, paths.Profile);
        Assert.Equal(Path.Combine("/data", "velkor", "profiles", name), paths.Folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/abs")]
    [InlineData("~")]
    [InlineData("a b")]
    [InlineData("a.b")]
    [InlineData("tab\t")]
    [InlineData("nul\0")]
    [InlineData("café")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456")]
    [InlineData(null)]
    public void OtherNamesAreRefused(string? name)
    {
        Assert.False(ProfilePaths.IsValidProfileName(name));
        // ThrowsAny also accepts subclasses such as ArgumentNullException, so the null case can
        // share this check.
        Assert.ThrowsAny<ArgumentException>(() => new ProfilePaths(name!, "/data"));
    }

    [Fact]
    public void FilesLiveInsideTheProfileFolder()
    {
        var paths = new ProfilePaths(dataHome: "/data");

        Assert.Equal("default", paths.Profile);
        Assert.Equal("/data/velkor/profiles/default/prefs.json", paths.StoreFile);
        Assert.Equal("/data/velkor/profiles/default/velkor.log", paths.LogFile);
        Assert.Equal("/data/velkor/profiles/default/cache", paths.CacheFolder);
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/data")]
    [InlineData("", "/home/u/.local/share")]
    [InlineData(null, "/home/u/.local/share")]
    [InlineData("relative/data", "/home/u/.local/share")]
    public void TheDataHomeFollowsXdg(string? xdgDataHome, string expected)
    {
        // The variable lookup is passed in, so the test never depends on the real environment. An
        // unset, empty or relative value falls back to .local/share under the home folder.
        var home = ProfilePaths.ResolveDataHome(
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/u");

        Assert.Equal(expected, home);
    }
}
