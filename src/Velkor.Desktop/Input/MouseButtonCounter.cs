using Raylib_cs;
using Velkor.Engine.Input;
using MouseButton = Raylib_cs.MouseButton;

namespace Velkor.Desktop.Input;

/// <summary>
/// One mouse button's presses for a frame, from two sources. The window library keeps only a
/// level, so a press and release between two of its polls leave no trace there; the window
/// system's own events keep them, but come on another connection, a little before or after the
/// level shows the same click. So the level counts first, and the events add only the
/// press-and-release pairs beyond what the level has shown: never a click twice, and a click the
/// level merged away is still one click.
/// </summary>
public sealed class MouseButtonCounter(MouseButton button)
{
    private bool _wasDown;
    private long _levelPresses;
    private long _levelReleases;
    private long _eventPresses;
    private long _eventReleases;

    public ButtonSample Sample { get; private set; }

    /// <param name="down">The level now.</param>
    /// <param name="events">The window system's events since the previous frame, for every button.</param>
    /// <param name="overWindow">Whether the pointer is over the window: presses elsewhere belong to other windows.</param>
    public void Update(bool down, List<ButtonEvent> events, bool overWindow)
    {
        var presses = 0;
        if (down && !_wasDown)
        {
            _levelPresses++;
            presses = 1;
        }
        else if (!down && _wasDown) _levelReleases++;
        _wasDown = down;

        foreach (var e in events)
        {
            if (e.Button != button) continue;
            if (e.IsPress)
            {
                if (overWindow) _eventPresses++;
            }
            else if (_eventReleases < _eventPresses) _eventReleases++;
        }
        // What the level has shown is the level's, whether or not its events came.
        _eventPresses = Math.Max(_eventPresses, _levelPresses);
        _eventReleases = Math.Max(_eventReleases, _levelReleases);
        var merged = Math.Min(_eventPresses - _levelPresses, _eventReleases - _levelReleases);
        _levelPresses += merged;
        _levelReleases += merged;
        Sample = new ButtonSample(down, presses + (int)merged);
    }
}
