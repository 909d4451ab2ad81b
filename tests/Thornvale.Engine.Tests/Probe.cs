/*
 * Records its lifecycle calls in order and offers a routine with one timed wait and one frame
 * wait, so that a test can read from plain lists how far things ran.
 */
using System.Collections;
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

/// <summary>A component that writes down what happened to it.</summary>
public sealed class Probe : Component
{
    public List<string> calls = new();
    public event Action<int>? poked;

    public override void Awake() => calls.Add("Awake");
    public override void OnEnable() => calls.Add("OnEnable");
    public override void Start() => calls.Add("Start");
    public override void Update() => calls.Add("Update");
    public override void OnDisable() => calls.Add("OnDisable");
    public override void OnDestroy() => calls.Add("OnDestroy");

    public void Poke(int n) => poked?.Invoke(n);

    /// <summary>
    /// The log shows the progress: one entry once started, two after the timed wait, three a frame
    /// later.
    /// </summary>
    public IEnumerator Steps(List<string> log, float wait)
    {
        log.Add("begin");
        yield return new WaitForSeconds(wait);
        log.Add($"waited@{Time.FrameCount}");
        yield return null;
        log.Add($"frame@{Time.FrameCount}");
    }
}
