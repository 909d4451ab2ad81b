namespace Thornvale.Engine;

public static class Physics
{
    /// <summary>The nearest enabled box collider of an active object hit by the ray.</summary>
    public static BoxCollider? Raycast(World world, Ray ray, out float distance)
    {
        BoxCollider? best = null;
        distance = float.PositiveInfinity;
        var all = world.ComponentList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is not BoxCollider box || !box.IsActiveAndEnabled) continue;
            if (box.Intersect(ray) is { } d && d < distance)
            {
                distance = d;
                best = box;
            }
        }
        return best;
    }
}
