namespace Orchardly.Desktop;

/// <summary>
/// Turns the mouse button as the window library reports it once a frame, plus the button's own
/// event stream from the window system where there is one, into the presses and releases the
/// pointer is fed, so that no click is lost.
///
/// The window library keeps only the button's state at each poll: a press and its release that
/// arrive between two polls (a quick click, a touchpad tap) leave it up as before and are gone.
/// The window system's stream still holds both, in order. The library's state leads: every
/// change it shows is fed once, and the stream's copy of that change is dropped. A press and a
/// release (or a release and a press) that the stream shows and the state never did are the
/// lost pair, and are fed both. A single stream event the state never catches up with (a press
/// on another window) is dropped after a few frames.
/// </summary>
public sealed class ButtonFeed
{
    /// <summary>How many frames a lone stream event waits for the library's state to show it.</summary>
    public const int StaleFrames = 3;

    readonly List<(bool down, int frame)> stream = new();
    int frame;

    /// <summary>Whether the pointer was last told the button is down.</summary>
    public bool fedDown { get; private set; }

    /// <summary>
    /// One frame. <paramref name="libraryDown"/> is the button as the window library has it now;
    /// <paramref name="streamEvents"/> are the window system's button events since the last frame,
    /// oldest first (true for a press). The presses (true) and releases (false) to feed, in order,
    /// are added to <paramref name="feed"/>.
    /// </summary>
    public void Step(bool libraryDown, IEnumerable<bool> streamEvents, List<bool> feed)
    {
        frame++;
        foreach (var e in streamEvents) stream.Add((e, frame));

        if (libraryDown != fedDown)
        {
            // The library saw this change; its copy in the stream (and anything stale before it) goes.
            int k = stream.FindIndex(s => s.down == libraryDown);
            if (k >= 0) stream.RemoveRange(0, k + 1);
            Feed(libraryDown, feed);
        }

        while (true)
        {
            DropStale();
            if (stream.Count >= 2 && stream[0].down != fedDown && stream[1].down == fedDown)
            {
                // A press and release (or release and press) between two polls: the library missed both.
                Feed(stream[0].down, feed);
                Feed(stream[1].down, feed);
                stream.RemoveRange(0, 2);
                continue;
            }
            break;
        }

        if (stream.Count > 0 && frame - stream[0].frame >= StaleFrames) stream.RemoveAt(0);
    }

    // A stream event that repeats the state already fed tells nothing new.
    void DropStale()
    {
        while (stream.Count > 0 && stream[0].down == fedDown) stream.RemoveAt(0);
    }

    void Feed(bool down, List<bool> feed)
    {
        feed.Add(down);
        fedDown = down;
    }
}
