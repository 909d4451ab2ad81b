using System.Globalization;

namespace Thornvale.Engine.Desktop;

/// <summary>The process's resident memory as the kernel counts it (Linux: /proc/self/status); zeros elsewhere.</summary>
public readonly record struct ProcessMemory(long ResidentBytes, long PeakResidentBytes)
{
    public static ProcessMemory Read()
    {
        try
        {
            if (!File.Exists("/proc/self/status")) return default;
            return Parse(File.ReadLines("/proc/self/status"));
        }
        catch (IOException)
        {
            return default;
        }
    }

    /// <summary>Reads VmRSS and VmHWM (kB) from the lines of a status file.</summary>
    public static ProcessMemory Parse(IEnumerable<string> lines)
    {
        long rss = 0, hwm = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
        }
        return new ProcessMemory(rss, hwm);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : 0;
    }
}
