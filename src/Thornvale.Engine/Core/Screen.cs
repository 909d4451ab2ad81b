namespace Thornvale.Engine;

/// <summary>The drawing surface's size in pixels, and whether the player has it in front of them.</summary>
public sealed class Screen(int width, int height)
{
    private bool? pendingFocus;

    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public bool FullScreen { get; set; }

    /// <summary>The window has the input focus and is not minimised (what a phone calls "in the foreground").</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>Raised at the start of the frame after the window lost (false) or regained (true) the focus, or was
    /// minimised or restored.</summary>
    public event Action<bool>? focusChanged;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>The host reports the window's state; a change is announced with the next frame, so the listeners
    /// run inside the frame loop like everything else. Reporting the same state again does nothing.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == (pendingFocus ?? Focused)) return;
        pendingFocus = focused;
    }

    internal void DeliverFocus()
    {
        if (pendingFocus is not { } focused) return;
        pendingFocus = null;
        if (focused == Focused) return;
        Focused = focused;
        if (focusChanged is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(focused);
            }
            catch (Exception e)
            {
                Log.Write("a listener of focusChanged failed (" + handler.Method.DeclaringType?.Name + "." + handler.Method.Name + "): " + e.GetType().Name);
            }
        }
    }
}
