namespace Native;

/// <summary>A text label whose text can be replaced by its translation, as the UI widgets expose it.</summary>
public interface ITranslatableText
{
    string text { get; set; }

    /// <summary>True once the label's owner has destroyed it; the registry then drops it.</summary>
    bool IsDestroyed { get; }
}

/// <summary>A label that renders rich-text markup; kept in its own registry.</summary>
public interface IRichTranslatableText : ITranslatableText
{
}
