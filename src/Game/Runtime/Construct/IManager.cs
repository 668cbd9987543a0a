/*
 * Declares the lifecycle, update callbacks, enable flags and ordering of a manager; ManagerBase
 * implements the callbacks as hooks that do nothing until overridden.
 */
namespace Native;

/// <summary>A framework manager driven by the launch component.</summary>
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
