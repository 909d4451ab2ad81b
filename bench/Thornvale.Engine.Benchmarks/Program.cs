/*
 * Times the update of a generated scene frame by frame, without drawing it to a window. The
 * top-level code registers Build as a scene, loads it, steps past the warm-up and then records
 * each frame's time together with the thread's allocations and the gen-0 collections. Build
 * spreads component kinds over the objects by index, so the mix keeps the same proportions at any
 * multiple of ten.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Engine.Benchmarks;

// Headless update cost of a scene of N objects, and bytes allocated per frame once it is warm.
// Run with: dotnet run -c Release --project bench/Thornvale.Engine.Benchmarks [objects] [frames]
int objects = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;

using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, FrameTime = 1f / 60f, ThrowOnComponentErrors = false });
host.World.RegisterScene("Bench", _ => Build(objects));
host.LoadScene("Bench");
// 600 frames are 10 s of game time, which lets start-up work and growing buffers settle before
// measuring.
host.Step(600);

// Allocated before the byte counter is read, so the array is not charged to the frames.
var times = new double[frames];
long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
for (int i = 0; i < frames; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    host.Step();
    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
// Sorting comes after the allocation figure is taken; the median and p99 read by index, 2500 and
// 4950 for 5,000 frames.
Array.Sort(times);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{objects} objects, {frames} frames: update median {times[frames / 2]:F4} ms, p99 {times[(int)(frames * 0.99)]:F4} ms, {allocated / (double)frames:F1} bytes allocated a frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections"));

// A board-sized scene: tiles with meshes and colliders, movers, routines, animators, particle emitters, texts.
static void Build(int objects)
{
    var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
    cam.AddComponent<Camera>();
    cam.Transform.Position = new Vector3(0, 8, -8);
    cam.Transform.LookAt(Vector3.Zero);
    new GameObject("Sun").AddComponent<Light>();
    var mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.9f, 0.1f, 0.9f), Color.White).ToMesh("Tile");
    var material = new Material("Tile", Color.White);
    var canvas = Canvas.CreateScreen("UI");
    for (int i = 0; i < objects; i++)
    {
        var go = new GameObject($"Object {i}");
        // Fills rows of 40: object 85 stands at x = 5, z = 2.
        go.Transform.Position = new Vector3(i % 40, 0, i / 40);
        // Of each ten objects, one emits particles, two move, one has a label and a mesh, one runs
        // a routine and an animator, and the five left to default (5 to 9) are still tiles with
        // colliders.
        switch (i % 10)
        {
            case 0:
                go.AddComponent<ParticleSystem>().Looping = true;
                break;
            case 1:
            case 2:
                // Speeds run from 1 to 7; object 11 gets 1 + 4 = 5.
                go.AddComponent<Mover>().Speed = 1 + i % 7;
                break;
            case 4:
                go.AddComponent<Ticker>();
                var anim = go.AddComponent<Animator>();
                // Each state leads to the other at its end, so the animator keeps changing state
                // during the measurement.
                anim.AddState("Idle", 1f).AddState("Walk", 0.5f).AddTransition("Idle", "Walk", atEnd: true).AddTransition("Walk", "Idle", atEnd: true);
                break;
            case 3:
                var label = new GameObject($"txt{i}", canvas.GameObject);
                // Integer division makes rows of 30 labels, 20 units apart: label 43 is offset by
                // (260, 20).
                label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(i % 30 * 20, i / 30 * 20), new Vector2(200, 60));
                label.AddComponent<Text>().Content = $"Label {i}";
                go.AddComponent<MeshRenderer>().Mesh = mesh;
                break;
            default:
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.Material = material;
                go.AddComponent<BoxCollider>();
                break;
        }
    }
}
