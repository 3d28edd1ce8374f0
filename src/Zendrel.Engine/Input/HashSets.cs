namespace Zendrel.Engine.Input;

internal static class HashSets
{
    /// <summary>Adds every item of <paramref name="from"/> through the set's own enumerator, where
    /// <see cref="HashSet{T}.UnionWith"/> boxes one: input copies its sets every frame a key or button is held.</summary>
    public static void AddAll<T>(HashSet<T> from, HashSet<T> into)
    {
        foreach (var item in from) into.Add(item);
    }
}
