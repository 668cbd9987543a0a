using System.Runtime.Serialization;
using System.Text.Json;

namespace cfg;

/// <summary>What the aggregate needs of every table container, whatever its key and row types.</summary>
public interface ITableContainer
{
    int Count { get; }
    void Resolve(IReadOnlyDictionary<string, object> tables);
    void TranslateText(Func<string, string, string> translator);
}

/// <summary>
/// Rows of one table file: a list in file order and a map by the row's key. Built once from the file's
/// JSON array; a bad row or a repeated key stops the build.
/// </summary>
public abstract class TableBase<TKey, TRow> : ITableContainer
    where TKey : notnull
    where TRow : BeanBase
{
    readonly List<TRow> _dataList;
    // Ordered so that enumerating the map walks the rows in file order, which several screens rely on.
    readonly OrderedDictionary<TKey, TRow> _dataMap;

    protected TableBase(JsonElement root, Func<JsonElement, TRow> read, Func<TRow, TKey> key)
    {
        if (root.ValueKind != JsonValueKind.Array)
            throw new SerializationException("the file must hold a JSON array of rows");
        _dataList = new List<TRow>(root.GetArrayLength());
        _dataMap = new OrderedDictionary<TKey, TRow>(root.GetArrayLength());
        int index = 0;
        foreach (var node in root.EnumerateArray())
        {
            TRow row;
            try
            {
                row = read(node);
            }
            catch (SerializationException e)
            {
                throw new SerializationException($"row {index}: {e.Message}", e);
            }
            if (!_dataMap.TryAdd(key(row), row))
                throw new ArgumentException($"row {index}: duplicate key {BeanText.Value(key(row))}");
            _dataList.Add(row);
            index++;
        }
    }

    /// <summary>Rows in file order. The list itself, not a copy: sorting it in place changes what later readers see.</summary>
    public List<TRow> DataList => _dataList;

    /// <summary>Rows by key, enumerated in file order.</summary>
    public IReadOnlyDictionary<TKey, TRow> DataMap => _dataMap;

    public int Count => _dataList.Count;

    /// <summary>The row with that key; a missing key throws <see cref="KeyNotFoundException"/>.</summary>
    public TRow Get(TKey key) => _dataMap.TryGetValue(key, out var row)
        ? row
        : throw new KeyNotFoundException($"{GetType().Name} has no row with key {BeanText.Value(key)}");

    public TRow this[TKey key] => Get(key);

    public TRow? GetOrDefault(TKey key) => _dataMap.TryGetValue(key, out var row) ? row : null;

    public void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        foreach (var row in _dataList) row.Resolve(tables);
    }

    public void TranslateText(Func<string, string, string> translator)
    {
        foreach (var row in _dataList) row.TranslateText(translator);
    }
}
