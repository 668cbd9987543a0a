using System.Runtime.Serialization;
using System.Text.Json;

namespace cfg;

/// <summary>
/// All configuration tables, built once at start-up. Declaration order is load order: the file names, the build and
/// the resolve pass all follow <see cref="PropertyNames"/>. The tables themselves are listed by the generated half.
/// </summary>
public sealed partial class Tables
{
    /// <summary>"TbUIFormConfig" gives "uiformconfig_tbuiformconfig": drop every "Tb", lower-case, then "_" and the lower-cased name.</summary>
    public static string FileNameOf(string propertyName)
        => propertyName.Replace("Tb", "", StringComparison.Ordinal).ToLowerInvariant() + "_" + propertyName.ToLowerInvariant();

    readonly List<ITableContainer> _inOrder;

    /// <summary>Runs the text pass over every table in load order; no field is translated, so rows stay as read.</summary>
    public void TranslateText(Func<string, string, string> translator)
    {
        foreach (var table in _inOrder) table.TranslateText(translator);
    }

    /// <summary>Builds the tables one by one in load order, then lets every row resolve against all of them.</summary>
    sealed class Build(Func<string, JsonElement> loader)
    {
        readonly Dictionary<string, object> _byName = new();
        readonly List<ITableContainer> _inOrder = new(PropertyNames.Count);

        /// <exception cref="SerializationException">The file is missing, is not JSON, or breaks its table's schema; the message names the file.</exception>
        public T Table<T>(string propertyName, string module, Func<JsonElement, T> create) where T : ITableContainer
        {
            string file = FileNameOf(propertyName);
            T table;
            try
            {
                table = create(loader(file));
            }
            catch (Exception e)
            {
                throw new SerializationException($"config table \"{file}\": {e.Message}", e);
            }
            _byName.Add(module + "." + propertyName, table);
            _inOrder.Add(table);
            return table;
        }

        public List<ITableContainer> Resolve()
        {
            foreach (var table in _inOrder) table.Resolve(_byName);
            return _inOrder;
        }
    }
}
