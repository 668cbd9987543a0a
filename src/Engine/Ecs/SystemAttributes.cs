namespace TileLegion.Engine.Ecs;

/// <summary>Puts the system in a group (by default the simulation group); First/Last pin it to an end.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InGroupAttribute(Type group) : Attribute
{
    public Type Group { get; } = group;
    public bool First { get; init; }
    public bool Last { get; init; }
}

/// <summary>The system runs before another member of its group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RunsBeforeAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}

/// <summary>The system runs after another member of its group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RunsAfterAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}

/// <summary>Keeps <see cref="World.CreateSystemsFrom"/> from creating the system; it can still be created by type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ManualCreationAttribute : Attribute;
