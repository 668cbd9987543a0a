// TEMPORARY: minimal stand-ins for framework types that are landing on main.
// Delete this file when merging the real framework.
namespace Native
{
    public class Single<T> where T : Single<T>, new()
    {
        static T? _instance;
        public static T Instance => _instance ??= new T();
    }

    public interface IReference
    {
        void Clear();
    }

    public static class ReferencePool
    {
        public static T Acquire<T>() where T : class, IReference, new() => new T();
        public static void Release(IReference reference) => reference.Clear();
    }

    public interface IEventManager
    {
        void Subscribe(long id, EventHandler<Native.Event.EventArgsBase> handler);
        void UnSubscribe(long id, EventHandler<Native.Event.EventArgsBase> handler);
        void Fire(object sender, Native.Event.EventArgsBase e);
        void FireNow(object sender, Native.Event.EventArgsBase e);
    }

    public sealed class PendingStubEventManager : IEventManager
    {
        readonly Dictionary<long, List<EventHandler<Native.Event.EventArgsBase>>> _handlers = new();
        readonly Queue<(object, Native.Event.EventArgsBase)> _queue = new();

        public void Subscribe(long id, EventHandler<Native.Event.EventArgsBase> handler)
        {
            if (!_handlers.TryGetValue(id, out var list)) _handlers[id] = list = new();
            list.Add(handler);
        }

        public void UnSubscribe(long id, EventHandler<Native.Event.EventArgsBase> handler)
        {
            if (_handlers.TryGetValue(id, out var list)) list.Remove(handler);
        }

        public void Fire(object sender, Native.Event.EventArgsBase e) => _queue.Enqueue((sender, e));

        public void FireNow(object sender, Native.Event.EventArgsBase e)
        {
            if (_handlers.TryGetValue(e.Id, out var list))
                foreach (var h in list.ToArray()) h(this, e);
            ReferencePool.Release(e);
        }

        public void OnUpdate(float elapse)
        {
            while (_queue.Count > 0)
            {
                var (s, e) = _queue.Dequeue();
                FireNow(s, e);
            }
        }
    }

    public static class LaunchComponent
    {
        public static IEventManager Event { get; set; } = new PendingStubEventManager();
    }
}

namespace Native.Event
{
    public abstract class EventArgsBase : EventArgs, IReference
    {
        public abstract long Id { get; }
        public virtual void Clear() { }
    }

    public sealed class OnLanguageChangedEvent : EventArgsBase
    {
        public static readonly long EventId = 1;
        public override long Id => EventId;
        public static OnLanguageChangedEvent Create() => ReferencePool.Acquire<OnLanguageChangedEvent>();
    }
}
