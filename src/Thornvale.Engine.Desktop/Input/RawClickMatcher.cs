namespace Thornvale.Engine.Desktop;

/// <summary>
/// Pairs the presses the display server reports at device level with the presses the window's own input showed.
/// Either may come first; a device press that the window never showed within <see cref="MATCH_SECONDS"/> went down
/// and up between two polls (a touchpad tap, a remote desktop's click), and is handed on as a click of its own.
/// </summary>
internal sealed class RawClickMatcher
{
    public const double MATCH_SECONDS = 0.06;

    // A window press that no device press matched is forgotten after this long (a press from a source the device
    // listener cannot see, such as a test's own input).
    public const double FORGET_SECONDS = 0.5;

    public const int MAX_WAITING = 16;

    private readonly Queue<double> devicePresses = new();
    private readonly Queue<double> windowPresses = new();

    /// <summary>The display server reported a press over this window.</summary>
    public void DevicePress(double now)
    {
        Forget(now);
        if (windowPresses.Count > 0) windowPresses.Dequeue();
        else if (devicePresses.Count < MAX_WAITING) devicePresses.Enqueue(now);
    }

    /// <summary>The window's input showed a press.</summary>
    public void WindowPress(double now)
    {
        Forget(now);
        if (devicePresses.Count > 0) devicePresses.Dequeue();
        else if (windowPresses.Count < MAX_WAITING) windowPresses.Enqueue(now);
    }

    /// <summary>How many device presses the window has missed, as of <paramref name="now"/>; each is counted once.</summary>
    public int TakeMissed(double now)
    {
        int missed = 0;
        while (devicePresses.Count > 0 && now - devicePresses.Peek() >= MATCH_SECONDS)
        {
            devicePresses.Dequeue();
            missed++;
        }
        return missed;
    }

    private void Forget(double now)
    {
        while (windowPresses.Count > 0 && now - windowPresses.Peek() > FORGET_SECONDS) windowPresses.Dequeue();
    }
}
