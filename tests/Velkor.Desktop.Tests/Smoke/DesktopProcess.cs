using System.Diagnostics;
using Velkor.Desktop.Hosting;
using Velkor.Engine.Storage;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// Runs the real desktop program as a child process with its own data folder and its own free
/// local service port, so children never meet a service of another test.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public DesktopProcess(int? servicePort = null)
    {
        DataHome = Path.Combine(Path.GetTempPath(), "velkor-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataHome);
        ServicePort = servicePort ?? FreePorts.ForLocalService();
    }

    /// <summary>Where the child keeps its profiles (its XDG data home).</summary>
    public string DataHome { get; }

    /// <summary>The child's local service port (its VELKOR_SERVICE_PORT).</summary>
    public int ServicePort { get; }

    /// <summary>Further environment variables of the child.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    public sealed record Result(int ExitCode, string Output, string Errors);

    public Result Run(params string[] args)
    {
        using var process = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("could not start the desktop program");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop program did not finish within {Timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The folder of one of the child's profiles.</summary>
    public ProfilePaths Profile(string profile) => new(profile, DataHome);

    /// <summary>
    /// Stores <paramref name="values"/> in a profile before the program opens it, as a player who
    /// has played before would have them: past the first-run screen under the given nickname.
    /// </summary>
    public void SeedReturningPlayer(string profile, string nickname = "Returning", Action<IKeyValueStore>? values = null)
    {
        using var store = new JsonFileKeyValueStore(Profile(profile).StoreFile);
        store.SetInt(LoginManager.StarterCanvasKey, 0);
        store.SetString(NicknameManager.PlayerPrefsKey, nickname);
        values?.Invoke(store);
    }

    /// <summary>Starts the program and leaves it running; the caller watches its output and ends it.</summary>
    public RunningDesktop Start(params string[] args) => new(StartInfo(args));

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataHome, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private ProcessStartInfo StartInfo(string[] args)
    {
        var program = typeof(DesktopProgram).Assembly.Location;
        var start = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment[ServicePorts.EnvironmentVariable] = ServicePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (name, value) in Environment) start.Environment[name] = value;
        return start;
    }
}
