using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The widgets of a form or item template, in the order its generated binding code reads them.</summary>
public sealed class UIAutoBind : Behaviour
{
    [Serializable]
    public sealed class BindData
    {
        public Component? component;
        /// <summary>The field the generator names after it (kind prefix + widget name).</summary>
        public string componentName = "";
    }

    [SerializeField] List<BindData> _bindDatas = new();

    public IReadOnlyList<BindData> BindDatas => _bindDatas;

    /// <summary>Entry <paramref name="index"/> as a <typeparamref name="T"/>; a wrong index or type is a mismatch between template and code and throws.</summary>
    public T? GetAutoBindComponent<T>(int index) where T : Component
    {
        var c = _bindDatas[index].component;
        if (c == null) return null;
        return (T)c;
    }

    public void Add(Component? component, string componentName) => _bindDatas.Add(new BindData { component = component, componentName = componentName });
}
