/// <summary>Walks a list one item at a time, each item handing over to the next through a continuation.</summary>
public static class AsyncExt
{
    /// <summary>
    /// Calls <paramref name="block"/> with the first item and a continuation; each call of a continuation
    /// advances the walk by one item, on the caller's stack. After the last item <paramref name="cb"/> runs.
    /// A continuation called twice advances the walk twice: nothing guards against it.
    /// </summary>
    public static void ForEachAsync<T>(IEnumerable<T> list, Action<T, Action> block, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(block);
        new AsyncLoop<T>(list.GetEnumerator(), block, cb).Step();
    }
}

/// <summary>The state of one walk: the enumerator and what to do with each item.</summary>
sealed class AsyncLoop<T>(IEnumerator<T> items, Action<T, Action> block, Action? cb)
{
    public void Step()
    {
        if (!items.MoveNext())
        {
            cb?.Invoke();
            return;
        }
        block(items.Current, Step);
    }
}
