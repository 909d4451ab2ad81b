using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Fills a bar from empty to full over and over, and writes the percentage on a label.</summary>
public sealed class FillLoop : Component
{
    private float t;
    private int shown = -1;

    public Image? Bar { get; set; }
    public Text? Label { get; set; }
    public float Seconds { get; set; } = 4f;
    public string Caption { get; set; } = "Loading";

    public override void Update()
    {
        t = (t + Time.DeltaTime / Seconds) % 1.2f;
        float fill = Math.Clamp(t, 0f, 1f);
        if (Bar is not null) Bar.FillAmount = MathF.Max(0.04f, fill);
        int percent = (int)(fill * 100);
        if (Label is not null && percent != shown)
        {
            shown = percent;
            Label.Content = $"{Caption} <color=#F2B93B>{percent} %</color>";
        }
    }
}
