/*
 * Checks the way from table names to built tables: file naming, the order in which Tables asks for
 * its files, and how ConfigLoader collects texts, builds and reports failure. Some tests load at
 * once through LoadNow, while others use HeldRequests to keep answers back and decide when each
 * arrives. A successful load replaces the static Exl.TB, and a failed one leaves it alone. Texts
 * and tables offered ahead are static too, so tests that depend on them set them up first.
 */
using System.Runtime.Serialization;
using System.Text.Json;
using cfg;
using Native;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Config;

public class TableLoadingTests : FrameworkTest
{
    /// <summary>
    /// The name is the property without its "Tb" parts, an underscore, then the whole property, all
    /// in lower case. TbAFKConfig gives afkconfig + _ + tbafkconfig, and TbTbX gives x + _ + tbtbx,
    /// so a repeated prefix is dropped from the first half only.
    /// </summary>
    [Theory]
    [InlineData("TbAFKConfig", "afkconfig_tbafkconfig", "Assets/AssetBundleRes/Main/Config/afkconfig_tbafkconfig.json")]
    [InlineData("TbUIFormConfig", "uiformconfig_tbuiformconfig", "Assets/AssetBundleRes/Main/Config/uiformconfig_tbuiformconfig.json")]
    [InlineData("TbTranslate", "translate_tbtranslate", "Assets/AssetBundleRes/Main/Config/translate_tbtranslate.json")]
    [InlineData("TbTbX", "x_tbtbx", "Assets/AssetBundleRes/Main/Config/x_tbtbx.json")]
    public void File_names_come_from_the_property_names(string property, string fileName, string assetPath)
    {
        Assert.Equal(fileName, Tables.FileNameOf(property));
        Assert.Equal(assetPath, Exl.AssetPathOf(fileName));
    }

    [Fact]
    public void The_aggregate_asks_for_each_of_the_20_files_once_in_declaration_order()
    {
        var asked = new List<string>();
        // An empty array is a valid table without rows, so the build runs through and the callback
        // records every request.
        _ = new Tables(file => { asked.Add(file); return JsonDocument.Parse("[]").RootElement; });

        Assert.Equal(Tables.FileNames, asked);
        Assert.Equal(20, asked.Distinct().Count());
        Assert.Equal("translate_tbtranslate", asked[0]);
        Assert.Equal("guideconfig_tbguideconfig", asked[16]);
        Assert.Equal("giftpackconfig_tbgiftpackconfig", asked[19]);
    }

    [Fact]
    public void A_broken_table_stops_the_build_before_later_tables_are_read()
    {
        var asked = new List<string>();
        var error = Assert.Throws<SerializationException>(() => new Tables(file =>
        {
            asked.Add(file);
            // A row with nothing but Wave lacks required fields and makes this table fail. As it
            // is also the last name asked for, no later table was touched.
            return JsonDocument.Parse(file == "waveconfig_tbwaveconfig" ? """[{"Wave":1}]""" : "[]").RootElement;
        }));

        Assert.Equal("waveconfig_tbwaveconfig", asked[^1]);
        Assert.Contains("waveconfig_tbwaveconfig", error.Message);
    }

    /// <summary>A request seam that holds the answers until the test releases them, in any order.</summary>
    sealed class HeldRequests
    {
        public readonly List<(string Path, Action<string> OnText, Action<string> OnFailed)> Pending = new();

        public void Request(string path, Action<string> onText, Action<string> onFailed) => Pending.Add((path, onText, onFailed));

        /// <summary>
        /// An answered entry stays in the list, so indexes remain valid whatever order the answers
        /// come in.
        /// </summary>
        public void Answer(int index, Func<string, string> text) => Pending[index].OnText(text(Pending[index].Path));
    }

    [Fact]
    public void Texts_arriving_in_any_order_build_the_same_tables_once_the_last_arrives()
    {
        var held = new HeldRequests();
        var loader = new ConfigLoader(held.Request);
        loader.Start();
        // Start sends all requests before a single answer arrives, in the order of
        // Tables.FileNames.
        Assert.Equal(Tables.FileNames.Select(Exl.AssetPathOf), held.Pending.Select(p => p.Path));

        // Answers run from the last request down to index 1. With request 0 still open, each
        // Update has to report Waiting.
        for (int i = held.Pending.Count - 1; i > 0; i--)
        {
            held.Answer(i, ConfigFixture.ReadAsset);
            Assert.Equal(ConfigLoadState.Waiting, loader.Update());
        }
        held.Answer(0, ConfigFixture.ReadAsset);

        Assert.Equal(ConfigLoadState.Done, loader.Update());
        Assert.True(ConfigManager.Instance.LoadConfigDone);
        // Compares with tables built directly from the shipped files, row by row, so a row order
        // that depended on arrival would show.
        var expected = ConfigFixture.Shipped().Build();
        Assert.Equal(expected.TbWaveConfig.DataList.Select(w => w.ToString()), Exl.TB.TbWaveConfig.DataList.Select(w => w.ToString()));
        Assert.Equal(expected.TbTranslate.DataList.Select(w => w.Id), Exl.TB.TbTranslate.DataList.Select(w => w.Id));
    }

    [Fact]
    public void The_shipped_files_load_into_the_game_configuration()
    {
        // LoadNow reads and builds within the call, so the state is final when it returns.
        var loader = ConfigLoader.LoadNow(ConfigFixture.ReadAsset);

        Assert.True(loader.State == ConfigLoadState.Done, loader.Error);
        Assert.Equal(GuideId.NewPlayer, Exl.TB.TbGuideConfig.Get(GuideId.NewPlayer).GuideId);
        Assert.Equal(21, Exl.TB.TbUIFormConfig.DataList.Count);
        Assert.Equal("MainMenuUIForm", Exl.TB.TbUIFormConfig[1001].AssetName);
    }

    [Fact]
    public void A_malformed_file_is_reported_once_naming_the_file_and_the_old_tables_stay()
    {
        // A good load comes first so that there are tables the failed one could wrongly replace.
        ConfigLoader.LoadNow(ConfigFixture.ReadAsset);
        var before = Exl.TB;

        var loader = ConfigLoader.LoadNow(path => path.EndsWith("shopconfig_tbshopconfig.json") ? "[{" : ConfigFixture.ReadAsset(path));
        // Further updates after the failure must not log it again, which the single entry in
        // Errors confirms.
        loader.Update();
        loader.Update();

        Assert.Equal(ConfigLoadState.Failed, loader.State);
        Assert.IsType<SerializationException>(loader.Exception);
        Assert.Contains("shopconfig_tbshopconfig", loader.Error);
        Assert.Same(before, Exl.TB);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_file_that_cannot_be_read_fails_the_load_naming_its_path()
    {
        // An exception thrown by the reader is turned into the Failed state, with its message
        // appended to the path.
        var loader = ConfigLoader.LoadNow(path => path.EndsWith("afkconfig_tbafkconfig.json")
            ? throw new FileNotFoundException("not found")
            : ConfigFixture.ReadAsset(path));

        Assert.Equal(ConfigLoadState.Failed, loader.State);
        Assert.Equal("config table file \"Assets/AssetBundleRes/Main/Config/afkconfig_tbafkconfig.json\" could not be loaded: not found", loader.Error);
    }

    [Fact]
    public void Exactly_the_shipped_table_files_are_requested()
    {
        var held = new HeldRequests();
        new ConfigLoader(held.Request).Start();

        var onDisk = Directory.GetFiles(ConfigFixture.ConfigFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order();
        // Both sides are sorted and compared whole, so a file on disk that nobody requests fails
        // the test just like a request without a file.
        Assert.Equal(onDisk, held.Pending.Select(p => Path.GetFileNameWithoutExtension(p.Path)).Order());
    }

    [Fact]
    public void Parsing_a_text_that_was_never_cached_fails()
    {
        // With an empty cache the lookup throws instead of reading the file itself.
        Exl._loadConfigJson = new Dictionary<string, string>();
        Assert.Throws<KeyNotFoundException>(() => Exl.Laodjson("translate_tbtranslate"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("shopconfig_tbshopconfig", false)]
    public void Tables_built_ahead_are_taken_once_and_only_from_the_same_texts(string? editedAhead, bool taken)
    {
        Exl._loadConfigJson = new Dictionary<string, string>();
        // The added space leaves the JSON content the same but changes the text. Tables prepared
        // from it must be refused, since the comparison is between texts and not parsed values.
        var texts = Tables.FileNames.ToDictionary(f => f, f => ConfigFixture.ReadAsset(Exl.AssetPathOf(f)) + (f == editedAhead ? " " : ""));
        var ahead = new Tables(f => JsonDocument.Parse(texts[f]).RootElement.Clone());
        Exl.OfferPrepared(ahead, texts);

        Assert.Equal(ConfigLoadState.Done, ConfigLoader.LoadNow(ConfigFixture.ReadAsset).State);
        Assert.Equal(taken, ReferenceEquals(ahead, Exl.TB));

        // The offer is used up by the first load, so this one builds new tables even though the
        // texts are the same.
        ConfigLoader.LoadNow(ConfigFixture.ReadAsset);
        Assert.NotSame(ahead, Exl.TB);
    }
}
