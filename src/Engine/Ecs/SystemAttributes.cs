namespace TileLegion.Engine.Ecs;

/// <summary>Puts the system in a group (by default the simulation group); OrderFirst/OrderLast pin it to an end.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UpdateInGroupAttribute(Type group) : Attribute
{
    public Type Group { get; } = group;
    public bool OrderFirst { get; init; }
    public bool OrderLast { get; init; }
}

/// <summary>The system runs before another member of its group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class UpdateBeforeAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}

/// <summary>The system runs after another member of its group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class UpdateAfterAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}

/// <summary>Keeps <see cref="World.CreateSystemsFrom"/> from creating the system; it can still be created by type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DisableAutoCreationAttribute : Attribute;
