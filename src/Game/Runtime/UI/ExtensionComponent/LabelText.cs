using System.Runtime.CompilerServices;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>The translation registry's view of a toolkit label: one view per label, so registering twice finds the same entry.</summary>
public class LabelText : ITranslatableText
{
    static readonly ConditionalWeakTable<TextLabel, LabelText> Views = new();

    protected LabelText(TextLabel label) => Label = label;

    public TextLabel Label { get; }

    public string text
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public bool IsDestroyed => Label.IsDestroyed;

    public static LabelText Of(TextLabel label) =>
        Views.GetValue(label, l => l is RichTextLabel ? new RichLabelText(l) : new LabelText(l));

    sealed class RichLabelText(TextLabel label) : LabelText(label), IRichTranslatableText;
}
