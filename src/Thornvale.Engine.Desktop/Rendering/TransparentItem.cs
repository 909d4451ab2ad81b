namespace Thornvale.Engine.Desktop;

/// <summary>Something drawn after opaque geometry, sorted by order, then back to front.</summary>
internal readonly record struct TransparentItem(int SortingOrder, float Depth, int Index, Component Component);
