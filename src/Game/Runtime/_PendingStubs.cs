// Temporary stand-ins for framework types that are being written on main.
// Delete this whole file once they land.
namespace Native
{
    public interface IReference { void Clear(); }

    /// <summary>
    /// Nothing is retained between calls: both Acquire overloads construct a new object, and
    /// Release only runs Clear on the one it is given, so a released object is not handed out
    /// again.
    /// </summary>
    public static class ReferencePool
    {
        public static T Acquire<T>() where T : class, IReference, new() => new T();
        /// <summary>
        /// The generic overload has its constraints checked at compile time, but here a type that
        /// lacks a public parameterless constructor, or does not implement IReference, fails only
        /// at run time.
        /// </summary>
        public static IReference Acquire(Type type) => (IReference)Activator.CreateInstance(type)!;
        public static void Release<T>(T reference, bool check = true) where T : class, IReference => reference.Clear();
    }

    public interface IManager
    {
        int Order { get; set; }
        bool EnableUpdate { get; set; }
        bool EnableFixedUpdate { get; set; }
        bool EnableLateUpdate { get; set; }
        void Init();
        void OnEnable();
        void OnUpdate(float elapseSecond);
        void OnFixedUpdate(float elapseSecond);
        void OnLateUpdate(float elapseSecond);
        void OnDisable();
        void ShutDown();
        void InspectorDraw();
    }

    /// <summary>
    /// Hooks are empty virtuals, so a subclass overrides just those it needs. The Enable flags
    /// start false and Order starts at 0 until someone sets them.
    /// </summary>
    public abstract class ManagerBase<T> : IManager
    {
        public int Order { get; set; }
        public bool EnableUpdate { get; set; }
        public bool EnableFixedUpdate { get; set; }
        public bool EnableLateUpdate { get; set; }
        public virtual void Init() { }
        public virtual void OnDisable() { }
        public virtual void OnEnable() { }
        public virtual void OnUpdate(float elapseSecond) { }
        public virtual void OnFixedUpdate(float elapseSecond) { }
        public virtual void OnLateUpdate(float elapseSecond) { }
        public virtual void ShutDown() { }
        public virtual void SubInspectorDraw() { }
        public void InspectorDraw() { }
    }

    public static class LaunchComponent
    {
        /// <summary>
        /// Static initialisers run in textual order, so Event is already assigned while the
        /// SettingManager below is being constructed.
        /// </summary>
        public static Native.Event.IEventManager Event { get; } = new Native.Event.StubEventManager();
        public static Native.Setting.ISettingManager Setting { get; } = new Native.Setting.SettingManager();
    }
}

namespace Native.Event
{
    public abstract class EventArgsBase : IReference { public virtual void Clear() { } }

    public interface IEventManager { void Fire(long id, EventArgsBase e); }

    public sealed class StubEventManager : IEventManager
    {
        /// <summary>
        /// Fire appends in call order and notifies no handler; firing the same id twice leaves two
        /// entries. Each entry holds the caller's args reference, so clearing that object later
        /// also changes what is recorded here.
        /// </summary>
        public readonly List<(long Id, EventArgsBase Args)> Fired = new();
        public void Fire(long id, EventArgsBase e) => Fired.Add((id, e));
    }

    public sealed class OnReadSettingDone : EventArgsBase
    {
        /// <summary>
        /// Static, so a caller can pass the id to Fire without an instance; a fired read event is
        /// recorded as (101, args).
        /// </summary>
        public static long EventId => 101;
        public static OnReadSettingDone Create() => new();
    }

    public sealed class OnSaveSettingDone : EventArgsBase
    {
        public static long EventId => 102;
        public static OnSaveSettingDone Create() => new();
    }
}
