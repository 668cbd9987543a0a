using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>Loads icons by sprite path from the atlas of the path's folder; each path is loaded once and shared.</summary>
public static class UISpriteHelper
{
    /// <summary>One sprite path: the sprite once it arrived, the callbacks waiting for it, or a failure that sticks.</summary>
    public sealed class InternalData : IReference
    {
        public string SpritePath = "";
        Queue<Action<Sprite>>? _callback;
        Sprite? _sprite;
        bool _loadFild;
        string _spriteAtlasPath = "";
        LoadAssetCallback? _loadCallback;

        public Sprite? Sprite => _sprite;
        public bool Failed => _loadFild;
        public string AtlasPath => _spriteAtlasPath;
        string SpriteName => Path.GetFileNameWithoutExtension(SpritePath.Replace('\\', '/'));

        public static InternalData Create(string path)
        {
            var d = ReferencePool.Acquire<InternalData>();
            d.SpritePath = path;
            d._callback ??= new Queue<Action<Sprite>>();
            string normalised = path.Replace('\\', '/');
            int end = normalised.LastIndexOf('/');
            string folder = end >= 0 ? normalised[..end] : "";
            int slash = folder.LastIndexOf('/');
            string last = slash >= 0 ? folder[(slash + 1)..] : folder;
            d._spriteAtlasPath = folder + "/" + last + ".spriteatlas";
            return d;
        }

        public void Load(Action<Sprite> callback)
        {
            if (_loadFild) return;
            _callback!.Enqueue(callback);
            InternalLoad();
        }

        void InternalLoad()
        {
            if (_loadFild) return;
            if (_sprite == null)
            {
                _loadCallback ??= new LoadAssetCallback(OnLoaded, (_, _, _) => Fail());
                LaunchComponent.Resource.LoadAsset(_spriteAtlasPath, _loadCallback, null);
                return;
            }
            while (_callback!.Count > 0) _callback.Dequeue()(_sprite);
        }

        void OnLoaded(string path, object asset, float time, object? userData)
        {
            if (_sprite != null) { InternalLoad(); return; }
            // Anything but an atlas at that path counts as a failed load.
            _sprite = (asset as SpriteAtlas)?.GetSprite(SpriteName);
            if (_sprite == null) { Fail(); return; }
            InternalLoad();
        }

        void Fail()
        {
            _loadFild = true;
            // Nothing will ever run these; dropping them lets their images go.
            _callback!.Clear();
        }

        public void Clear()
        {
            _sprite = null;
            _callback?.Clear();
            _loadFild = false;
        }
    }

    static readonly Dictionary<string, InternalData> _datas = new();

    internal static void ResetState() => _datas.Clear();

    public static InternalData DataOf(string path)
    {
        if (!_datas.TryGetValue(path, out var data)) _datas[path] = data = InternalData.Create(path);
        return data;
    }

    public static void LoadIcon(Image image, string path, bool setNativeSize) =>
        DataOf(path).Load(sprite =>
        {
            // The image may have gone with its form while the atlas was on its way.
            if (image.IsDestroyed) return;
            image.Sprite = sprite;
            if (setNativeSize) image.SetNativeSize();
        });

    public static void LoadIcon(Image image, string path, object[] str) =>
        LoadIcon(image, string.Format(System.Globalization.CultureInfo.InvariantCulture, path, str), false);
}
