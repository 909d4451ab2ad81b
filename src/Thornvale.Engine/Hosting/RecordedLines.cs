using System.Collections;

namespace Thornvale.Engine;

/// <summary>The log lines a headless host recorded. Lines of no world (background work of any test in the
/// process) may arrive from other threads at any moment, so every read works on a copy taken under the lock.</summary>
public sealed class RecordedLines : IReadOnlyList<string>
{
    private readonly List<string> lines = [];

    public int Count
    {
        get
        {
            lock (lines) return lines.Count;
        }
    }

    public string this[int index]
    {
        get
        {
            lock (lines) return lines[index];
        }
    }

    public void Add(string line)
    {
        lock (lines) lines.Add(line);
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public IEnumerator<string> GetEnumerator()
    {
        string[] copy;
        lock (lines) copy = [.. lines];
        return ((IEnumerable<string>)copy).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
