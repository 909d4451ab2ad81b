using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Runs a world without a window: frames of a chosen length, injected input, recorded sounds and log
/// lines. Every injection that needs the frame loop (taps, presses, keys, text) steps one frame per event.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? tempDir;
    private readonly Action<string> recorder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        string dir = options.ConfigDirectory ?? (tempDir = Path.Combine(Path.GetTempPath(), "thornvale-test-" + Guid.NewGuid().ToString("N")));
        World = new World(new WorldOptions { ConfigDirectory = dir, ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight });
        FrameTime = options.FrameTime;
        if (options.Seed is { } seed) World.Random.FixedSeed = seed;
        World.ThrowOnComponentErrors = options.ThrowOnComponentErrors;
        recorder = LogLines.Add;
        Log.AddSink(World, recorder);
    }

    public World World { get; }

    /// <summary>Seconds per frame when a call does not give its own.</summary>
    public float FrameTime { get; set; }

    public RecordedLines LogLines { get; } = new();

    /// <summary>Names of the clips started so far, in order.</summary>
    public List<string> Sounds => World.Audio.Started.Select(s => s.Clip).ToList();

    public void LoadScene(string name, object? plan = null) => World.LoadSceneNow(name, plan);

    public void Step(float? dt = null) => World.Step(dt ?? FrameTime);

    public void Step(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float? dt = null)
    {
        double end = World.Time.TotalTimeExact + seconds - 1e-6;
        while (World.Time.TotalTimeExact < end) Step(dt);
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if the limit of game time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds = 30f, float? dt = null)
    {
        double end = World.Time.TotalTimeExact + limitSeconds;
        while (!condition())
        {
            if (World.Time.TotalTimeExact >= end || World.QuitRequested) return false;
            Step(dt);
        }
        return true;
    }

    // ---- pointer ----

    /// <summary>The window goes to the background (false) or comes back (true), announced with the next frame.</summary>
    public void SetFocused(bool focused) => World.Screen.SetFocused(focused);

    public void MovePointer(Vector2 screen) => World.Input.SetPointer(screen);

    /// <summary>Press and release at a screen point, one frame each.</summary>
    public void TapScreen(Vector2 screen)
    {
        World.Input.SetPointer(screen);
        World.Input.SetPointerButton(true);
        Step();
        World.Input.SetPointerButton(false);
        Step();
    }

    /// <summary>Taps a 3D object: through the main camera when the object's collider is what the ray hits at its
    /// centre, else delivered straight to its tap handlers (off-screen objects in small test scenes).</summary>
    public void Tap(GameObject target)
    {
        var cam = World.MainCamera;
        var box = target.GetComponent<BoxCollider>();
        if (cam is not null && box is not null)
        {
            var p = cam.WorldToScreenPoint(box.Transform.TransformPoint(box.Center));
            var sp = new Vector2(p.X, p.Y);
            if (p.Z > 0 && World.Events.RaycastUI(sp) is null && World.Events.RaycastWorld(sp) == box)
            {
                TapScreen(sp);
                return;
            }
        }
        if (box is not null && !box.IsActiveAndEnabled) { Step(); return; }
        EventSystem.Tap(target);
        Step();
    }

    /// <summary>The centre of an interface element in screen pixels.</summary>
    public Vector2 CenterOf(GameObject element)
    {
        var rt = element.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{element.Name}' has no RectTransform");
        return rt.GetScreenRect().Center;
    }

    /// <summary>Moves the pointer onto an element and presses (one frame).</summary>
    public void Press(GameObject element)
    {
        World.Input.SetPointer(CenterOf(element));
        World.Input.SetPointerButton(true);
        Step();
    }

    public void Press(Component element) => Press(element.GameObject);

    /// <summary>Releases the pointer (one frame), over <paramref name="over"/> if given, else where it is.</summary>
    public void Release(GameObject? over = null)
    {
        if (over is not null) World.Input.SetPointer(CenterOf(over));
        World.Input.SetPointerButton(false);
        Step();
    }

    public void Click(GameObject element)
    {
        Press(element);
        Release(element);
    }

    public void Click(Component element) => Click(element.GameObject);

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in steps (a frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        World.Input.SetPointer(from);
        World.Input.SetPointerButton(true);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            World.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        World.Input.SetPointerButton(false);
        Step();
    }

    public void Wheel(float steps, Vector2? at = null)
    {
        if (at is { } p) World.Input.SetPointer(p);
        World.Input.AddWheel(steps);
        Step();
    }

    // ---- keys and text ----

    /// <summary>Key down for one frame, up on the next.</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    public void HoldKey(Key key, bool down) => World.Input.SetKey(key, down);

    public void TypeText(string text)
    {
        World.Input.AddText(text);
        Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(recorder);
        if (tempDir is not null)
        {
            try
            {
                Directory.Delete(tempDir, true);
            }
            catch (IOException) { }
        }
    }
}
