using System.Runtime.CompilerServices;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// Gathers the instance records of every visible unit per drawable pair (one batch per pair, drawn by one instanced
/// call) and loads a pair's mesh and material the first time one of its units is on screen.
/// </summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityDamageShowSystem))]
public sealed class EntityAnimationDrawSystem : WorldSystem
{
    readonly Dictionary<int, AnimationDrawComponentData> _allDraw = new();
    // batches made ahead for every pair the pool knows and handed over on first sight, so that the first unit of a
    // kind to walk into view in the middle of a fight allocates nothing here (its mesh and material still load then)
    readonly Dictionary<int, AnimationDrawComponentData> _unseen = new();
    EntityAnimationRendererAssetDictComponentData? _assetData;
    Query _units = null!, _bounds = null!;

    /// <summary>Loads the pairs; while there is none (a world without a window) pairs stay unrequested.</summary>
    public IDrawablePairLoader? Loader { get; set; }

    /// <summary>Every batch ever drawn, by pair number.</summary>
    public IReadOnlyDictionary<int, AnimationDrawComponentData> Batches => _allDraw;

    /// <summary>One pair's records of the frame.</summary>
    public sealed class AnimationDrawComponentData
    {
        const int FirstRoom = 64;

        InstanceRecord[] _trulyDatas = new InstanceRecord[FirstRoom];

        public required EntityAnimationRendererAssetDictComponentData.DictData AssetData { get; init; }
        /// <summary>Records the list has ever held; kept from frame to frame.</summary>
        public int TrulyDataLength { get; private set; }
        /// <summary>Records written this frame.</summary>
        public int Length { get; private set; }

        public ReadOnlySpan<InstanceRecord> Records => _trulyDatas.AsSpan(0, Length);

        /// <summary>Starts the frame's records; <paramref name="room"/> is how many units the world's storage holds.</summary>
        public void BeginFrame(int room)
        {
            Length = 0;
            // a kind once seen keeps room for the whole storage as the storage grows (while the crowd spawns), so
            // that its share of the view reaching a new high later in the fight, whenever the lines close in, finds
            // the room there
            if (TrulyDataLength > 0 && _trulyDatas.Length < room) _trulyDatas = new InstanceRecord[room];
        }

        /// <summary>Adds a unit's record; <paramref name="room"/> is how many units the world's storage holds.</summary>
        public void Put(in EntityAnimationInstanceComponentData instance, int room)
        {
            // Grown straight to what the storage holds: a kind's share of the view rises and falls as units walk in
            // and out of it, and doubling would grow the list again at every new highest share in the middle of a fight.
            if (Length == _trulyDatas.Length) Array.Resize(ref _trulyDatas, Math.Max(_trulyDatas.Length * 2, room));
            // the unit's record has the shader's layout, field for field
            _trulyDatas[Length++] = Unsafe.As<EntityAnimationInstanceComponentData, InstanceRecord>(ref Unsafe.AsRef(in instance));
            if (Length > TrulyDataLength) TrulyDataLength = Length;
        }

        /// <summary>Whether the pair can be drawn this frame; starts its load when nobody has asked yet.</summary>
        public bool OnUpdate(IDrawablePairLoader? loader)
        {
            if (AssetData.State == AssetState.None && loader != null) AssetData.StartLoad(loader);
            return AssetData.State == AssetState.Loadone && Length > 0;
        }
    }

    // reused from frame to frame: drawing a steady crowd allocates nothing
    Entity[] _entities = [];

    protected override void OnCreate()
    {
        _units = Query().WithAll<InstanceData, MeshAndMatIndexBuffer, EntityAnimationInstanceComponentData>().Build();
        _bounds = Query().WithAll<EntityCommonUseComponentData>().Build();
    }

    protected override void OnUpdate()
    {
        if (_assetData == null)
        {
            if (!World.TryGetSingletonEntity<EntityPoolTag>(out var pool)) return;
            _assetData = World.GetManaged<EntityAnimationRendererAssetDictComponentData>(pool);
        }
        MakeBatchesAhead();
        var units = _units.GetEntities(ref _entities);
        foreach (var batch in _allDraw.Values) batch.BeginFrame(_entities.Length);
        if (!_bounds.TryGetSingletonEntity(out var boundsEntity)) return;
        var bounds = World.Get<EntityCommonUseComponentData>(boundsEntity);
        foreach (var entity in units)
        {
            ref readonly var instance = ref World.Get<EntityAnimationInstanceComponentData>(entity);
            if (!bounds.CheckDraw(instance.pos)) continue;
            foreach (var pair in World.GetBuffer<MeshAndMatIndexBuffer>(entity))
            {
                if (!_allDraw.TryGetValue(pair.MeshAndMatIndex, out var batch))
                {
                    // every pair the pool knows has its batch made ahead: one in neither is not drawn
                    if (!_unseen.Remove(pair.MeshAndMatIndex, out batch)) continue;
                    _allDraw[pair.MeshAndMatIndex] = batch;
                }
                batch.Put(instance, _entities.Length);
            }
        }
        foreach (var batch in _allDraw.Values) batch.OnUpdate(Loader);
    }

    void MakeBatchesAhead()
    {
        var pairs = _assetData!.AssetDict;
        if (_unseen.Count + _allDraw.Count >= pairs.Count) return;
        foreach (var (pair, data) in pairs)
            if (!_allDraw.ContainsKey(pair) && !_unseen.ContainsKey(pair)) _unseen[pair] = new AnimationDrawComponentData { AssetData = data };
        _allDraw.EnsureCapacity(pairs.Count);
    }
}
