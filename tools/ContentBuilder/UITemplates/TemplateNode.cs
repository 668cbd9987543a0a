using System.Text.Json;
using System.Text.Json.Nodes;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>
/// A rectangle node of a UI template as document JSON. Components are named by type, so templates can be authored
/// without the game's assembly (whose binding code is generated from these templates).
/// </summary>
public sealed class TemplateNode
{
    public const string Ui = "TileLegion.Engine.UI.";
    public const string Atlas = "Assets/AssetBundleRes/Main/Sprites/UICommon/UICommon.spriteatlas";

    readonly JsonObject _transform = new() { ["type"] = Ui + "RectTransform" };
    readonly JsonArray _components = new();
    readonly List<TemplateNode> _children = new();
    readonly TemplateNode? _parent;
    bool _active = true;

    public TemplateNode(string name, TemplateNode? parent = null)
    {
        Name = name;
        _parent = parent;
        // Creating a node with a parent is enough to put it in the document; siblings are written
        // in creation order.
        parent?._children.Add(this);
    }

    public string Name { get; }
    /// <summary>
    /// Walks up to the root on each read, giving for example "Form/Panel/Title". References carry
    /// only this path, so siblings that are referenced need distinct names.
    /// </summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public TemplateNode Child(string name) => new(name, this);

    /// <summary>Anchors collapsed at a point of the parent, centred pivot.</summary>
    public TemplateNode At(float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f) =>
        Rect(ax, ay, ax, ay, x, y, w, h, px, py);

    /// <summary>
    /// Stretches over the parent; an inset of 10 gives a size delta of -20 on each axis, which
    /// takes 10 off every side.
    /// </summary>
    public TemplateNode Fill(float inset = 0) => Rect(0, 0, 1, 1, 0, 0, -2 * inset, -2 * inset);

    /// <summary>
    /// Replaces all five layout values, so the last call wins, and a pivot left out goes back to
    /// the centre. Where the anchors are apart, w and h are added to the span between them.
    /// </summary>
    public TemplateNode Rect(float minX, float minY, float maxX, float maxY, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f)
    {
        _transform["_anchorMin"] = V(minX, minY);
        _transform["_anchorMax"] = V(maxX, maxY);
        _transform["_pivot"] = V(px, py);
        _transform["_sizeDelta"] = V(w, h);
        _transform["_anchoredPosition"] = V(x, y);
        return this;
    }

    public TemplateNode Inactive()
    {
        _active = false;
        return this;
    }

    /// <summary>
    /// A type without a dot gets the engine's UI prefix; one with a dot, such as
    /// "Native.UI.UIAutoBind", is kept. Each call appends another component. A JsonNode can have
    /// only one parent, so a value already placed elsewhere must be cloned before it is passed.
    /// </summary>
    public TemplateNode Add(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type.Contains('.') ? type : Ui + type };
        foreach (var (field, value) in fields) c[field] = value;
        _components.Add(c);
        return this;
    }

    /// <summary>A sprite of the skin, or of the given atlas.</summary>
    public TemplateNode Image(string sprite, string color = "#FFFFFFFF", bool sliced = true, bool raycast = true, string atlas = Atlas) =>
        Add("Image", ("_sprite", SpriteRef(sprite, atlas)), ("_type", sliced ? "Sliced" : "Simple"), ("_color", color), ("RaycastTarget", raycast));

    /// <summary>An icon from any atlas, kept in proportion, that lets pointer events through.</summary>
    public TemplateNode Icon(string atlas, string sprite) =>
        Add("Image", ("_sprite", SpriteRef(sprite, atlas)), ("_preserveAspect", true), ("RaycastTarget", false));

    public TemplateNode Tint(string color, bool raycast = true) => Add("Image", ("_color", color), ("RaycastTarget", raycast));

    public TemplateNode Label(string text, float size, string color = "#FFFFFFFF", string align = "MiddleCenter", bool rich = true) =>
        Add(rich ? "RichTextLabel" : "TextLabel", ("_text", text), ("_fontSize", size), ("_alignment", align), ("_color", color), ("RaycastTarget", false));

    /// <summary>
    /// Targets the Image on this same node by path and type; its presence is not checked here.
    /// </summary>
    public TemplateNode Button() => Add("Button", ("TargetGraphic", Ref(this, Ui + "Image")));

    public static JsonObject SpriteRef(string sprite, string atlas = Atlas) => new() { ["$asset"] = atlas, ["name"] = sprite };

    /// <summary>
    /// The component name is written as given, so callers pass the full type name.
    /// </summary>
    public static JsonObject Ref(TemplateNode node, string component) => new() { ["$ref"] = node.Path, ["component"] = component };

    public static JsonArray V(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    JsonObject ToJson()
    {
        // The transform and components are cloned because they already belong to this node or will
        // be serialised again; attaching a node that has a parent throws.
        var o = new JsonObject { ["name"] = Name, ["active"] = _active, ["layer"] = 5, ["transform"] = _transform.DeepClone() };
        o["components"] = _components.DeepClone();
        if (_children.Count > 0)
        {
            var children = new JsonArray();
            foreach (var c in _children) children.Add(c.ToJson());
            o["children"] = children;
        }
        return o;
    }

    public string ToDocument() =>
        new JsonObject { ["objects"] = new JsonArray(ToJson()) }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}

/// <summary>The root of a form or item template: its logic class and the ordered list of widgets it binds.</summary>
public sealed class TemplateRoot
{
    readonly List<(string Field, TemplateNode Node, string Component)> _binds = new();

    public TemplateRoot(string logicType, float width = 0, float height = 0)
    {
        LogicType = logicType;
        Node = new TemplateNode(UIBind.BindCodeGenerator.ShortName(logicType));
        // Width alone decides: at zero or below the root fills its parent and the height is
        // ignored.
        if (width > 0) Node.At(0.5f, 0.5f, 0, 0, width, height);
        else Node.Fill();
    }

    public string LogicType { get; }
    public TemplateNode Node { get; }

    /// <summary>Binds a component of a node under a field name (kind prefix + widget name).</summary>
    public TemplateNode Bind(string field, TemplateNode node, string component)
    {
        // Completes the type name here because Ref adds no prefix.
        _binds.Add((field, node, component.Contains('.') ? component : TemplateNode.Ui + component));
        return node;
    }

    /// <summary>
    /// Appends the logic component and then the bindings, in Bind order, to the node itself, so
    /// call it once per root: a second call would write both twice.
    /// </summary>
    public string ToDocument()
    {
        Node.Add(LogicType);
        var list = new JsonArray();
        foreach (var (field, node, component) in _binds)
            list.Add(new JsonObject { ["component"] = TemplateNode.Ref(node, component), ["componentName"] = field });
        Node.Add("Native.UI.UIAutoBind", ("_bindDatas", list));
        return Node.ToDocument();
    }
}
