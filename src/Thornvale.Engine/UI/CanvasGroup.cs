namespace Thornvale.Engine;

/// <summary>Fades and blocks a whole interface subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of every group from this object up.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var o = go; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is CanvasGroup g && g.Enabled) a *= g.Alpha;
        return a;
    }

    /// <summary>False when a group up the hierarchy stops pointer events or interaction.</summary>
    public static bool AllowsPointer(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is CanvasGroup g && g.Enabled && (!g.BlocksRaycasts || !g.Interactable)) return false;
        return true;
    }
}
