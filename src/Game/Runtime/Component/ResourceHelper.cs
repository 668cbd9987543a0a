using TileLegion.Engine.Core;

namespace Native;

/// <summary>
/// Fetches plain files (the catalogues) in the background and hands their bytes or text over on a later frame.
/// A file that can't be read is delivered as null, so the caller can tell "missing" from "empty".
/// </summary>
public sealed class ResourceHelper : Behaviour
{
    /// <summary>One request slot; slots are reused once their response has been handed over.</summary>
    public sealed class InternalData
    {
        public Task<byte[]>? Request;
        public string Path = "";
        public bool Free = true;
        public object? UserData;
        public Action<byte[]?, object?>? BytesCallback;
        public Action<string?, object?>? TextCallback;

        internal void Reset()
        {
            Request = null;
            Path = "";
            Free = true;
            UserData = null;
            BytesCallback = null;
            TextCallback = null;
        }
    }

    static readonly List<InternalData> Slots = new();

    /// <summary>The process-wide request slots.</summary>
    public static IReadOnlyList<InternalData> AllSlots => Slots;

    public void LoadAsset(string path, Action<byte[]?, object?> bytesCallback, object? userData) => Start(path, userData, bytesCallback, null);

    public void LoadAsset(string path, Action<string?, object?> textCallback, object? userData) => Start(path, userData, null, textCallback);

    static void Start(string path, object? userData, Action<byte[]?, object?>? bytes, Action<string?, object?>? text)
    {
        var slot = Slots.FirstOrDefault(s => s.Free);
        if (slot == null)
        {
            slot = new InternalData();
            Slots.Add(slot);
        }
        slot.Free = false;
        slot.Path = path;
        slot.UserData = userData;
        slot.BytesCallback = bytes;
        slot.TextCallback = text;
        slot.Request = Task.Run(() => File.ReadAllBytesAsync(path));
    }

    protected override void Update() => Poll();

    /// <summary>Hands over every finished response; requests made by the callbacks wait for a later poll.</summary>
    public static void Poll()
    {
        List<InternalData>? finished = null;
        foreach (var slot in Slots)
            if (!slot.Free && slot.Request is { IsCompleted: true }) (finished ??= new()).Add(slot);
        if (finished == null) return;
        foreach (var slot in finished)
        {
            var request = slot.Request!;
            byte[]? bytes = request.IsCompletedSuccessfully ? request.Result : null;
            if (bytes == null) Log.Warning($"[ResourceHelper] can't read {slot.Path}: {request.Exception?.GetBaseException().Message}");
            var (textCallback, bytesCallback, userData) = (slot.TextCallback, slot.BytesCallback, slot.UserData);
            slot.Reset();
            if (textCallback != null)
                Guard.Run(() => textCallback(bytes == null ? null : TileLegion.Engine.Assets.TextAsset.DecodeUtf8(bytes), userData), "[ResourceHelper] text callback");
            if (bytesCallback != null)
                Guard.Run(() => bytesCallback(bytes, userData), "[ResourceHelper] bytes callback");
        }
    }

    /// <summary>Drops every slot (tests start over).</summary>
    internal static void ResetSlots() => Slots.Clear();
}
