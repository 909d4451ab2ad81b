using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>The rows of a menu list: copies of a template stacked from the top of a scroll view's content.</summary>
public static class ScrollRows
{
    /// <summary>The rows listed under <paramref name="content"/>, top first, that carry <typeparamref name="T"/>.</summary>
    public static IEnumerable<T> Of<T>(RectTransform? content) where T : Component =>
        content is null ? [] : Enumerable.Range(0, content.Transform.ChildCount)
            .Select(i => content.Transform.GetChild(i).GameObject)
            .Where(go => !go.IsDestroyed)
            .Select(go => go.GetComponent<T>()).OfType<T>();

    /// <summary>The scroll view the content scrolls in (content, its viewport, the view).</summary>
    public static ScrollView? ViewOf(RectTransform? content) => content?.GameObject.Parent?.Parent?.GetComponent<ScrollView>();

    public static void Clear(World world, RectTransform? content)
    {
        if (content is null) return;
        for (int i = content.Transform.ChildCount - 1; i >= 0; i--) world.DestroyImmediate(content.Transform.GetChild(i).GameObject);
    }

    /// <summary>A shown copy of the template as row <paramref name="index"/>; none without a template or content.</summary>
    public static GameObject? Add(World world, GameObject? template, RectTransform? content, int index, float spacing)
    {
        if (template is null || content is null) return null;
        var row = world.Instantiate(template, Vector3.Zero, Quaternion.Identity, content.GameObject);
        row.SetActive(true);
        if (row.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(0, -spacing * index);
        return row;
    }

    /// <summary>Sizes the content to its rows and scrolls back to the first.</summary>
    public static void Fit(RectTransform? content, float width, float spacing, int count)
    {
        if (content is not null) content.SizeDelta = new Vector2(width, spacing * count);
        ViewOf(content)?.ScrollToTop();
    }
}
