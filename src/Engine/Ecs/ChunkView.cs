using System.Numerics;
using System.Runtime.CompilerServices;

namespace TileLegion.Engine.Ecs;

/// <summary>Work done once per matching chunk of a query.</summary>
public interface IChunkJob
{
    void Execute(in ChunkView chunk);
}

/// <summary>A row of a chunk that matches the query, with its index in the whole query.</summary>
public readonly record struct EntityRow(int Row, int IndexInQuery);

/// <summary>
/// One chunk as a job sees it: a run of rows of one archetype, with component columns as spans over all its rows, and
/// an enumerator over the rows that match the query (enabled-bit filters applied). Row numbers are the chunk's own.
/// </summary>
public readonly unsafe struct ChunkView
{
    readonly Archetype _archetype;
    readonly ArchetypeMatch _match;
    readonly int _start;
    readonly int _rows;

    /// <summary>Position of this chunk among the query's chunks; the usual command-buffer sort key.</summary>
    public readonly int ChunkIndex;
    /// <summary>Index in the query of the chunk's first matching row.</summary>
    public readonly int BaseIndex;
    /// <summary>Matching rows in this chunk.</summary>
    public readonly int Count;

    internal ChunkView(Archetype archetype, ArchetypeMatch match, int start, int rows, int chunkIndex, int baseIndex, int count)
    {
        _archetype = archetype;
        _match = match;
        _start = start;
        _rows = rows;
        ChunkIndex = chunkIndex;
        BaseIndex = baseIndex;
        Count = count;
    }

    /// <summary>Rows stored in the chunk, matching or not; spans have this length.</summary>
    public int RowCount => _rows;

    /// <summary>True when every row matches, so rows 0..RowCount-1 can be walked directly.</summary>
    public bool AllRowsMatch => _match.AllRows;

    public ReadOnlySpan<Entity> Entities => new(_archetype.Entities + _start, _rows);

    public bool Has<T>() => _archetype.ColumnOf(ComponentType<T>.Id) >= 0;

    public Span<T> GetSpan<T>() where T : unmanaged, IComponent => new(Column<T>(), _rows);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T* Column<T>() where T : unmanaged
    {
        int column = _archetype.ColumnOf(ComponentType<T>.Id);
        if (column < 0 || _archetype.ColumnSizes[column] == 0) ThrowMissing(typeof(T));
        return (T*)_archetype.Data[column] + _start;
    }

    /// <summary>Row 0 of the column, for walks that step from row to row instead of indexing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref T ColumnStart<T>() where T : unmanaged => ref *Column<T>();

    internal ref Entity EntityStart() => ref *(_archetype.Entities + _start);

    public EntityBuffer<T> GetBuffer<T>(int row) where T : unmanaged, IBufferItem
    {
        int column = _archetype.ColumnOf(ComponentType<T>.Id);
        if (column < 0) ThrowMissing(typeof(T));
        if ((uint)row >= (uint)_rows) throw new ArgumentOutOfRangeException(nameof(row));
        return new EntityBuffer<T>(_archetype.Buffer(column, _start + row));
    }

    public bool IsEnabled<T>(int row) where T : unmanaged, IEnableable => _archetype.IsEnabled(EnableColumn<T>(), _start + CheckedRow(row));

    /// <summary>
    /// Flips the bit now. Flipping a bit the running query filters on, for a row not yet visited, changes whether the
    /// walk visits it; record such changes in a command buffer when the job's indices must stay as prepared.
    /// </summary>
    public void SetEnabled<T>(int row, bool enabled) where T : unmanaged, IEnableable
        => _archetype.SetEnabledAtomic(EnableColumn<T>(), _start + CheckedRow(row), enabled);

    // A row past this chunk would reach into the next chunk's bits, which another worker may be walking.
    int CheckedRow(int row) => (uint)row < (uint)_rows ? row : throw new ArgumentOutOfRangeException(nameof(row));

    int EnableColumn<T>()
    {
        int column = _archetype.ColumnOf(ComponentType<T>.Id);
        if (column < 0) ThrowMissing(typeof(T));
        return column;
    }

    static void ThrowMissing(Type type) => throw new InvalidOperationException($"chunk has no {type.Name} column");

    /// <summary>Bits of the matching rows among rows word*64 .. word*64+63.</summary>
    public ulong RowMask(int word) => _match.RowMask(_archetype, _start, _rows, word);

    public RowEnumerator GetEnumerator() => new(this);

    /// <summary>Walks the matching rows in order; allocation-free.</summary>
    public struct RowEnumerator
    {
        readonly ChunkView _view;
        readonly int _words;
        int _word;
        ulong _bits;
        int _index;
        int _row;

        internal RowEnumerator(ChunkView view)
        {
            _view = view;
            _words = (view.RowCount + 63) >> 6;
            _word = -1;
            _bits = 0;
            _index = view.BaseIndex - 1;
            _row = -1;
        }

        public readonly EntityRow Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => new(_row, _index);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            while (_bits == 0)
            {
                if (++_word >= _words) return false;
                _bits = _view.RowMask(_word);
            }
            _row = (_word << 6) + BitOperations.TrailingZeroCount(_bits);
            _bits &= _bits - 1;
            _index++;
            return true;
        }
    }
}
