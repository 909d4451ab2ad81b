namespace Thornvale.Engine.Desktop;

/// <summary>Frame-time figures of a run: how long each frame's work took (input, update, drawing, presenting) and
/// the time from process start to the first frame on screen.</summary>
public sealed class FrameStats
{
    private readonly List<double> work = new(4096);
    private readonly List<double> intervals = new(4096);
    private readonly List<double> scene = new(4096);
    private readonly List<double> ui = new(4096);
    private readonly List<double> present = new(4096);

    /// <summary>Seconds from process start to the first presented frame.</summary>
    public double? ColdStartSeconds { get; internal set; }

    public int Frames => work.Count;

    internal void Add(double workSeconds, double intervalSeconds)
    {
        work.Add(workSeconds);
        if (intervalSeconds > 0) intervals.Add(intervalSeconds);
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

    private static double Percentile(List<double> values, double p)
    {
        int skip = values.Count > 20 ? 5 : 0;
        if (values.Count - skip <= 0) return 0;
        var sorted = values.Skip(skip).Order().ToArray();
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public string Summary() =>
        $"frames {Frames}: frame time median {MedianMs:F2} ms, p99 {P99Ms:F2} ms ({(MedianMs > 0 ? 1000 / MedianMs : 0):F0} fps possible, {ShownFps:F0} fps shown); " +
        $"cold start to first frame {(ColdStartSeconds is { } c ? $"{c * 1000:F0} ms" : "n/a")}; " +
        $"median 3D pass {Percentile(scene, 0.5) * 1000:F2} ms, interface {Percentile(ui, 0.5) * 1000:F2} ms, present {Percentile(present, 0.5) * 1000:F2} ms; " +
        $"{GC.CollectionCount(0)} gen-0 collections";
}
