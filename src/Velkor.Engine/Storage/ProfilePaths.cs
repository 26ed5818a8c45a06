namespace Velkor.Engine.Storage;

/// <summary>
/// Where a profile keeps its files: &lt;data home&gt;/velkor/profiles/&lt;profile&gt;, with the data
/// home taken from $XDG_DATA_HOME or ~/.local/share. Profile names are restricted to ASCII
/// letters, digits, '-' and '_' (1 to 32 characters) so a name can never reach outside its folder.
/// </summary>
public sealed class ProfilePaths
{
    public const string DefaultProfile = "default";
    public const int MaxProfileNameLength = 32;

    /// <param name="profile">The profile name; refused with <see cref="ArgumentException"/> unless valid.</param>
    /// <param name="dataHome">Replaces the user's data directory, for tests and portable installs.</param>
    public ProfilePaths(string profile = DefaultProfile, string? dataHome = null)
    {
        if (!IsValidProfileName(profile))
        {
            throw new ArgumentException(
                $"Profile name must be 1 to {MaxProfileNameLength} ASCII letters, digits, '-' or '_'.", nameof(profile));
        }
        Profile = profile;
        var home = dataHome ?? ResolveDataHome(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Folder = Path.Combine(Path.GetFullPath(home), "velkor", "profiles", profile);
    }

    public string Profile { get; }

    /// <summary>The profile's own folder.</summary>
    public string Folder { get; }

    public string StoreFile => Path.Combine(Folder, "prefs.json");

    public string LogFile => Path.Combine(Folder, "velkor.log");

    /// <summary>A folder other layers may fill with data they can fetch again.</summary>
    public string CacheFolder => Path.Combine(Folder, "cache");

    public static bool IsValidProfileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxProfileNameLength && name.All(IsProfileChar);

    /// <summary>XDG rule: $XDG_DATA_HOME when set to an absolute path, otherwise ~/.local/share.</summary>
    internal static string ResolveDataHome(Func<string, string?> environment, string userHome)
    {
        var xdg = environment("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(userHome, ".local", "share");
    }

    private static bool IsProfileChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
}
