using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;

namespace TileLegion.Game.Tests.Data;

/// <summary>One broken data rule: which rule and what in the data breaks it.</summary>
public sealed record RuleFailure(string Rule, string Message)
{
    public override string ToString() => $"[{Rule}] {Message}";
}

/// <summary>
/// What the rules read: the tables, the battle's template list and the interface templates by their path under
/// Prefabs without extension ("UIForms/Normal/MainMenuUIForm", "UIItems/GetRewardUIItem").
/// </summary>
public sealed record GameData(Tables Tables, EntityTemplateFile BattleTemplates, IReadOnlyDictionary<string, GameObject> UITemplates);

/// <summary>
/// A rule on the shipped data that the loader itself does not check. Every public class implementing it is a rule
/// of the validator; it carries its own counter-example, so the gate proves each rule can fail.
/// </summary>
public interface IDataRule
{
    /// <summary>"table.what": the name failures carry and tests select by.</summary>
    string Name { get; }

    /// <summary>One message per thing in the data that breaks the rule; none when it holds.</summary>
    IEnumerable<string> Check(GameData data);

    /// <summary>An edit of the shipped data that this rule must refuse.</summary>
    void Break(ConfigFixture data);
}

/// <summary>A rule over the tables alone.</summary>
public abstract class TableRule : IDataRule
{
    public abstract string Name { get; }

    public IEnumerable<string> Check(GameData data) => Check(data.Tables);

    protected abstract IEnumerable<string> Check(Tables tb);

    public abstract void Break(ConfigFixture data);
}
