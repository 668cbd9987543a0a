/*
 * Checks how ConfigManager turns keys into text for the current language, fills placeholders, and
 * keeps registered labels up to date. Most tests run on a small translation table installed by the
 * constructor, while the last one walks through the shipped data. A language change travels as a
 * queued event: setting the property only queues it, and labels are rewritten when
 * DeliverQueuedEvents runs. Tests that look at labels or count events therefore have to deliver
 * the queue first.
 */
using cfg;
using Native;
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Data.Rules;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Config;

public class ConfigManagerTests : FrameworkTest
{
    /// <summary>
    /// Some rows exist for special cases: one key contains a placeholder itself, Clock uses format
    /// specifiers, and Broken asks for argument 1 when only argument 0 is passed, with an unclosed
    /// brace in Portuguese.
    /// </summary>
    const string Translations = """
    [
      {"id":"Hello","zh":"你好","en":"Hello","zh_TW":"您好","es":"Hola","pt":"Olá"},
      {"id":"Bye","zh":"再见","en":"Bye","zh_TW":"再見","es":"Adiós","pt":"Tchau"},
      {"id":"Toast.JumpWaveSuccess","zh":"跳至第 {0} 波","en":"Jump to wave {0}","zh_TW":"跳至第 {0} 波","es":"Salto a la oleada {0}","pt":"Pulo para a onda {0}"},
      {"id":"Treasure_{0}_Name","zh":"宝物{0}","en":"Treasure {0}","zh_TW":"寶物{0}","es":"Tesoro {0}","pt":"Tesouro {0}"},
      {"id":"Percent","zh":"{0}%","en":"{0}%","zh_TW":"{0}%","es":"{0} %","pt":"{0}%"},
      {"id":"Clock","zh":"{0:D2}:{1:D2}","en":"{0:D2}:{1:D2}","zh_TW":"{0:D2}:{1:D2}","es":"{0:D2}:{1:D2}","pt":"{0:D2}:{1:D2}"},
      {"id":"Broken","zh":"第 {1} 波","en":"Wave {1}","zh_TW":"第 {1} 波","es":"Oleada {1}","pt":"Onda {1"}
    ]
    """;

    readonly ConfigManager _manager;

    public ConfigManagerTests()
    {
        // The table has to be installed before the first lookup, because that lookup fills the
        // manager's cache.
        ConfigFixture.Empty().With("translate_tbtranslate", Translations).Install();
        _manager = new ConfigManager { CurrentLanguageType = LanguageType.EN };
        // Setting EN queued a language event; delivering it here lets each test begin with that
        // event out of the way.
        DeliverQueuedEvents();
    }


    sealed class Label(string text) : ITranslatableText
    {
        public string text { get; set; } = text;
        /// <summary>
        /// Settable so that a test can pretend the label was destroyed without a real UI object.
        /// </summary>
        public bool IsDestroyed { get; set; }
    }

    /// <summary>
    /// The same fake under the rich-text interface, so that both kinds of label are registered and
    /// updated.
    /// </summary>
    sealed class RichLabel(string text) : IRichTranslatableText
    {
        public string text { get; set; } = text;
        public bool IsDestroyed { get; set; }
    }

    [Theory]
    [InlineData(LanguageType.ZH, "你好")]
    [InlineData(LanguageType.EN, "Hello")]
    [InlineData(LanguageType.ZH_TW, "您好")]
    [InlineData(LanguageType.ES, "Hola")]
    [InlineData(LanguageType.PT, "Olá")]
    public void Keys_translate_into_the_current_language(LanguageType language, string expected)
    {
        _manager.CurrentLanguageType = language;
        Assert.Equal(expected, _manager.GetKey("Hello"));
    }

    [Fact]
    public void Unknown_keys_and_an_unset_language_give_none_key()
    {
        Assert.Equal("None Key", _manager.GetKey("No.Such.Key"));
        // Keys are case-sensitive: "Hello" exists, "hello" does not.
        Assert.Equal("None Key", _manager.GetKey("hello"));
        Assert.False(_manager.TryGetKey("No.Such.Key", out var text));
        Assert.Null(text);
        // The key exists, but this manager was never given a language, so there is no column to
        // read from.
        Assert.Equal("None Key", new ConfigManager().GetKey("Hello"));
    }

    /// <summary>
    /// Without arguments the text comes back raw, placeholders included. Numbers must not show
    /// rounding noise: 0.15f * 100f gives 15, and -0.00001f gives 0 without a minus sign, while
    /// 12.7f keeps its decimal.
    /// </summary>
    [Theory]
    [InlineData("Toast.JumpWaveSuccess", new object[] { 5 }, "Jump to wave 5")]
    [InlineData("Toast.JumpWaveSuccess", new object[0], "Jump to wave {0}")]
    [InlineData("Treasure_{0}_Name", new object[0], "Treasure {0}")]
    [InlineData("Treasure_{0}_Name", new object[] { "Lucky Coin" }, "Treasure Lucky Coin")]
    [InlineData("Percent", new object[] { 0.15f * 100f }, "15%")]
    [InlineData("Percent", new object[] { 0.15 * 100 }, "15%")]
    [InlineData("Percent", new object[] { 12.7f }, "12.7%")]
    [InlineData("Percent", new object[] { -0.00001f }, "0%")]
    [InlineData("Clock", new object[] { 5, 7 }, "05:07")]
    public void Arguments_fill_the_placeholders(string key, object[] arguments, string expected)
        => Assert.Equal(expected, _manager.GetKey(key, arguments));

    [Fact]
    public void Numbers_are_formatted_the_same_in_every_culture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // Brazilian Portuguese writes 2.5 as "2,5", so formatting by the thread's culture
            // would fail here. The culture is put back afterwards because the thread may go on to
            // run other tests.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
            Assert.Equal("Jump to wave 2.5", _manager.GetKey("Toast.JumpWaveSuccess", 2.5f));
            Assert.Equal("Jump to wave 1234.5", _manager.GetKey("Toast.JumpWaveSuccess", 1234.5));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_translation_that_does_not_fit_its_arguments_shows_unformatted_and_is_logged_once()
    {
        Assert.Equal("Wave {1}", _manager.GetKey("Broken", 3));
        // The same failure again in the same language must not log a second time.
        Assert.Equal("Wave {1}", _manager.GetKey("Broken", 3));
        _manager.CurrentLanguageType = LanguageType.PT;
        // The unclosed brace makes this text unusable for formatting as well. Failures are
        // remembered per key and language, so it logs anew: three calls, two errors.
        Assert.Equal("Onda {1", _manager.GetKey("Broken", 3));

        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("\"Broken\" in EN", errors[0]);
        Assert.Contains("\"Broken\" in PT", errors[1]);
    }

    [Fact]
    public void The_cache_is_filled_by_the_first_lookup_only()
    {
        // HasKey and TryGetKey only read the cache, so before the first GetKey even a valid key is
        // missing.
        Assert.False(_manager.HasKey("Hello"));
        Assert.False(_manager.TryGetKey("Hello", out _));

        // Looking up one key loads the whole table for the current language, which is why Hello is
        // found next. TryGetKey then returns the text with its placeholders unfilled.
        _manager.GetKey("Bye");

        Assert.True(_manager.HasKey("Hello"));
        Assert.True(_manager.TryGetKey("Toast.JumpWaveSuccess", out var raw));
        Assert.Equal("Jump to wave {0}", raw);
    }

    [Fact]
    public void Changing_the_language_queues_one_event_and_setting_the_same_queues_none()
    {
        int events = 0;
        void Count(object? sender, EventArgsBase e) => events++;
        LaunchComponent.Event.Subscribe(OnLanguageChangedEvent.EventId, Count);
        try
        {
            // The constructor already chose EN, so this is no change and the count stays at 0 even
            // after delivery.
            _manager.CurrentLanguageType = LanguageType.EN;
            DeliverQueuedEvents();
            Assert.Equal(0, events);

            _manager.CurrentLanguageType = LanguageType.ES;
            Assert.Equal(0, events); // queued, not delivered yet
            DeliverQueuedEvents();
            Assert.Equal(1, events);
        }
        finally
        {
            // The event manager is reached through a static, so the handler is taken off even if
            // an assertion fails.
            LaunchComponent.Event.UnSubscribe(OnLanguageChangedEvent.EventId, Count);
        }
    }

    [Fact]
    public void Registered_labels_follow_a_language_change()
    {
        var plain = new Label("Hello");
        var rich = new RichLabel("Bye");
        _manager.RegisterLanguage(plain);
        _manager.RegisterLanguage(rich);
        // In English these keys and their texts are identical, so only the Spanish texts below
        // prove that the keys were remembered.
        Assert.Equal(("Hello", "Bye"), (plain.text, rich.text));

        _manager.CurrentLanguageType = LanguageType.ES;
        Assert.Equal("Hello", plain.text); // the change arrives with the event
        DeliverQueuedEvents();

        Assert.Equal(("Hola", "Adiós"), (plain.text, rich.text));
    }

    [Fact]
    public void A_label_whose_text_is_no_key_keeps_its_text_and_is_not_registered()
    {
        var label = new Label("Score: 12");
        // The label's own text serves as the key; as it has no translation, nothing is registered
        // and the language change passes it by.
        _manager.RegisterLanguage(label);
        _manager.CurrentLanguageType = LanguageType.ZH;
        DeliverQueuedEvents();

        Assert.Equal("Score: 12", label.text);
        Assert.Equal(0, _manager.RegisteredCount);
    }

    [Fact]
    public void The_last_key_that_translated_wins()
    {
        var label = new Label("Hello");
        _manager.RegisterLanguage(label);
        _manager.RegisterLanguage(label, "Bye");
        // Bye replaces Hello as the label's key, and the failed lookup leaves Bye in place.
        // Registering the same label again updates its entry, so the count stays at 1.
        _manager.RegisterLanguage(label, "No.Such.Key");
        Assert.Equal("Bye", label.text);

        _manager.CurrentLanguageType = LanguageType.PT;
        DeliverQueuedEvents();

        Assert.Equal("Tchau", label.text);
        Assert.Equal(1, _manager.RegisteredCount);
    }

    [Fact]
    public void Destroyed_labels_are_dropped_at_the_next_language_change()
    {
        var kept = new Label("Hello");
        var destroyed = new Label("Hello");
        var destroyedRich = new RichLabel("Bye");
        _manager.RegisterLanguage(kept);
        _manager.RegisterLanguage(destroyed);
        _manager.RegisterLanguage(destroyedRich);
        destroyed.IsDestroyed = destroyedRich.IsDestroyed = true;

        _manager.CurrentLanguageType = LanguageType.ZH_TW;
        DeliverQueuedEvents();

        Assert.Equal("您好", kept.text);
        // Destroyed labels are removed without being written to, so this text stays as it was
        // while the count falls from three to one.
        Assert.Equal("Hello", destroyed.text);
        Assert.Equal(1, _manager.RegisteredCount);
    }

    [Fact]
    public void A_removed_label_is_no_longer_translated()
    {
        var label = new RichLabel("Hello");
        _manager.RegisterLanguage(label);
        _manager.RemoveLanguage(label);
        // Removing a label that was never registered must pass without an exception.
        _manager.RemoveLanguage(new Label("never registered"));

        _manager.CurrentLanguageType = LanguageType.ZH;
        DeliverQueuedEvents();

        Assert.Equal("Hello", label.text);
        Assert.Equal(0, _manager.RegisteredCount);
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_translated_in_the_shipped_data()
    {
        var tb = ConfigFixture.Shipped().Install();
        var manager = new ConfigManager();
        foreach (var language in Enum.GetValues<LanguageType>())
        {
            manager.CurrentLanguageType = language;
            foreach (var (key, arguments) in TranslationKeys.Required(tb))
            {
                // Every placeholder receives 7, so a text that takes arguments must contain "7"; a
                // translation that lost its placeholders fails here. This runs for each key in
                // each language.
                string text = manager.GetKey(key, Enumerable.Repeat((object?)7, arguments).ToArray());
                Assert.NotEqual(ConfigManager.NoneKey, text);
                if (arguments > 0) Assert.Contains("7", text);
            }
        }
        // Delivers the events queued by the language changes in the loop so that none are left
        // waiting.
        DeliverQueuedEvents();
    }
}
