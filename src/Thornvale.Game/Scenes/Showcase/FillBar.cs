using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Fills a bar once from empty to full and writes the percentage on a label, then says it is done.</summary>
public sealed class FillBar : Component
{
    private float t;
    private int shown = -1;

    public Image? Bar { get; set; }
    public Text? Label { get; set; }
    public float Seconds { get; set; } = 4f;
    public string Caption { get; set; } = "Progress";
    public string DoneCaption { get; set; } = "done";

    public bool Done => t >= 1f;

    public override void Update()
    {
        if (Done && shown == 100) return;
        t = MathF.Min(1f, t + Time.DeltaTime / Seconds);
        if (Bar is not null) Bar.FillAmount = MathF.Max(0.04f, t);
        int percent = (int)(t * 100);
        if (Label is not null && percent != shown)
        {
            shown = percent;
            Label.Content = percent == 100 ? $"{Caption} <color=#F2B93B>100 %</color>  {DoneCaption}" : $"{Caption} <color=#F2B93B>{percent} %</color>";
        }
    }
}
