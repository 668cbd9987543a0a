/*
 * Supplies behaviours that make lifecycle calls visible to tests: one appends a line per callback
 * to a static list, the other counts its updates and then throws. Both records are static, so all
 * instances share them and they carry over from test to test unless reset.
 */
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback it gets into a shared trace as "name:Callback".</summary>
public class Tracer : Behaviour
{
    public static readonly List<string> Trace = new();
    public string Label = "";
    public Action<Tracer>? OnUpdateAction;

    string Id => Label.Length > 0 ? Label : Name;

    protected override void Awake() => Trace.Add($"{Id}:Awake");
    protected override void OnEnable() => Trace.Add($"{Id}:OnEnable");
    protected override void Start() => Trace.Add($"{Id}:Start");
    protected override void Update()
    {
        // Added before the action runs, so anything the action causes to be traced comes after
        // this line.
        Trace.Add($"{Id}:Update");
        OnUpdateAction?.Invoke(this);
    }
    protected override void FixedUpdate() => Trace.Add($"{Id}:FixedUpdate");
    protected override void LateUpdate() => Trace.Add($"{Id}:LateUpdate");
    protected override void OnDisable() => Trace.Add($"{Id}:OnDisable");
    protected override void OnDestroy() => Trace.Add($"{Id}:OnDestroy");
    protected override void OnApplicationQuit() => Trace.Add($"{Id}:OnApplicationQuit");
}

public sealed class Thrower : Behaviour
{
    public static int Updates;
    protected override void Update()
    {
        // Counted before the throw, so failed updates are included.
        Updates++;
        throw new InvalidOperationException("boom in update");
    }
}
