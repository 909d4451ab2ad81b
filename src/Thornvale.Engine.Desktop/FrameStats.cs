using System.Globalization;

namespace Thornvale.Engine.Desktop;

/// <summary>Frame-time figures of a run: how long each frame's work took (input, update, drawing, presenting), the
/// time from process start to the first frame on screen, what the frames allocated and the process's peak memory.</summary>
public sealed class FrameStats
{
    // The first frames load fonts, meshes and programs: they are left out of the figures.
    private const int WARM_UP_FRAMES = 5;

    private readonly List<double> work;
    private readonly List<double> intervals;
    private readonly List<double> scene;
    private readonly List<double> ui;
    private readonly List<double> present;
    private long threadBytesAtWarm, totalBytesAtWarm, threadBytesAtEnd, totalBytesAtEnd;

    /// <param name="expectedFrames">Frames the run will have, when known: the lists are made that long at once, so
    /// that keeping the figures allocates nothing while the frames run.</param>
    public FrameStats(int? expectedFrames = null)
    {
        int capacity = Math.Max(4096, (expectedFrames ?? 0) + 1);
        work = new(capacity);
        intervals = new(capacity);
        scene = new(capacity);
        ui = new(capacity);
        present = new(capacity);
    }

    /// <summary>Seconds from process start to the first presented frame.</summary>
    public double? ColdStartSeconds { get; internal set; }

    public int Frames => work.Count;

    internal void Add(double workSeconds, double intervalSeconds)
    {
        work.Add(workSeconds);
        if (intervalSeconds > 0) intervals.Add(intervalSeconds);
        // Allocation is counted from the end of the warm-up to the end of the last frame: the frame thread's own,
        // and the whole process's (the embedded server, the art and network threads).
        long threadBytes = GC.GetAllocatedBytesForCurrentThread(), totalBytes = GC.GetTotalAllocatedBytes();
        if (work.Count == WARM_UP_FRAMES)
        {
            threadBytesAtWarm = threadBytes;
            totalBytesAtWarm = totalBytes;
        }
        threadBytesAtEnd = threadBytes;
        totalBytesAtEnd = totalBytes;
    }

    /// <summary>Time spent issuing the 3D pass, the interface pass, and presenting the frame (where a software
    /// renderer does most of its work).</summary>
    internal void AddPhases(double scenePass, double uiPass, double presenting)
    {
        scene.Add(scenePass);
        ui.Add(uiPass);
        present.Add(presenting);
    }

    /// <summary>Work time of the median frame in milliseconds (first frames excluded: they load fonts and meshes).</summary>
    public double MedianMs => Percentile(work, 0.5) * 1000;

    public double P99Ms => Percentile(work, 0.99) * 1000;

    /// <summary>Frames a second actually shown (limited by vsync or the frame cap).</summary>
    public double ShownFps => intervals.Count == 0 ? 0 : 1.0 / Percentile(intervals, 0.5);

    private int CountedFrames => Math.Max(0, Frames - WARM_UP_FRAMES);

    /// <summary>Bytes the frame thread allocated per frame after the warm-up.</summary>
    public double FrameThreadBytesPerFrame => CountedFrames == 0 ? 0 : (threadBytesAtEnd - threadBytesAtWarm) / (double)CountedFrames;

    /// <summary>Bytes the whole process allocated per frame after the warm-up.</summary>
    public double ProcessBytesPerFrame => CountedFrames == 0 ? 0 : (totalBytesAtEnd - totalBytesAtWarm) / (double)CountedFrames;

    private static double Percentile(List<double> values, double p)
    {
        int skip = values.Count > 20 ? WARM_UP_FRAMES : 0;
        if (values.Count - skip <= 0) return 0;
        var sorted = values.Skip(skip).Order().ToArray();
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public string Summary()
    {
        var memory = ProcessMemory.Read();
        var heap = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {Frames}: frame time median {MedianMs:F2} ms, p99 {P99Ms:F2} ms ({(MedianMs > 0 ? 1000 / MedianMs : 0):F0} fps possible, {ShownFps:F0} fps shown); " +
            $"cold start to first frame {(ColdStartSeconds is { } c ? $"{c * 1000:F0} ms" : "n/a")}; " +
            $"median 3D pass {Percentile(scene, 0.5) * 1000:F2} ms, interface {Percentile(ui, 0.5) * 1000:F2} ms, present {Percentile(present, 0.5) * 1000:F2} ms; " +
            $"{GC.CollectionCount(0)} gen-0 collections; allocated per frame {FrameThreadBytesPerFrame:F1} bytes on the frame thread, {ProcessBytesPerFrame:F1} in the process; " +
            $"peak resident {Mb(memory.PeakResidentBytes)} MB (now {Mb(memory.ResidentBytes)} MB), managed heap {Mb(heap.HeapSizeBytes)} MB, committed {Mb(heap.TotalCommittedBytes)} MB");
    }

    /// <summary>The same figures as one line of name=value pairs, for scripts.</summary>
    public string Figures()
    {
        var memory = ProcessMemory.Read();
        return string.Create(CultureInfo.InvariantCulture,
            $"figures: frames={Frames} median_ms={MedianMs:F2} p99_ms={P99Ms:F2} scene_ms={Percentile(scene, 0.5) * 1000:F2} ui_ms={Percentile(ui, 0.5) * 1000:F2} " +
            $"present_ms={Percentile(present, 0.5) * 1000:F2} present_p99_ms={Percentile(present, 0.99) * 1000:F2} cold_ms={(ColdStartSeconds ?? 0) * 1000:F0} " +
            $"thread_bytes_frame={FrameThreadBytesPerFrame:F1} process_bytes_frame={ProcessBytesPerFrame:F1} hwm_mb={Mb(memory.PeakResidentBytes)} " +
            $"rss_mb={Mb(memory.ResidentBytes)} heap_mb={Mb(GC.GetGCMemoryInfo().HeapSizeBytes)} gen0={GC.CollectionCount(0)}");
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
