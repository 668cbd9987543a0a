namespace TileLegion.Game.Tests.Data;

/// <summary>
/// The gate for shipped table data: every rule the game relies on but the loader does not test (ids the code asks
/// for, cross-table references, list shapes, the endless last wave, translations). The rules are the
/// <see cref="IDataRule"/> classes of this assembly, one file per table under Rules/.
/// </summary>
public static class DataValidator
{
    public static readonly IReadOnlyList<IDataRule> Rules = typeof(IDataRule).Assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IDataRule).IsAssignableFrom(t))
        .Select(t => (IDataRule)Activator.CreateInstance(t)!)
        .OrderBy(r => r.Name, StringComparer.Ordinal)
        .ToArray();

    public static IReadOnlyList<RuleFailure> Validate(GameData data)
        => Rules.SelectMany(rule => Run(rule, data)).ToList();

    public static IReadOnlyList<RuleFailure> Validate(GameData data, string ruleName)
        => Run(Rules.Single(r => r.Name == ruleName), data).ToList();

    static IEnumerable<RuleFailure> Run(IDataRule rule, GameData data)
        => rule.Check(data).Select(message => new RuleFailure(rule.Name, message));
}
