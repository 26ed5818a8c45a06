using System.ComponentModel;
using System.Diagnostics;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Application;

/// <summary>
/// Opens an address in the desktop's browser through xdg-open. The address is passed as one
/// argument, never through a shell, so nothing in it is interpreted.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Warning($"Could not start xdg-open for {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
