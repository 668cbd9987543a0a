using System.Numerics;
using cfg;
using TileLegion.Engine.Jobs;

namespace Native.UI;

/// <summary>
/// The rules of the 6 x 6 board without any scene object: the profession of each cell, the move map of valid
/// swaps, the boom marks and the dissolve set. The battle screen draws and animates what this holds.
/// </summary>
public sealed class GameBoard
{
    public const int Size = 6;
    public const int CellCount = Size * Size;
    const int FillAttempts = 9;
    // Beyond the nine fills a dead board keeps re-rolling for a while before it falls back to a fixed pattern.
    const int ReshuffleAttempts = 200;

    static readonly ProfessionalType[] BoardProfessions =
        [ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber];

    // Cell-indexed (x * 6 + y); None marks an empty cell. The jobs read it while nothing writes it.
    readonly ProfessionalType[] _itemsMap = new ProfessionalType[CellCount];
    readonly GameBoomType[] _boomType = new GameBoomType[CellCount];
    readonly BoundedHashSet<Vector2> _boomItems = new(8 + CellCount);
    readonly BoundedMultiHashMap<Vector2, GameUIItemDissolveOp> _itemsOp = new(216);
    readonly BoundedHashSet<Vector2> _itemsDel = new(216);
    readonly List<Vector2> _dissolveInOrder = new(CellCount);
    readonly List<ProfessionalType> _exclude = new(2);

    /// <summary>The cells of the last dissolve search in board order (x, then y).</summary>
    public IReadOnlyList<Vector2> DissolveCells => _dissolveInOrder;

    public int MoveCount => _itemsOp.Count;

    public static int Index(Vector2 key) => (int)key.X * Size + (int)key.Y;
    public static Vector2 Key(int index) => new(index / Size, index % Size);

    public static bool CheckValid(Vector2 key) => key.X > -1 && key.X < Size && key.Y > -1 && key.Y < Size;

    public bool GetIconId(Vector2 key, out ProfessionalType type)
    {
        type = CheckValid(key) ? _itemsMap[Index(key)] : ProfessionalType.None;
        return type != ProfessionalType.None;
    }

    public void Set(Vector2 key, ProfessionalType type) => _itemsMap[Index(key)] = type;

    public void Clear()
    {
        Array.Clear(_itemsMap);
        Array.Clear(_boomType);
        _boomItems.Clear();
        _itemsOp.Clear();
        _itemsDel.Clear();
        _dissolveInOrder.Clear();
    }

    /// <summary>
    /// A new board that holds no ready line: up to nine fills until one has a valid swap. A board that still has
    /// none is re-rolled a bounded number of times more and then laid out in a pattern known to have a swap,
    /// so a battle never starts on a dead board.
    /// </summary>
    public void InitItemType(IReadOnlyList<ProfessionalType> deployed)
    {
        for (int attempt = 0; attempt < FillAttempts; attempt++)
            if (FillOnce(deployed)) return;
        Reshuffle(deployed);
    }

    /// <summary>Re-rolls the whole board until it has a valid swap and no line; true when it had to change anything.</summary>
    public bool Reshuffle(IReadOnlyList<ProfessionalType> deployed)
    {
        for (int attempt = 0; attempt < ReshuffleAttempts; attempt++)
            if (FillOnce(deployed)) return true;
        FillKnownPattern(deployed);
        Check();
        return true;
    }

    bool FillOnce(IReadOnlyList<ProfessionalType> deployed)
    {
        Array.Clear(_itemsMap);
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                _itemsMap[x * Size + y] = InitGen(new Vector2(x, y), deployed);
        // Only the draw that falls back past the exclusions can leave a line; such a fill counts as failed.
        return Check() && !HasLine();
    }

    /// <summary>
    /// A profession for one cell of a fill, never the third of a row or column. Where the exclusions leave nothing
    /// (one or two deployed professions) it draws from the deployed list as it is.
    /// </summary>
    public ProfessionalType InitGen(Vector2 key, IReadOnlyList<ProfessionalType> deployed)
    {
        var pool = deployed.Count > 0 ? deployed : BoardProfessions;
        int x = (int)key.X, y = (int)key.Y;
        _exclude.Clear();
        if (x > 1)
        {
            var a = _itemsMap[(x - 1) * Size + y];
            if (a == _itemsMap[(x - 2) * Size + y]) _exclude.Add(a);
        }
        if (y > 1)
        {
            var a = _itemsMap[x * Size + y - 1];
            if (a == _itemsMap[x * Size + y - 2] && !_exclude.Contains(a)) _exclude.Add(a);
        }
        int free = 0;
        foreach (var p in pool) if (!_exclude.Contains(p)) free++;
        if (free == 0) return pool[TileLegion.Engine.Mathematics.UniformRandom.Range(0, pool.Count)];
        int pick = TileLegion.Engine.Mathematics.UniformRandom.Range(0, free);
        foreach (var p in pool)
        {
            if (_exclude.Contains(p)) continue;
            if (pick-- == 0) return p;
        }
        return pool[0];
    }

    // (x + y) mod 3 holds no line; moving one cell off the pattern makes exactly one swap complete a line.
    // Two professions use a checkerboard, which has a swap of its own.
    internal void FillKnownPattern(IReadOnlyList<ProfessionalType> deployed)
    {
        var pool = deployed.Count > 0 ? deployed : BoardProfessions;
        var distinct = pool.Distinct().ToList();
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                _itemsMap[x * Size + y] = distinct.Count switch
                {
                    1 => distinct[0],
                    2 => distinct[(x + y) % 2],
                    _ => distinct[(x + y) % 3],
                };
        if (distinct.Count >= 3) _itemsMap[0] = distinct[2];
    }

    /// <summary>Rebuilds the move map; true when at least one swap makes a line.</summary>
    public bool Check()
    {
        _itemsOp.Clear();
        var job = new CheckJob { _map = _itemsMap, _op = _itemsOp.GetParallelWriter() };
        ParallelFor.Start(job, CellCount, 10).Complete();
        return _itemsOp.Count > 0;
    }

    /// <summary>Whether a swap of <paramref name="key"/> towards <paramref name="op"/> is in the move map.</summary>
    public bool IsValidSwap(Vector2 key, GameUIItemDissolveOp op)
    {
        foreach (var recorded in _itemsOp.GetValues(key))
            if (recorded == op) return true;
        return false;
    }

    public void SetBoom(Vector2 key, GameBoomType boom) => _boomType[Index(key)] = boom;
    public void ClearBooms() => Array.Clear(_boomType);
    public GameBoomType GetBoom(Vector2 key) => _boomType[Index(key)];

    /// <summary>Rebuilds the dissolve set from the professions and the booms placed with <see cref="SetBoom"/>; true when anything dissolves.</summary>
    public bool CheckDissolve()
    {
        _itemsDel.Clear();
        _boomItems.Clear();
        for (int i = 0; i < CellCount; i++)
            if (_boomType[i] != GameBoomType.None) _boomItems.TryAdd(Key(i));
        var job = new SaveDissolveJob
        {
            _map = _itemsMap,
            _dissolve = _itemsDel.GetParallelWriter(),
            _boomItems = _boomItems,
            _boomType = _boomType,
        };
        ParallelFor.Start(job, CellCount, 10).Complete();
        _dissolveInOrder.Clear();
        for (int i = 0; i < CellCount; i++)
        {
            var key = Key(i);
            if (_itemsDel.Contains(key)) _dissolveInOrder.Add(key);
        }
        return _dissolveInOrder.Count > 0;
    }

    public bool IsDissolving(Vector2 key) => _itemsDel.Contains(key);

    public void MapUpdate_Exchange(Vector2 key1, Vector2 key2)
    {
        int a = Index(key1), b = Index(key2);
        (_itemsMap[a], _itemsMap[b]) = (_itemsMap[b], _itemsMap[a]);
        (_boomType[a], _boomType[b]) = (_boomType[b], _boomType[a]);
    }

    /// <summary>True when some cell holds the third of a row or column.</summary>
    public bool HasLine()
    {
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
            {
                var t = _itemsMap[x * Size + y];
                if (t == ProfessionalType.None) continue;
                if (x >= 2 && _itemsMap[(x - 1) * Size + y] == t && _itemsMap[(x - 2) * Size + y] == t) return true;
                if (y >= 2 && _itemsMap[x * Size + y - 1] == t && _itemsMap[x * Size + y - 2] == t) return true;
            }
        return false;
    }

    /// <summary>
    /// Lets the survivors of the last dissolve fall in their columns: the lowest survivor lands lowest. Fills
    /// <paramref name="moves"/> with the falls in column order, bottom up, and <paramref name="firstFree"/> with the first
    /// empty row of each column (6 for a column that lost nothing); the emptied cells read None. Returns the number of
    /// new tiles the board needs.
    /// </summary>
    public int Fall(List<BoardFallMove> moves, Span<int> firstFree)
    {
        moves.Clear();
        firstFree.Fill(Size);
        Span<int> lowest = stackalloc int[Size];
        lowest.Fill(Size);
        foreach (var c in DissolveCells) lowest[(int)c.X] = Math.Min(lowest[(int)c.X], (int)c.Y);
        int count = 0;
        for (int x = 0; x < Size; x++)
        {
            if (lowest[x] == Size) continue;
            int d = lowest[x];
            for (int f = lowest[x]; f < Size; f++)
            {
                var from = new Vector2(x, f);
                if (IsDissolving(from)) { count++; continue; }
                var to = new Vector2(x, d);
                GetIconId(from, out var type);
                Set(to, type);
                SetBoom(to, GetBoom(from));
                moves.Add(new BoardFallMove(from, to));
                d++;
            }
            for (int y = d; y < Size; y++)
            {
                Set(new Vector2(x, y), ProfessionalType.None);
                SetBoom(new Vector2(x, y), GameBoomType.None);
            }
            firstFree[x] = d;
        }
        return count;
    }
}
