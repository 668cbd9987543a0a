using System.Diagnostics.CodeAnalysis;
using cfg;
using Native.Event;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>
/// Translation of language keys into the current language, with composite-format arguments, and the
/// registry of labels that follow a language change.
/// </summary>
public sealed class ConfigManager : Single<ConfigManager>
{
    /// <summary>What every failed lookup returns.</summary>
    public const string NoneKey = "None Key";

    /// <summary>Set once start-up has built the tables.</summary>
    public bool LoadConfigDone;

    LanguageType _languageType;
    readonly Dictionary<(LanguageType Language, string Key), string> _allMultiplyLanguageValues = new();
    readonly Dictionary<ITranslatableText, string> _reigsterComponents = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ITranslatableText, string> _reigsterComponents2 = new(ReferenceEqualityComparer.Instance);
    readonly List<ITranslatableText> _needRemoveComponents = new();
    readonly HashSet<(LanguageType, string)> _reportedFormatFaults = new();
    bool _subEvent;

    /// <summary>
    /// The language lookups answer in. A different value queues one <see cref="OnLanguageChangedEvent"/>;
    /// it is delivered later, so its handlers already see the new language.
    /// </summary>
    public LanguageType CurrentLanguageType
    {
        get => _languageType;
        set
        {
            if (value != _languageType)
                LaunchComponent.Event.Fire(OnLanguageChangedEvent.EventId, OnLanguageChangedEvent.Create());
            _languageType = value;
        }
    }

    /// <summary>
    /// The key's text in the current language, or <see cref="NoneKey"/>. With arguments the text is
    /// formatted ({0} is the first); without, it is returned as stored, placeholders included.
    /// </summary>
    public string GetKey(string key, params object?[] formats) => InternalGetKey(key, formats);

    /// <summary>Whether the key is cached for the current language; does not fill the cache.</summary>
    public bool HasKey(string key) => key != null && _allMultiplyLanguageValues.ContainsKey((_languageType, key));

    /// <summary>The cached, unformatted text; does not fill the cache.</summary>
    public bool TryGetKey(string key, [MaybeNullWhen(false)] out string value)
    {
        value = null;
        return key != null && _allMultiplyLanguageValues.TryGetValue((_languageType, key), out value);
    }

    /// <summary>Translates the label's own text as a key and keeps it translated; a text that is no key is left alone.</summary>
    public void RegisterLanguage(ITranslatableText label) => RegisterLanguage(label, label.text);

    public void RegisterLanguage(ITranslatableText label, string key)
    {
        string translated = InternalGetKey(key, Array.Empty<object?>());
        if (translated == NoneKey) return;
        label.text = translated;
        RegistryOf(label)[label] = key;
        if (!_subEvent)
        {
            _subEvent = true;
            LaunchComponent.Event.Subscribe(OnLanguageChangedEvent.EventId, OnLanguageChanged);
        }
    }

    public void RemoveLanguage(ITranslatableText label) => RegistryOf(label).Remove(label);

    /// <summary>Re-translates every registered label and drops the destroyed ones.</summary>
    public void OnLanguageChanged(object? sender, EventArgsBase e)
    {
        Retranslate(_reigsterComponents);
        Retranslate(_reigsterComponents2);
    }

    /// <summary>How many labels are registered for re-translation (plain and rich).</summary>
    public int RegisteredCount => _reigsterComponents.Count + _reigsterComponents2.Count;

    void Retranslate(Dictionary<ITranslatableText, string> registry)
    {
        foreach (var (label, key) in registry)
        {
            if (label.IsDestroyed) _needRemoveComponents.Add(label);
            else label.text = InternalGetKey(key, Array.Empty<object?>());
        }
        foreach (var label in _needRemoveComponents) registry.Remove(label);
        _needRemoveComponents.Clear();
    }

    Dictionary<ITranslatableText, string> RegistryOf(ITranslatableText label)
        => label is IRichTranslatableText ? _reigsterComponents2 : _reigsterComponents;

    void Init()
    {
        foreach (var row in Exl.TB.TbTranslate.DataList)
        {
            _allMultiplyLanguageValues.Add((LanguageType.ZH, row.Id), row.Zh);
            _allMultiplyLanguageValues.Add((LanguageType.EN, row.Id), row.En);
            _allMultiplyLanguageValues.Add((LanguageType.ZH_TW, row.Id), row.ZhTW);
            _allMultiplyLanguageValues.Add((LanguageType.ES, row.Id), row.Es);
            _allMultiplyLanguageValues.Add((LanguageType.PT, row.Id), row.Pt);
        }
    }

    string InternalGetKey(string key, object?[]? formats)
    {
        if (_allMultiplyLanguageValues.Count == 0) Init();
        if (key == null || !_allMultiplyLanguageValues.TryGetValue((_languageType, key), out var text)) return NoneKey;
        if (formats == null || formats.Length == 0) return text;
        try
        {
            return PlayerText.Format(text, formats);
        }
        catch (FormatException e)
        {
            // One bad translation must not break the screen that shows it (some format every frame).
            if (_reportedFormatFaults.Add((_languageType, key)))
                Log.Error($"[ConfigManager.GetKey] text of \"{key}\" in {_languageType} does not fit {formats.Length} argument(s): {e.Message}");
            return text;
        }
    }
}
