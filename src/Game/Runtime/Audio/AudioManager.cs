using Native.Event;
using Native.Resource;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;

namespace Native.Audio;

public sealed class AudioManager : ManagerBase<IAudioManager>, IAudioManager
{
    public const string AudioPath = "Assets/AssetBundleRes/Main/Audios/{0}/{1}.wav";

    /// <summary>The asset path of a sound by its group and id.</summary>
    public static string PathOf(int group, int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, AudioPath, group, id);

    /// <summary>One clip request: which sound it is for and how to play it.</summary>
    public sealed class InternalData : IReference
    {
        public int ID;
        public int GroupId;
        public AudioData? AudioData;
        internal bool Failed;

        public static InternalData Create(int id, int groupId, AudioData data)
        {
            var record = ReferencePool.Acquire<InternalData>();
            record.ID = id;
            record.GroupId = groupId;
            record.AudioData = data;
            record.Failed = false;
            return record;
        }

        public void Clear()
        {
            AudioData = null;
            Failed = false;
        }
    }

    Dictionary<int, AudioGroup> _groups = new();
    // Requests whose clip was still loading when PlayAudio returned; an entry goes when the load answers, so the set
    // holds only loads in flight however many sounds a long session plays.
    HashSet<int> _loading = new();
    // Ids whose clip has not arrived yet; stopping one removes it, and the late clip then never starts.
    HashSet<int> _pending = new();
    int _lastId = -1;
    int _maxAudioChanel = 1;
    LoadAssetCallback? _callback;

    public Transform? ComponentTs { get; set; }

    /// <summary>Channels per group; at least 1, so a full group always has a channel to take over.</summary>
    public int MaxAudioChanel
    {
        get => _maxAudioChanel;
        set => _maxAudioChanel = Math.Max(1, value);
    }

    public IReadOnlyDictionary<int, AudioGroup> Groups => _groups;

    /// <summary>Sound requests the manager still keeps track of: those whose clip has not answered yet.</summary>
    internal int RequestsInFlight => _pending.Count + _loading.Count;

    public override void Init()
    {
        base.Init();
        _lastId = -1;
        _groups = new();
        _loading = new();
        _pending = new();
        _callback = new LoadAssetCallback(OnClipLoaded, OnClipFailed);
    }

    public int PlayAudio(string path, int group, AudioData data)
    {
        _callback ??= new LoadAssetCallback(OnClipLoaded, OnClipFailed);
        int id = ++_lastId;
        if (!_groups.ContainsKey(group)) CreateGroup(group);
        var record = InternalData.Create(id, group, data);
        _pending.Add(id);
        LaunchComponent.Resource.LoadAsset(path, _callback, record);
        if (record.Failed)
        {
            ReferencePool.Release(record, true);
            return id;
        }
        if (_pending.Contains(id)) _loading.Add(id);
        return id;
    }

    void OnClipLoaded(string name, object asset, float time, object? userData)
    {
        var record = (InternalData)userData!;
        var data = record.AudioData!;
        bool wanted = _pending.Remove(record.ID);
        _loading.Remove(record.ID);
        if (!wanted) ReferencePool.Release(data, true);
        else if (asset is not AudioClip clip)
        {
            Log.Error("[AudioManager] " + name + " is not a sound clip");
            ReferencePool.Release(data, true);
        }
        else if (_groups.TryGetValue(record.GroupId, out var group)) group.PlayAudio(record.ID, data, clip);
        ReferencePool.Release(record, true);
    }

    // A missing clip is reported, never thrown: the click sound runs first on every button and must not stop the button.
    void OnClipFailed(string name, float time, object? userData)
    {
        var record = (InternalData)userData!;
        Log.Error("加载" + name + "失败");
        _pending.Remove(record.ID);
        if (record.AudioData != null) ReferencePool.Release(record.AudioData, true);
        record.AudioData = null;
        record.Failed = true;
        // A failure inside LoadAsset leaves the record to PlayAudio; a later one ends the request here.
        if (_loading.Remove(record.ID)) ReferencePool.Release(record, true);
    }

    public void StopAudio(int audioId)
    {
        if (_pending.Remove(audioId)) return;
        // Ids are unique over all groups: only the group playing it has a channel with this id.
        foreach (var group in _groups.Values) group.StopAudio(audioId);
    }

    public float GetAudioGroupVolume(int group) => _groups.TryGetValue(group, out var g) ? g.Volume : 0f;

    public void SetAudioGroupVolume(int group, float volume) =>
        LaunchComponent.Event.Fire(OnAudioGroupVolumeChanged.EventId, OnAudioGroupVolumeChanged.Create(group, volume));

    public void CreateGroup(int group)
    {
        if (_groups.ContainsKey(group)) return;
        var go = new GameObject("AudioGroup:" + group);
        if (ComponentTs != null) go.Transform.SetParent(ComponentTs, false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        _groups[group] = AudioGroup.Create(group, go.Transform, this);
    }
}
