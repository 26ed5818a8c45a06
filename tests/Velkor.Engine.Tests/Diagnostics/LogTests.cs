/*
 * Tests two ends of the log: captures, which follow the async flow that opened them, and a file
 * sink, which is registered on the static Log and must be removed again.
 */
using Velkor.Engine.Logging;

namespace Velkor.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public async Task A_capture_sees_only_its_own_flow_and_nested_captures_both_see_it()
    {
        using var outer = LogCapture.Start();
        Log.Warning("mine");
        // The flow passes into the task, so outer also receives this warning. The capture opened
        // inside sees just what is logged after it.
        await Task.Run(() =>
        {
            using var other = LogCapture.Start();
            Log.Warning("theirs");
            Assert.Equal(["theirs"], other.Warnings);
        });
        using (var inner = LogCapture.Start())
        {
            Log.Error("nested");
            Assert.Equal(["nested"], inner.Errors);
        }

        Assert.Equal(["mine", "theirs"], outer.Warnings);
        Assert.Equal(["nested"], outer.Errors);
    }

    [Fact]
    public void File_sink_appends_each_line_with_its_level_and_survives_being_disposed()
    {
        // A fresh directory name per run keeps old content out. The test does not create the
        // directory, so the sink has to.
        var path = Path.Combine(Path.GetTempPath(), $"velkor-log-{Guid.NewGuid():N}", "velkor.log");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        try
        {
            Log.Info("first line");
            Log.Exception(new InvalidOperationException("boom"), "it failed");
            // Disposed while still registered, so the next call reaches a closed sink.
            sink.Dispose();
            Log.Info("after dispose is dropped, not thrown");
        }
        finally
        {
            // Runs even if logging throws, so the closed sink is not left registered for other
            // tests.
            Log.RemoveSink(sink);
        }

        var text = File.ReadAllText(path);
        Assert.Contains("[Info] first line", text);
        Assert.Contains("[Exception] it failed", text);
        Assert.Contains("System.InvalidOperationException: boom", text);
        Assert.DoesNotContain("after dispose", text);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
