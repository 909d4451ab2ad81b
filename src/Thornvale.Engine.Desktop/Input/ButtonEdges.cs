namespace Thornvale.Engine.Desktop;

/// <summary>The presses and releases of one button, seen over several polls, handed to the world in order: a press
/// and its release may reach it in one frame (a quick click), but a release followed by a new press waits, and so
/// does a second click, so every edge arrives and none arrives out of order.</summary>
internal sealed class ButtonEdges
{
    private readonly Queue<bool> edges = new();
    private bool down;

    public int Pending => edges.Count;

    /// <summary>The state the last poll left the button in.</summary>
    public bool IsDown => down;

    /// <summary>Records the state one poll left the button in.</summary>
    public void Observe(bool isDown)
    {
        if (isDown == down) return;
        edges.Enqueue(isDown);
        down = isDown;
    }

    /// <summary>Applies this frame's share of the edges; <paramref name="apply"/> gets true for a press.</summary>
    public void Drain(Action<bool> apply)
    {
        if (edges.Count == 0) return;
        bool first = edges.Dequeue();
        apply(first);
        if (first && edges.Count > 0 && !edges.Peek()) apply(edges.Dequeue());
    }
}
