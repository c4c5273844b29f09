
namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>
    /// The component of type T on the first direct child of <paramref name="parent"/> tagged <paramref name="tag"/>:
    /// null when that child has none, or when no child carries the tag.
    /// </summary>
    public static T? FindComponentInChildWithTag<T>(GameObject parent, string tag) where T : class
    {
        foreach (Transform child in parent.transform.children)
            if (child.gameObject.CompareTag(tag))
                return child.gameObject.GetComponent<T>();
        return null;
    }

    /// <summary>
    /// The components of type T on <paramref name="parent"/> and its descendants whose object is tagged
    /// <paramref name="tag"/>, in depth-first order. Null when <paramref name="parent"/>'s tree has no component of
    /// type T at all; an empty array when it has some but none is tagged.
    /// </summary>
    public static T[]? FindComponentsInChildrenWithTag<T>(GameObject parent, string tag, bool forceActive = false) where T : class
    {
        if (!parent.IsAlive())
            throw new ArgumentNullException(nameof(parent));
        if (string.IsNullOrEmpty(tag))
            throw new ArgumentNullException(nameof(tag));

        T[] gathered = parent.GetComponentsInChildren<T>(forceActive);
        if (gathered.Length == 0)
            return null;
        return Array.FindAll(gathered, c => c is Component component && component.CompareTag(tag));
    }
}
