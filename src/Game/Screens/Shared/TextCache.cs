/// <summary>
/// Strings for texts that change often (counters, clocks): a text is formatted into a stack buffer and looked up
/// here by its characters, so showing a value seen before allocates nothing. Not shared between threads.
/// </summary>
public sealed class TextCache
{
    readonly HashSet<string> strings = new(StringComparer.Ordinal);
    readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup;
    readonly int capacity;

    public TextCache(int capacity = 512)
    {
        this.capacity = Math.Max(16, capacity);
        lookup = strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Count => strings.Count;

    /// <summary>The cached string with these characters, made once.</summary>
    public string Get(ReadOnlySpan<char> chars)
    {
        if (lookup.TryGetValue(chars, out var s)) return s;
        // A counter that runs through more values than this never settles anyway; start afresh rather than grow.
        if (strings.Count >= capacity) strings.Clear();
        s = new string(chars);
        strings.Add(s);
        return s;
    }
}
