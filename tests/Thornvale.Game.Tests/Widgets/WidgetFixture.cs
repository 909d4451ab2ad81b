/*
 * Builds the small world the widget tests share: a SoundHolder playing a known click and a screen
 * canvas to hang widgets on. Button adds a laid-out button and runs one frame, so callers get it
 * already started. Each test class owns one fixture and disposes it, which disposes the host and
 * its world.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Tests.Widgets;

/// <summary>A screen canvas with a sound holder, and makers for buttons laid out the way screens build them.</summary>
internal sealed class WidgetFixture : IDisposable
{
    public readonly HeadlessHost host = new(new HeadlessOptions { Seed = 1, FrameTime = 0.02f });
    public readonly GameObject canvas;
    public readonly AudioClip click = new("click", new float[100], 1000);

    public WidgetFixture()
    {
        // A lambda may not assign a readonly field, so the canvas passes through a local.
        GameObject c = null!;
        host.World.Build(() =>
        {
            var holder = new GameObject("SoundHolder");
            holder.AddComponent<AudioSource>();
            holder.AddComponent<SoundHolder>().acClick = click;
            c = Canvas.CreateScreen("Canvas").GameObject;
        });
        canvas = c;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Matches by clip name, so replacing the holder's clip with one of another name takes its
    /// sounds out of this count.
    /// </summary>
    public int Clicks => host.Sounds.Count(s => s == "click");

    /// <summary>A button with its own image, a label, optionally an "imgIcon" and a loader child.</summary>
    public RegularIcon Button(string name = "btn", Vector2? at = null, bool loader = false, bool icon = false, Action<RegularIcon>? configure = null)
    {
        RegularIcon button = null!;
        host.World.Build(() =>
        {
            var go = new GameObject(name, canvas);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f), at ?? Vector2.Zero, new Vector2(300, 120));
            go.AddComponent<Image>();
            go.AddComponent<CanvasGroup>();
            var label = new GameObject("txtLabel", go);
            label.AddComponent<RectTransform>().Fill();
            label.AddComponent<Text>().Content = name;
            if (icon)
            {
                var ic = new GameObject("imgIcon", go);
                ic.AddComponent<RectTransform>().Fill();
                // Icon and loader cover the whole button; as raycast targets they could take the
                // pointer hits meant for it.
                ic.AddComponent<Image>().RaycastTarget = false;
            }
            if (loader)
            {
                var l = new GameObject("imgLoader", go);
                l.AddComponent<RectTransform>().Fill();
                l.AddComponent<Image>().RaycastTarget = false;
                l.AddComponent<LoaderSpin>();
            }
            button = go.AddComponent<RegularIcon>();
            // Runs inside the same build and before the first frame, so flags or extra children
            // set here are present when the button starts.
            configure?.Invoke(button);
        });
        host.Step();
        return button;
    }
}
