/*
 * Checks that each tutorial can run from its first step to its last: its lists line up, its
 * conditions can be met in their role, and its targets exist where the player must click. Steps
 * name a target by form id and a number, which is the rectangle's position in the walk done by
 * GuideTargets. The rules split the work, so one that meets a gap reported by another skips it
 * instead of reporting it twice. GuideTargetsRegistered needs the form templates and so works on
 * GameData; the others read only the tables.
 */
using System.Text.Json.Nodes;
using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>A tutorial reads its step lists side by side, so they are as long as its steps.</summary>
public sealed class GuideStepListsMatch : TableRule
{
    public override string Name => "guide.stepListsMatch";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var g in tb.TbGuideConfig.DataList)
        {
            // GuideStep sets the length that the other four lists are measured against, and each
            // list that differs gets its own message.
            int steps = g.GuideStep.Count;
            if (steps == 0) yield return $"guide {g.GuideId} has no step";
            foreach (var (name, count) in new[] { ("GuideAction", g.GuideAction.Count), ("GuideFaileJump", g.GuideFaileJump.Count),
                         ("GuideEnterCondition", g.GuideEnterCondition.Count), ("GuideEndCondition", g.GuideEndCondition.Count) })
                if (count != steps) yield return $"guide {g.GuideId}: {name} has {count} entries for {steps} steps";
            // Dialogs are not tied to the step count: one entry in each list is enough.
            if (g.Dialog.Count == 0 || g.DialogHeight.Count == 0) yield return $"guide {g.GuideId} needs at least one dialog and dialog height";
            // A resume point may lie ahead: a step shown on a screen that a restart does not reopen resumes at the
            // next step the main menu can show.
            for (int i = 0; i < g.GuideFaileJump.Count; i++)
                if (g.GuideFaileJump[i] < 0 || g.GuideFaileJump[i] >= steps) yield return $"guide {g.GuideId}: step {i} resumes at step {g.GuideFaileJump[i]}, outside 0..{steps - 1}";
        }
    }

    /// <summary>
    /// Removing one action leaves that list one entry shorter than the steps, and moves every later
    /// action to the step before it.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(GuideTable, rows => rows[0]!["GuideAction"]!.AsArray().RemoveAt(0));
}

/// <summary>Each condition kind is only ever met in one role; one in the other role leaves the tutorial stuck.</summary>
public sealed class GuideConditionRoles : TableRule
{
    public override string Name => "guide.conditionRoles";

    protected override IEnumerable<string> Check(Tables tb)
    {
        if (tb.TbGuideConfig.GetOrDefault(GuideId.NewPlayer) == null) yield return "the first-play tutorial has no row";
        foreach (var g in tb.TbGuideConfig.DataList)
        {
            // A prerequisite is refused when it has no row or when it is the guide itself, since
            // neither could be completed beforehand.
            foreach (var pre in g.PreviewGuideId.Where(p => tb.TbGuideConfig.GetOrDefault(p) == null || p == g.GuideId))
                yield return $"guide {g.GuideId} waits for guide {pre}, which cannot complete first";
            // The role is decided by the condition's class, so a new condition class must be added
            // to one of these two patterns before a guide can use it.
            for (int i = 0; i < g.GuideEnterCondition.Count; i++)
                if (g.GuideEnterCondition[i] is not (UIElementEnableCondition or UIEnableCondition))
                    yield return $"guide {g.GuideId}: step {i} enters on {g.GuideEnterCondition[i].GetType().Name}, which is never met on entry";
            for (int i = 0; i < g.GuideEndCondition.Count; i++)
                if (g.GuideEndCondition[i] is not (ClickedCondition or LocateValueCondition))
                    yield return $"guide {g.GuideId}: step {i} ends on {g.GuideEndCondition[i].GetType().Name}, which never ends a step";
            // Conditions not tied to a form give null and drop out. A form without a row is
            // reported once for each condition that names it.
            foreach (var form in g.GuideEnterCondition.Concat(g.GuideEndCondition).Select(FormOf).Where(f => f != null && tb.TbUIFormConfig.GetOrDefault(f.Value) == null))
                yield return $"guide {g.GuideId} waits on form {form}, which has no row";
        }

        static int? FormOf(GuideConditionBase c) => (c as UIFormGuideCondition)?.UIForm;
    }

    /// <summary>
    /// The "$type" entry names the condition class. A click is valid for ending a step, so putting
    /// one in an enter condition breaks only the role.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(GuideTable, rows => rows[0]!["GuideEnterCondition"]!.AsArray()[0] =
        new JsonObject { ["$type"] = nameof(ClickedCondition), ["UIForm"] = 1001, ["UIFormGuideId"] = 1 });
}

/// <summary>A step's target is a rectangle its form registers, and a click target is a button.</summary>
public sealed class GuideTargetsRegistered : IDataRule
{
    public string Name => "guide.targetsRegistered";

    /// <summary>The rectangles a form numbers as tutorial targets when it initialises: active ones, in hierarchy order.</summary>
    public static IReadOnlyList<GameObject> GuideTargets(GameObject formTemplate)
    {
        var targets = new List<GameObject>();
        void Walk(GameObject o)
        {
            // An inactive object takes its whole subtree out of the numbering, so switching one on
            // or off in a template shifts the number of every later target.
            if (!o.ActiveSelf) return;
            // The object is added once for each rectangle it carries. One without any takes no
            // number, but its children are still visited.
            for (int i = 0; i < o.GetComponents<RectTransform>().Length; i++) targets.Add(o);
            foreach (var child in o.Transform.Children) Walk(child.GameObject);
        }
        // The walk starts at the form itself, so an active root with a rectangle is target 0.
        Walk(formTemplate);
        return targets;
    }

    public IEnumerable<string> Check(GameData data)
    {
        var tb = data.Tables;
        foreach (var g in tb.TbGuideConfig.DataList)
        {
            // Enter and end conditions go through the same checks; the step index and the word for
            // the role are kept only for the message.
            var steps = g.GuideEnterCondition.Select((c, i) => (c, i, "enters")).Concat(g.GuideEndCondition.Select((c, i) => (c, i, "ends")));
            foreach (var (condition, step, role) in steps)
            {
                if (condition is not UIFormGuideCondition target) continue;
                var form = tb.TbUIFormConfig.GetOrDefault(target.UIForm);
                if (form == null) continue; // guide.conditionRoles reports the missing row
                string where = $"guide {g.GuideId}: step {step} {role} on target {target.UIFormGuideId} of {form.AssetName}";
                if (!data.UITemplates.TryGetValue(UIFormTemplateExists.TemplateName(form), out var template))
                {
                    yield return $"{where}, which has no template to register it";
                    continue;
                }
                // Numbers start at 0, so a form with 46 targets accepts 0..45 and 46 is refused.
                // The range is tested before the list is indexed for the button test, which
                // applies to click conditions only.
                var targets = GuideTargets(template);
                if (target.UIFormGuideId < 0 || target.UIFormGuideId >= targets.Count)
                    yield return $"{where}, but the form registers only 0..{targets.Count - 1}";
                else if (condition is ClickedCondition && targets[target.UIFormGuideId].GetComponent<Button>() == null)
                    yield return $"{where}, which is \"{targets[target.UIFormGuideId].Name}\" and no button, so it can never be clicked";
            }
        }
    }

    /// <summary>
    /// 999 is meant to lie beyond the targets of the form, so the range test reports it.
    /// </summary>
    public void Break(ConfigFixture data) => SetGuideTarget(data, "GuideEndCondition", 0, 999);
}

/// <summary>A step that cuts a hole and waits for a click waits for a click in that hole, not on something the mask hides.</summary>
public sealed class GuideClickWhereTheHoleIs : TableRule
{
    /// <summary>
    /// Either hole shape counts, so the test below asks whether any of these flags is set.
    /// </summary>
    const GuideAction Holes = GuideAction.HoleUIElement_Rect | GuideAction.HoleUIElement_Circle;

    public override string Name => "guide.clickWhereTheHoleIs";

    protected override IEnumerable<string> Check(Tables tb)
    {
        // Stops at the shortest of the three lists, because guide.stepListsMatch reports unequal
        // lengths. A step is compared only if it cuts a hole, does not hide the panel and ends on
        // a click; form and target must then both agree, since the same number on another form is
        // a different element.
        foreach (var g in tb.TbGuideConfig.DataList)
            for (int i = 0; i < Math.Min(g.GuideAction.Count, Math.Min(g.GuideEnterCondition.Count, g.GuideEndCondition.Count)); i++)
                if ((g.GuideAction[i] & Holes) != 0 && !g.GuideAction[i].HasFlag(GuideAction.HidePanel)
                    && g.GuideEnterCondition[i] is UIFormGuideCondition hole && g.GuideEndCondition[i] is ClickedCondition click
                    && (hole.UIForm, hole.UIFormGuideId) != (click.UIForm, click.UIFormGuideId))
                    yield return $"guide {g.GuideId}: step {i} opens a hole on target {hole.UIFormGuideId} of form {hole.UIForm} but waits for a click on target {click.UIFormGuideId} of form {click.UIForm}";
    }

    /// <summary>
    /// Relies on step 0 cutting a hole and ending on a click, and on 31 not being the target it
    /// enters on.
    /// </summary>
    public override void Break(ConfigFixture data) => SetGuideTarget(data, "GuideEndCondition", 0, 31);
}
