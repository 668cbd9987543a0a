namespace TileLegion.Engine.Ecs;

/// <summary>
/// Describes a query. An enableable component counts only while enabled, except under <see cref="WithOff{T}"/>
/// (present and disabled) and <see cref="WithEither{T}"/> (present, enabled or not).
/// </summary>
public sealed class QueryBuilder
{
    readonly World _world;
    internal readonly List<int> All = new(), Any = new(), None = new(), Off = new(), Either = new();
    internal bool IncludeDisabledEntities;

    internal QueryBuilder(World world) => _world = world;

    /// <summary>Present, and enabled when enableable.</summary>
    public QueryBuilder WithAll<T>() { All.Add(ComponentType<T>.Id); return this; }
    public QueryBuilder WithAll<T0, T1>() => WithAll<T0>().WithAll<T1>();
    public QueryBuilder WithAll<T0, T1, T2>() => WithAll<T0, T1>().WithAll<T2>();
    public QueryBuilder WithAll<T0, T1, T2, T3>() => WithAll<T0, T1, T2>().WithAll<T3>();

    /// <summary>At least one of the Any components present (and enabled when enableable).</summary>
    public QueryBuilder WithAny<T>() { Any.Add(ComponentType<T>.Id); return this; }
    public QueryBuilder WithAny<T0, T1>() => WithAny<T0>().WithAny<T1>();

    /// <summary>Absent, or present but disabled.</summary>
    public QueryBuilder WithNone<T>() { None.Add(ComponentType<T>.Id); return this; }
    public QueryBuilder WithNone<T0, T1>() => WithNone<T0>().WithNone<T1>();

    /// <summary>Present with its bit off.</summary>
    public QueryBuilder WithOff<T>() where T : IEnableable { Off.Add(ComponentType<T>.Id); return this; }

    /// <summary>Present, whatever its bit.</summary>
    public QueryBuilder WithEither<T>() { Either.Add(ComponentType<T>.Id); return this; }
    public QueryBuilder WithEither<T0, T1>() => WithEither<T0>().WithEither<T1>();

    /// <summary>Also matches entities tagged <see cref="Ecs.Disabled"/> (templates, parked entities).</summary>
    public QueryBuilder IncludeDisabled() { IncludeDisabledEntities = true; return this; }

    public Query Build() => new(_world, this);
}
