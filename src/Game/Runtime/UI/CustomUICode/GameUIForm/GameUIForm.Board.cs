/*
 * Keeps two views of the board in step: _board holds the types and decides matches, while _items
 * holds the pooled tile shown at each cell. InitBoard builds the model and the callbacks that
 * OpenBoard and the spawns rely on, UpdateBoard drives the running chains and the build queue, and
 * CloseBoard drops them. A valid swap in GameUIItemOp changes both views at once and queues a
 * chain of swap animation, dissolve task and unlock. The dissolve routines animate the marked
 * cells, count them by profession, let tiles fall and grow new ones; GenBuildingUI turns the
 * counts into build entries.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using cfg;
using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.Tween;

namespace Native.UI;

// The board half of the battle screen: the tiles over the board model, swaps, the task chains and the dissolve loop.
public partial class GameUIForm
{
    const float FallSeconds = 0.2f;
    const float GrowSeconds = 0.2f;
    // The coins the player owns are prop 1.
    const int CoinProp = 1;

    GameBoard _board = null!;
    /// <summary>
    /// A null value is a cell whose tile has gone and whose replacement hasn't arrived yet; readers
    /// must allow for it.
    /// </summary>
    readonly Dictionary<Vector2, GameUIItem?> _items = new();
    readonly Dictionary<Vector2, Vector3> _targetPos = new();
    BoardLayout _layout;
    float _boomBaseValue;
    float _boomGateValue;

    /// <summary>
    /// Holds only the head of each chain; the linked tasks hang from it, and a chain leaves the
    /// list when its head reports all complete.
    /// </summary>
    public readonly List<IGameTask> Task = new();
    /// <summary>
    /// False from an accepted drag until the callback at the end of its chain, so one drag is
    /// handled at a time.
    /// </summary>
    public bool CanMove;
    int _continueDissolveCount;
    /// <summary>
    /// Cells dissolved per profession, gathered over passes until GenBuildingUI empties it. The
    /// order kept is that of first dissolve, which is also the order in which builds are requested.
    /// </summary>
    readonly OrderedDictionary<ProfessionalType, int> _gen = new();
    readonly Queue<GameChooseUIItem> _genUIQueue = new();
    bool _needSaveGuideData;
    int _buildingSoldierMaxLimit;
    /// <summary>
    /// Read once when the board opens; ShowCoin adds it to the battle's own coins.
    /// </summary>
    float _coinPropCount;

    readonly List<BoardFallMove> _falls = new();
    LoadAssetCallback _tileSpawned = null!;
    LoadAssetCallback _tileGrown = null!;
    LoadAssetCallback _queueSpawned = null!;
    Action _enableMove = null!;
    /// <summary>
    /// The wait that newly grown tiles report to. It must be set before the spawns, because
    /// OnTileGrown picks it up when a tile arrives.
    /// </summary>
    WaitAllDoneHandler? _growHandler;
    bool _growWithGateBonus;

    /// <summary>Dissolve passes since the last valid swap.</summary>
    public int ContinueDissolveCount => _continueDissolveCount;
    public GameBoard Board => _board;
    public IReadOnlyCollection<GameChooseUIItem> GenUIQueue => _genUIQueue;
    public GameUIItem? GetItem(Vector2 key) => _items.GetValueOrDefault(key);
    public Vector3 TargetPosition(Vector2 key) => _layout.Position(key);

    void InitBoard()
    {
        _board = new GameBoard();
        _boomBaseValue = Exl.TB.TbMiscellaneousConfig.GetOrDefault(MiscellaneousType.BoomProbability)?.Value ?? 0;
        _boomGateValue = Exl.TB.TbMiscellaneousConfig.GetOrDefault(MiscellaneousType.BlockDoorBoomProbability)?.Value ?? 0;
        // Only a stored 1 means the first swap was made: anything else (a missing key, or -1 stored by the tutorial's
        // check) still owes the tutorial its step.
        _needSaveGuideData = LaunchComponent.Setting.GetInt("Guide_Disslove", 0) != 1;
        _tileSpawned = new LoadAssetCallback(OnTileSpawned);
        _tileGrown = new LoadAssetCallback(OnTileGrown);
        _queueSpawned = new LoadAssetCallback(OnQueueEntrySpawned);
        _enableMove = () => CanMove = true;
        if (RectTransform != null) _rect_Background!.SizeDelta = new Vector2(0, RectTransform.Rect.Height / 2);
        BoardServices.Effects.Preload();
    }

    void OpenBoard()
    {
        CanMove = true;
        _continueDissolveCount = 0;
        _buildingSoldierMaxLimit = BoardServices.Player.GetBuildingSoldierMaxLimit();
        _tMesh_soldier_limit!.Text = string.Format(CultureInfo.InvariantCulture, "0/{0}", _buildingSoldierMaxLimit);
        // Must be read before ShowCoin, which includes it in the total.
        _coinPropCount = BoardServices.Player.GetPropCount(CoinProp);
        ShowCoin();
        RefreshLimitImageArrayColor();
        // The types have to be dealt first, since InitItemsData reads them back from the model to
        // spawn the tiles.
        InitItemType();
        InitItemsData();
    }

    void UpdateBoard(float elapseSeconds)
    {
        // The index moves on only when a chain stays: after RemoveAt(i) the next chain sits at i
        // and still gets its update this frame.
        for (int i = 0; i < Task.Count;)
        {
            var head = Task[i];
            if (head.State == GameTaskState.None) head.OnStart();
            head.OnUpdate(elapseSeconds);
            if (head.CheckAllComplete())
            {
                Task.RemoveAt(i);
                ReferencePool.Release((IReference)head, true);
            }
            else i++;
        }
        if (_genUIQueue.Count > 0)
        {
            // Only the front entry is refreshed, so entries behind it wait their turn, and at most
            // one leaves the queue in a frame.
            var entry = _genUIQueue.Peek();
            entry.OnRefresh(null);
            if (entry.Dispose)
            {
                _genUIQueue.Dequeue();
                UnSignleSpawnUIItem(entry);
                ShowQueueCount();
            }
        }
        bool enable = !BoardServices.Battle.CheckDisableDissolve();
        foreach (var tile in _items.Values) tile?.SetGameUIItemEnable(enable);
    }

    void CloseBoard()
    {
        // Routines stop first, so none goes on to spawn tiles or add to _gen while the state below
        // is cleared.
        StopAllCoroutines();
        foreach (var head in Task) ReferencePool.Release((IReference)head, true);
        Task.Clear();
        _gen.Clear();
        _genUIQueue.Clear();
        _targetPos.Clear();
        _growHandler = null;
        // Coins still in flight are credited here, so the coin label must still exist at this
        // point.
        ReturnEffects();
        foreach (var tile in _items.Values) tile?.Transform.KillTweens();
    }

    public void InitItemType() => _board.InitItemType(BoardServices.Player.GetDeploySoldierProfessionalType());

    public ProfessionalType InitGen(Vector2 key) => _board.InitGen(key, BoardServices.Player.GetDeploySoldierProfessionalType());

    public void InitItemsData()
    {
        UnspawnAllUIItemByPool<GameUIItem>();
        _items.Clear();
        // Measured from the content's present size; every tile position and size comes from this
        // layout, so it must exist before the first spawn.
        _layout = new BoardLayout(_rect_Content!.Rect.Width, _rect_Content.Rect.Height);
        for (int x = 0; x < GameBoard.Size; x++)
            for (int y = 0; y < GameBoard.Size; y++)
            {
                var key = new Vector2(x, y);
                _board.GetIconId(key, out var type);
                // The spawn passes a single user value, so the cell and its type travel in one
                // Vector3: X and Y are the cell, Z the type. The callbacks here read only X and Y.
                SpawnUIItem<GameUIItem>(_tileSpawned, new Vector3(x, y, (int)type));
            }
    }

    /// <summary>
    /// Registers the tile as well as placing it: until _items[key] is set, the cell can't be
    /// swapped, dissolved or moved by a fall. The boom is rolled here, once per placement, and then
    /// stays with the tile as it moves.
    /// </summary>
    void PlaceTile(GameUIItem item, Vector2 key, float scale, bool gateBonus)
    {
        item.Transform.SetParent(_rect_Content!.Transform, false);
        item.Transform.LocalScale = new Vector3(scale);
        item.Transform.LocalRotation = Quaternion.Identity;
        var pos = _layout.Position(key);
        item.Transform.LocalPosition = pos;
        item.RectTransform!.SizeDelta = new Vector2(_layout._gameUIItemSize, _layout._gameUIItemSize);
        // The extra chance needs both the caller's consent and the block door time; otherwise it
        // adds 0.
        float gate = gateBonus && BoardServices.Battle.BlockDoorTime ? _boomGateValue : 0;
        item.BoomType = BoomRoll.Roll(BoomRoll.ChanceValue(BoardServices.Player.GetBoomChanceBonus(), _boomBaseValue, gate));
        _items[key] = item;
        _targetPos[key] = pos;
    }

    void OnTileSpawned(string path, object asset, float time, object? userData)
    {
        if (asset is GameUIItem item && userData is Vector3 d) PlaceTile(item, new Vector2(d.X, d.Y), 1, false);
    }

    void OnTileGrown(string path, object asset, float time, object? userData)
    {
        if (asset is not GameUIItem item || userData is not Vector3 d) return;
        PlaceTile(item, new Vector2(d.X, d.Y), 0, _growWithGateBonus);
        // Copied to a local so that a tile whose growth ends late reports to the wait it was
        // spawned for, not to one that has since replaced the field.
        var handler = _growHandler;
        item.Transform.ScaleTo(1, GrowSeconds).OnComplete(() => handler?.Add());
    }

    public bool Check() => _board.Check();

    public bool CheckDissolve()
    {
        // Booms belong to the tiles, which move between passes, so the model's copy is wiped and
        // rebuilt by current cell before each check.
        _board.ClearBooms();
        foreach (var (key, tile) in _items)
            if (tile != null && tile.BoomType != GameBoomType.None) _board.SetBoom(key, tile.BoomType);
        bool any = _board.CheckDissolve();
        if (BoardServices.Battle.BlockDoorTime)
            foreach (var cell in _board.DissolveCells)
                if (_items.GetValueOrDefault(cell) is { } tile) CreateCoinFlyPartical(tile.Transform.Position, 1);
        return any;
    }

    public bool GetIconId(Vector2 key, out ProfessionalType type) => _board.GetIconId(key, out type);

    public static bool CheckValid(Vector2 key) => GameBoard.CheckValid(key);

    public Vector2 CoordinateToPanelUIPos(Vector2 point) => _layout.CoordinateToPanelUIPos(point);

    /// <summary>The swap a drag asks for.</summary>
    public void GameUIItemOp(Vector2 key, GameUIItemDissolveOp op)
    {
        if (!CanMove) return;
        var other = MathExtension.Op(key, op);
        if (!CheckValid(other) || BoardServices.Battle.CheckDisableDissolve()) return;
        // Also refuses a cell that is empty while tiles fall or grow. Every refusal comes before
        // CanMove is cleared, because nothing would set it again.
        if (_items.GetValueOrDefault(key) is not { } tile1 || _items.GetValueOrDefault(other) is not { } tile2) return;
        CanMove = false;
        var img1 = tile1.Transform;
        var img2 = tile2.Transform;
        img1.KillTweens(true);
        img2.KillTweens(true);
        // A chain that has already run to its end is only waiting for the runner to release it; let it go now so
        // nothing below completes it a second time.
        ReleaseFinishedChains();
        if (_board.IsValidSwap(key, op))
        {
            if (_needSaveGuideData)
            {
                _needSaveGuideData = false;
                LaunchComponent.Setting.SetInt("Guide_Disslove", 1);
            }
            // Older chains are finished before the model changes, so their effects land on the
            // board they were made for.
            foreach (var task in Task) task.Complete();
            _continueDissolveCount = 0;
            // The model and the tile map are exchanged now, not when the animation ends; the tiles
            // only catch up visually, and the dissolve task linked behind them works on the
            // swapped board.
            MapUpdate_Exchange(key, other);
            Task.Add(GameIconTask.Create(img1, img2, false)
                .LinkTask(GameDissolveTask.Create(this))
                .LinkTask(GameCallbackTask.Create(_enableMove)));
        }
        else
        {
            // A refused swap leaves the model alone, so only icon chains that move one of these
            // two tiles have to end; others keep running.
            foreach (var task in Task)
                if (task is GameIconTask icon && icon.HasTransform(img1, img2)) icon.Complete();
            // The tiles go over and come back, and only then may the player drag again.
            Task.Add(GameIconTask.Create(img1, img2, false)
                .LinkTask(GameIconTask.Create(img1, img2, true))
                .LinkTask(GameCallbackTask.Create(_enableMove)));
            LaunchComponent.Audio.PlayAudio(AudioId.SwapBack, false);
        }
    }

    void ReleaseFinishedChains()
    {
        // Runs backwards so that a removal doesn't shift a chain not yet looked at.
        for (int i = Task.Count - 1; i >= 0; i--)
            if (Task[i].CheckAllComplete())
            {
                var head = Task[i];
                Task.RemoveAt(i);
                ReferencePool.Release((IReference)head, true);
            }
    }

    /// <summary>
    /// Tile map, tile keys and model must change together: a tile with an old key would send its
    /// next drag from the wrong cell. Either tile may be null, and the empty slot then moves like a
    /// tile.
    /// </summary>
    public void MapUpdate_Exchange(Vector2 key1, Vector2 key2)
    {
        var a = _items.GetValueOrDefault(key1);
        var b = _items.GetValueOrDefault(key2);
        _items[key1] = b;
        _items[key2] = a;
        b?.RefreshPos(key1);
        a?.RefreshPos(key2);
        _board.MapUpdate_Exchange(key1, key2);
    }

    internal void CountDissolvePass() => _continueDissolveCount++;

    public IEnumerator PlayDissolveAnimation()
    {
        var audio = LaunchComponent.Audio;
        audio.PlayAudio(AudioId.DissolveRound, false);
        // Exact counts, not thresholds: pass 3 adds its sound, pass 4 plays only the round sound,
        // pass 5 adds the next.
        if (_continueDissolveCount == 8) audio.PlayAudio(AudioId.EighthRoundInARow, false);
        else if (_continueDissolveCount == 5) audio.PlayAudio(AudioId.FifthRoundInARow, false);
        else if (_continueDissolveCount == 3) audio.PlayAudio(AudioId.ThirdRoundInARow, false);
        var handler = new WaitAllDoneHandler(_board.DissolveCells.Count);
        foreach (var cell in _board.DissolveCells)
        {
            if (_items.GetValueOrDefault(cell) is { } tile) tile.PlayDissolveAnimation(handler);
            else handler.Add();
        }
        yield return handler;
    }

    public IEnumerator GeneratorNew()
    {
        foreach (var cell in _board.DissolveCells)
        {
            var tile = _items.GetValueOrDefault(cell);
            // The type has to be read before Fall rearranges the model. Six cells of one type and
            // three of another add 6 and 3 to _gen.
            _board.GetIconId(cell, out var type);
            _gen[type] = _gen.GetValueOrDefault(type) + 1;
            if (tile != null) UnSignleSpawnUIItem(tile);
            _items[cell] = null;
        }
        var firstFree = new int[GameBoard.Size];
        // Fall moves the model's cells and returns the moves, the first free row of each column
        // and the number of cells to refill.
        int count = _board.Fall(_falls, firstFree);
        foreach (var fall in _falls)
        {
            var tile = _items.GetValueOrDefault(fall.From);
            // A move empties its source and then fills its target, so in a column the tile nearest
            // row 0 must come first: 2 to 0 before 4 to 2, or the second would overwrite a tile
            // not yet moved.
            _items[fall.From] = null;
            _items[fall.To] = tile;
            if (tile == null) continue;
            tile.Transform.LocalMoveTo(_targetPos.GetValueOrDefault(fall.To, _layout.Position(fall.To)), FallSeconds);
            tile.RefreshPos(fall.To);
        }
        // New tiles appear only after the falling ones have landed.
        yield return new WaitForSeconds(FallSeconds);
        // The count must equal the number of cells the loops below fill, as each grown tile
        // reports once.
        var handler = new WaitAllDoneHandler(count);
        _growHandler = handler;
        _growWithGateBonus = true;
        var deployed = BoardServices.Player.GetDeploySoldierProfessionalType();
        for (int x = 0; x < GameBoard.Size; x++)
            for (int y = firstFree[x]; y < GameBoard.Size; y++)
            {
                var type = EnumExtension.RandomSelf_Range(deployed);
                _board.Set(new Vector2(x, y), type);
                SpawnUIItem<GameUIItem>(_tileGrown, new Vector3(x, y, (int)type));
            }
        yield return handler;
    }

    /// <summary>
    /// A board left without a valid swap is dealt again: every tile shrinks away and a new board that has a swap and
    /// no ready line grows in, so the player is never stuck.
    /// </summary>
    public IEnumerator ReshuffleBoard()
    {
        // The wait below is timed and not counted, so empty cells need no report here.
        foreach (var tile in _items.Values) tile?.Transform.ScaleTo(0, GrowSeconds);
        yield return new WaitForSeconds(GrowSeconds);
        UnspawnAllUIItemByPool<GameUIItem>();
        _items.Clear();
        _board.Reshuffle(BoardServices.Player.GetDeploySoldierProfessionalType());
        // Every cell gets a new tile, so the wait is for the whole board.
        var handler = new WaitAllDoneHandler(GameBoard.CellCount);
        _growHandler = handler;
        // Tiles of a new deal roll their booms without the block door bonus, unlike refills after
        // a dissolve.
        _growWithGateBonus = false;
        for (int x = 0; x < GameBoard.Size; x++)
            for (int y = 0; y < GameBoard.Size; y++)
            {
                _board.GetIconId(new Vector2(x, y), out var type);
                SpawnUIItem<GameUIItem>(_tileGrown, new Vector3(x, y, (int)type));
            }
        yield return handler;
    }

    public void GenBuildingUI()
    {
        var battle = BoardServices.Battle;
        foreach (var (profession, count) in _gen)
        {
            // The first refusal ends the round, and the counts left are dropped by the Clear
            // below: with three professions and the second refused, one entry is shown and the
            // third isn't tried.
            if (!battle.AddGeneratorTask(profession, count, out int serializeId)) break;
            SpawnUIItem<GameChooseUIItem>(_queueSpawned, new GameChooseUIItem.Build(profession, count, serializeId));
        }
        _gen.Clear();
        ShowQueueCount();
    }

    void OnQueueEntrySpawned(string path, object asset, float time, object? userData)
    {
        if (asset is not GameChooseUIItem entry) return;
        entry.Transform.SetParent(_rect_Choose_Content!.Transform, false);
        entry.Transform.LocalPosition = Vector3.Zero;
        entry.Transform.LocalRotation = Quaternion.Identity;
        entry.Transform.LocalScale = Vector3.One;
        // Queued on arrival, so an entry is refreshed only once it is on screen.
        _genUIQueue.Enqueue(entry);
    }

    void ShowQueueCount()
    {
        _tMesh_soldier_limit!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            BoardServices.Battle.GetCurrentBuildingSoldierQueueCount(), _buildingSoldierMaxLimit);
        RefreshLimitImageArrayColor();
    }

    void RefreshLimitImageArrayColor()
    {
        int index = BoardServices.Battle.QueueFull() ? 1 : 0;
        _imgArray_genLimit!.SetSpriteIndex(index, false);
        _imgArray_genLimit.SetColorIndex(index, false);
        RefreshBattleLimitColor();
    }
}
