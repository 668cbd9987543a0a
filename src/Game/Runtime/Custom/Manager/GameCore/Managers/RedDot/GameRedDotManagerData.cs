/*
 * Builds a tree of badge handlers from the badge table and starts each from its saved value.
 * Static outlives a runtime reset, while Runtime is released and rebuilt from it, so Static has to
 * exist first. GameRedDotManager finds handlers through Runtime, writes changed values to both the
 * handler and the cache, and sums totals by walking Child. Badge objects come from a pool that can
 * make them only once the manager has set the prefab.
 */
using cfg;
using cfg.redDotConfig;
using Native;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

/// <summary>The badges' values (saved) and the badge tree with the badges on screen (rebuilt each start).</summary>
public sealed class GameRedDotManagerData : IGameManagerData
{
    public StaticData? Static;
    [NotToJson] public RuntimeData? Runtime;

    /// <summary>
    /// Runtime keeps the StaticData it was created with, so a later ResetRuntimeData is what
    /// connects it to the new one.
    /// </summary>
    public void ResetStaticData()
    {
        if (Static != null) ReferencePool.Release(Static, true);
        Static = StaticData.Create();
    }

    public void ResetRuntimeData()
    {
        if (Runtime != null) ReferencePool.Release(Runtime, true);
        Static ??= StaticData.Create();
        Runtime = RuntimeData.Create(Static);
    }

    /// <summary>The last value of every badge key: kind, then second id (-1 for the kind itself).</summary>
    public sealed class StaticData : IReference
    {
        public Dictionary<RedDot, Dictionary<int, int>> RedDotValueCache = new();

        public static StaticData Create() => ReferencePool.Acquire<StaticData>();

        // A saved cache is what the next start reads; a released record keeps it until the next Create replaces the data.
        public void Clear() { }

        public void Cache(RedDot mainId, int secondId, int value)
        {
            if (!RedDotValueCache.TryGetValue(mainId, out var inner)) RedDotValueCache[mainId] = inner = new Dictionary<int, int>();
            inner[secondId] = value;
        }

        public bool TryGet(RedDot mainId, int secondId, out int value)
        {
            // A missing kind skips the inner lookup, so the 0 is set first; the return value tells
            // an unknown key from one cached at 0.
            value = 0;
            return RedDotValueCache.TryGetValue(mainId, out var inner) && inner.TryGetValue(secondId, out value);
        }
    }

    /// <summary>The badge tree built from the badge table, and the badges on screen.</summary>
    public sealed class RuntimeData : IReference
    {
        public const string RootName = "RedPointUIItems";

        /// <summary>
        /// The first handler in each list is the kind's own (second id -1). CreateKind returns it
        /// and the manager reads style and children from it, so new keys must be appended behind
        /// it.
        /// </summary>
        public Dictionary<RedDot, List<RedDotHandler>> _allRedDot = null!;
        public List<RedDot> _hasRegister = null!;
        public Dictionary<RectTransform, (RedDotHandler Handler, RedPointUIItem Item)> _redDotBind = null!;
        public IPool<RedPointUIItem>? _redDotPool;
        public GameObject? _redDotPrefab;
        public Transform? _root;
        /// <summary>
        /// Requests waiting for the prefab, one per rectangle: a second request for the same
        /// rectangle replaces the first.
        /// </summary>
        public Dictionary<RectTransform, (RedDot MainId, int SecondId)> _showAction = null!;
        StaticData _cache = null!;

        public static RuntimeData Create(StaticData cache)
        {
            var d = ReferencePool.Acquire<RuntimeData>();
            d._cache = cache;
            d._allRedDot = DictionaryPool<RedDot, List<RedDotHandler>>.Get();
            d._hasRegister = ListPool<RedDot>.Get();
            d._redDotBind = DictionaryPool<RectTransform, (RedDotHandler, RedPointUIItem)>.Get();
            d._showAction = DictionaryPool<RectTransform, (RedDot, int)>.Get();
            d._redDotPool = PoolFactory<RedPointUIItem>.Create(d.NewBadge, static (item, _) => item.GameObject.SetActive(true), d.ParkBadge);
            // A kind may already have been built as another row's child; CreateKind then returns
            // the existing node.
            foreach (var row in Exl.TB.TbRedDotConfig.DataList) d.CreateKind(row, new HashSet<RedDot>());
            // Clear leaves _root set, so a reused record makes a new one only if the old was
            // destroyed.
            if (d._root == null || d._root.IsDestroyed) d._root = new GameObject(RootName).Transform;
            return d;
        }

        /// <summary>
        /// Needs _redDotPrefab, so nothing may be spawned before the manager's load callback has
        /// stored it.
        /// </summary>
        RedPointUIItem NewBadge()
        {
            var go = EngineObject.Instantiate(_redDotPrefab!);
            go.Name = _redDotPrefab!.Name;
            var item = go.GetComponent<RedPointUIItem>()!;
            item.OnInitBind();
            return item;
        }

        /// <summary>
        /// Moves the badge from its host to _root, so that it no longer hangs under a screen that
        /// may be destroyed.
        /// </summary>
        void ParkBadge(RedPointUIItem item)
        {
            item.GameObject.SetActive(false);
            item.Transform.SetParent(_root, false);
            item.OnUnsapwn();
        }

        // `building` holds the kinds whose children are being made: a child among them would close a loop,
        // and a total that counts itself never ends.
        RedDotHandler CreateKind(RedDotConfig row, HashSet<RedDot> building)
        {
            var id = (RedDot)row.Id;
            // Kinds listed under several others share one handler, so a change to it shows in all
            // their totals.
            if (_hasRegister.Contains(id)) return _allRedDot[id][0];
            var node = NewHandler(id, -1, row.Type);
            _allRedDot[id] = [node];
            _hasRegister.Add(id);
            // Cached second ids get handlers at once, so totals count them from the start. With
            // {-1: 0, 4: 1, 9: 2} the kind has three handlers, adding up to 3. The -1 key is
            // skipped because node already stands for it.
            if (_cache.RedDotValueCache.TryGetValue(id, out var cached))
                foreach (var second in cached.Keys.ToList())
                    if (second != -1) _allRedDot[id].Add(NewHandler(id, second, row.Type));
            building.Add(id);
            // Despite its name, row.Parent lists the kinds that count under this one.
            foreach (var child in row.Parent)
            {
                // If A lists B and B lists A, building A reaches B with both in the set; A is then
                // skipped under B, so A's total includes B's but not the reverse.
                if (building.Contains(child))
                {
                    Log.Error($"[GameRedDotManager] badge {child} under {id} closes a loop in the badge table; left out of {id}'s total");
                    continue;
                }
                var childNode = CreateKind(Exl.TB.TbRedDotConfig.Get((int)child), building);
                // A child listed twice in the row would otherwise be counted twice.
                if (!node.Child.Contains(childNode)) node.Child.Add(childNode);
            }
            // Only kinds on the current path count as a loop; a finished kind may appear again
            // under another branch.
            building.Remove(id);
            return node;
        }

        /// <summary>A handler starting from its cached value; a key seen for the first time is cached at 0.</summary>
        public RedDotHandler NewHandler(RedDot mainId, int secondId, RedDotType type)
        {
            if (!_cache.TryGet(mainId, secondId, out int value)) _cache.Cache(mainId, secondId, 0);
            return RedDotHandler.Create(mainId, secondId, value, type);
        }

        public void Clear()
        {
            // Handlers are released while the dictionary still holds them, before it goes back to
            // its own pool.
            foreach (var list in _allRedDot.Values)
                foreach (var h in list) ReferencePool.Release(h, true);
            DictionaryPool<RedDot, List<RedDotHandler>>.Release(_allRedDot);
            ListPool<RedDot>.Release(_hasRegister);
            DictionaryPool<RectTransform, (RedDotHandler, RedPointUIItem)>.Release(_redDotBind);
            DictionaryPool<RectTransform, (RedDot, int)>.Release(_showAction);
            _redDotPool = null;
        }

        /// <summary>One badge key: its value, and for a kind's own handler the kinds whose totals add into it.</summary>
        public sealed class RedDotHandler : IReference
        {
            public RedDot MainId;
            public int SecondId = -1;
            /// <summary>
            /// Filled only by CreateKind, for a kind's own handler; it stays empty for other keys.
            /// </summary>
            public List<RedDotHandler> Child = null!;
            public int RedDotValue;
            public RedDotType Type;

            public static RedDotHandler Create(RedDot mainId, int secondId, int value, RedDotType type)
            {
                var h = ReferencePool.Acquire<RedDotHandler>();
                h.MainId = mainId;
                h.SecondId = secondId;
                h.RedDotValue = value;
                h.Type = type;
                h.Child = ListPool<RedDotHandler>.Get();
                return h;
            }

            public void Clear()
            {
                MainId = RedDot.None;
                SecondId = -1;
                RedDotValue = 0;
                // Only the list goes back: the child handlers belong to their own kinds' lists in
                // _allRedDot and are released from there, once each.
                if (Child != null) ListPool<RedDotHandler>.Release(Child);
                Child = null!;
            }
        }
    }
}
