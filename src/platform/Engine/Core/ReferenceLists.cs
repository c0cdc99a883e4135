namespace Countersteer.Engine;

/// <summary>Removal from the engine's object lists by identity.</summary>
internal static class ReferenceLists
{
    /// <summary>
    /// Removes <paramref name="item"/> by reference (a destroyed object compares equal to every other destroyed one).
    /// Searches from both ends at once: an object just built and then parented or tagged sits last, and a scene
    /// being unloaded goes in the order it was built, so its objects sit first.
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (int lo = 0, hi = list.Count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(list[hi], item)) { list.RemoveAt(hi); return true; }
            if (ReferenceEquals(list[lo], item)) { list.RemoveAt(lo); return true; }
        }
        return false;
    }
}
