/*
 * Records each address it is given, then answers with the result chosen at construction.
 */
using Velkor.Engine.Application;

namespace Velkor.Engine.Tests.Application;

internal sealed class RecordingOpener(bool result = true) : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri url)
    {
        Opened.Add(url);
        return result;
    }
}
