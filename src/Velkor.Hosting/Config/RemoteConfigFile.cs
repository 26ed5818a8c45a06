using Velkor.RemoteConfig;

namespace Velkor.Hosting;

/// <summary>
/// The configuration document kept in a JSON file that an operator may edit while the service
/// runs. Each read looks at the file again (it is small), parses only when its text changed,
/// and falls back to the built-in defaults with one error line per distinct problem.
/// </summary>
public sealed class RemoteConfigFile(string path, Action<string> log)
{
    // A file may start with a UTF-8 byte order mark, which is not part of the document.
    private const int ByteOrderMarkBytes = 3;

    private readonly Lock _gate = new();
    private string? _lastText;
    private string? _lastProblem;
    private RemoteConfigDocument _current = DefaultRemoteConfig.Document;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public RemoteConfigDocument Read()
    {
        lock (_gate)
        {
            var text = TryReadText(out var problem);
            if (text is null)
            {
                _lastText = null;
                Fail(problem!);
                return _current;
            }
            if (text == _lastText) return _current;
            _lastText = text;
            try
            {
                _current = RemoteConfigDocument.Parse(text);
                _lastProblem = null;
            }
            catch (RemoteConfigFormatException e)
            {
                Fail("it is not a valid configuration document: " + e.Message);
            }
            return _current;
        }
    }

    private string? TryReadText(out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists)
            {
                problem = "the file does not exist";
                return null;
            }
            if (info.Length > RemoteConfigDocument.MaxDocumentBytes + ByteOrderMarkBytes)
            {
                problem = $"the file is {info.Length} bytes, more than a document may hold";
                return null;
            }
            return File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read: " + e.Message;
            return null;
        }
    }

    private void Fail(string problem)
    {
        _current = DefaultRemoteConfig.Document;
        if (problem == _lastProblem) return;
        _lastProblem = problem;
        log($"ERROR remote configuration {Path}: {problem}; serving the built-in defaults.");
    }
}
