namespace TileLegion.Engine.Core;

/// <summary>Shared pool of lists that code borrows for a moment and gives back (main thread).</summary>
public static class ListPool<T>
{
    static readonly Stack<List<T>> Free = new();

    public static List<T> Get() => Free.Count > 0 ? Free.Pop() : new List<T>();

    public static void Release(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}

/// <summary>Shared pool of dictionaries that code borrows for a moment and gives back (main thread).</summary>
public static class DictionaryPool<TKey, TValue> where TKey : notnull
{
    static readonly Stack<Dictionary<TKey, TValue>> Free = new();

    public static Dictionary<TKey, TValue> Get() => Free.Count > 0 ? Free.Pop() : new Dictionary<TKey, TValue>();

    public static void Release(Dictionary<TKey, TValue> map)
    {
        map.Clear();
        Free.Push(map);
    }
}
