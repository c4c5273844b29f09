namespace Platform.Physics;

/// <summary>The 2D hit test.</summary>
public static class Physics2D
{
    /// <summary>
    /// The collider under a world point, or null. Only enabled colliders on active objects count.
    /// When several overlap the point, the one switched on most recently wins (a gem made later
    /// lies over one made earlier); a point on the shared edge of two cells therefore picks one
    /// of them, never none.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        List<Collider2D> colliders = Collider2D.enabledColliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider2D collider = colliders[i];
            if (collider.isActiveAndEnabled && collider.OverlapPoint(point))
                return collider;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every collider under the point, most recently switched on first; returns how many.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        List<Collider2D> colliders = Collider2D.enabledColliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider2D collider = colliders[i];
            if (collider.isActiveAndEnabled && collider.OverlapPoint(point))
                results.Add(collider);
        }
        return results.Count;
    }
}
