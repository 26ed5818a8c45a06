using System.Reflection;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// The programs under test, built before these tests by project references and found in their
/// projects' default output folders (recorded at build time in this assembly's metadata).
/// </summary>
internal static class BuiltPrograms
{
    public static string Server => Locate("Velkor.Server");

    public static string TestClient => Locate("Velkor.TestClient");

    public static string MatchRunner => Locate("Velkor.MatchRunner");

    private static string Locate(string program)
    {
        var path = typeof(BuiltPrograms).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == program)?.Value;
        if (path is null) throw new InvalidOperationException($"No recorded path for {program}.");
        if (!File.Exists(path)) throw new FileNotFoundException($"{program} is not built at {path}; build the solution first.", path);
        return path;
    }
}
