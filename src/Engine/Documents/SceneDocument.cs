/*
 * Turns object trees into JSON text and back. Reading takes two passes: Build creates the detached
 * objects and components of each root and queues every component with its JSON, then ResolveFields
 * fills the saved fields, when a reference can reach any object of the document. Writing is one
 * recursive walk that leaves out default values and stores links to objects, components and assets
 * as small marker objects. Reader and Writer mirror each other, so a new value type, marker or
 * omitted default has to be handled in both. Text that can't be used as a document raises
 * FormatException, while an unknown type or an unreadable field is mostly logged and skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Documents;

/// <summary>
/// The JSON document format of scenes (.scene) and templates (.prefab):
/// <code>
/// { "objects": [ { "name": "Launch", "active": true, "layer": 0, "tag": "Untagged",
///     "transform": { "type": "Transform", "position": [0,0,0], "rotation": [0,0,0], "scale": [1,1,1], ...fields },
///     "components": [ { "type": "Full.Type.Name", "enabled": true, ...saved fields } ],
///     "children": [ ... ] } ] }
/// </code>
/// Fields referring to objects of the same document: { "$ref": "Root/Child", "component": "TypeName", "index": 0 }.
/// Assets: { "$asset": "Assets/...", "name": "sprite" }. Vectors are arrays, colours "#RRGGBBAA", rotations Euler degrees.
/// </summary>
public static class SceneDocument
{
    /// <summary>
    /// Limits object nesting and, counted separately, value nesting inside one component. Parse
    /// derives its own, larger limit from it.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>Loads a scene file into a new loaded scene and activates its objects.</summary>
    public static Scene LoadScene(string path, bool makeActive = true)
    {
        // The whole tree is built before AddScene is called, so a document that throws here adds
        // no scene.
        var roots = ReadObjects(File.ReadAllText(path), path);
        return SceneManager.AddScene(Path.GetFileNameWithoutExtension(path), path, roots, makeActive);
    }

    /// <summary>
    /// Reads a scene file ahead of <see cref="LoadScene"/>: starts fetching the assets it names and looks up the types
    /// it names, so that the load finds the pictures decoded and the types at hand. It runs on the thread that owns the
    /// asset loader; the start scene is read ahead on a worker while the window opens. A file that can't be read is
    /// left to the load, which says why.
    /// </summary>
    public static void ReadAhead(string path)
    {
        JsonArray objects;
        try
        {
            // Parse turns JSON syntax errors into FormatException, which is why the filter below
            // needs no JsonException.
            if (Parse(File.ReadAllText(path), path)?["objects"] is not JsonArray found) return;
            objects = found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return; }
        DocumentAssets.Prefetch(objects, path);
        LookUpTypes(objects, 0);
    }

    /// <summary>
    /// Walks the same "transform", "components" and "children" keys as Reader.Build and discards
    /// the results; the gain is the entry each lookup leaves in TypeRegistry's cache. That cache is
    /// keyed by base type and name, so the base types passed here must match those Build passes.
    /// Too deep a tree just ends the walk, where Build throws.
    /// </summary>
    static void LookUpTypes(JsonArray objects, int depth)
    {
        if (depth > MaxDepth) return;
        foreach (var o in objects)
        {
            if (o is not JsonObject data) continue;
            if (data["transform"]?["type"] is JsonValue tv && tv.TryGetValue<string>(out var transform)) TypeRegistry.Find(transform, typeof(Transform));
            if (data["components"] is JsonArray comps)
                foreach (var c in comps)
                    if (c?["type"] is JsonValue cv && cv.TryGetValue<string>(out var component)) TypeRegistry.Find(component, typeof(Component));
            if (data["children"] is JsonArray children) LookUpTypes(children, depth + 1);
        }
    }

    /// <summary>Reads a template document into a detached object tree (never active until instantiated).</summary>
    public static GameObject ReadTemplate(string json, string source)
    {
        var roots = ReadObjects(json, source);
        // Entries of "objects" that aren't JSON objects were skipped by ReadObjects and don't
        // count here.
        if (roots.Count != 1) throw new FormatException($"{source}: a template holds exactly one root object, found {roots.Count}");
        return roots[0];
    }

    /// <summary>Reads every root object of a document, detached.</summary>
    public static List<GameObject> ReadObjects(string json, string source)
    {
        if (Parse(json, source)?["objects"] is not JsonArray objects) throw new FormatException($"{source}: no \"objects\" array");
        DocumentAssets.Prefetch(objects, source);
        var reader = new Reader(source);
        var roots = new List<GameObject>();
        try
        {
            foreach (var o in objects)
                if (o is JsonObject jo) roots.Add(reader.Build(jo, null, 0));
        }
        catch (InvalidOperationException e)
        {
            // A property of the wrong kind ("name": 5, "active": "yes") is a broken document like any other.
            throw new FormatException($"{source}: {e.Message}", e);
        }
        // Runs after the last root is built, since a field in the first root may refer to an
        // object in the last. The finally block lets the prefetched assets settle even when
        // filling the fields throws.
        try { reader.ResolveFields(); }
        finally { if (DocumentAssets.PrefetchDone is { } done) Guard.Run(done, $"[Document] {source}: settling its assets"); }
        return roots;
    }

    static JsonNode? Parse(string json, string source)
    {
        // The limit is 192 JSON levels. Each object level costs two, its braces and its "children"
        // array, so an object at depth 64 sits at level 3 + 2 * 64 = 131 and leaves room for the
        // values inside it. Comments and trailing commas are accepted, which helps files edited by
        // hand.
        try { return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth * 3, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: {e.Message}", e); }
    }

    /// <summary>Writes objects (and their descendants) as a document.</summary>
    public static string Write(IEnumerable<GameObject> roots)
    {
        // Copied to a list because the sequence is gone through more than once: here to write it,
        // and in Writer.Ref to find which written object holds a reference's target.
        var list = roots.ToList();
        var writer = new Writer(list);
        var arr = new JsonArray();
        foreach (var r in list) arr.Add(writer.WriteObject(r));
        var doc = new JsonObject { ["objects"] = arr };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public static string Write(GameObject root) => Write([root]);

    /// <summary>
    /// Builds the objects of one document. Use one instance per document: call Build for every
    /// root, then ResolveFields once, because both lists below gather state across the Build calls.
    /// </summary>
    sealed class Reader(string source)
    {
        /// <summary>
        /// Components whose saved fields are still to be filled, in build order, each with its JSON
        /// and the name of its object. The name only serves log messages.
        /// </summary>
        readonly List<(object target, JsonObject data, string path)> _pending = new();
        /// <summary>
        /// Root objects in document order, the starting points for FindPath.
        /// </summary>
        readonly List<GameObject> _roots = new();

        /// <summary>
        /// Creates one object, then its components, then its children, and attaches it to its
        /// parent before going down. Nothing is activated here. A property of the wrong kind makes
        /// GetValue throw InvalidOperationException, which ReadObjects reports as a
        /// FormatException.
        /// </summary>
        public GameObject Build(JsonObject data, Transform? parent, int depth)
        {
            if (depth > MaxDepth) throw new FormatException($"{source}: objects nested deeper than {MaxDepth}");
            string name = data["name"]?.GetValue<string>() ?? "GameObject";
            var tdata = data["transform"] as JsonObject;
            Type ttype = typeof(Transform);
            if (tdata?["type"] is JsonValue tv)
            {
                // An unknown transform type is logged and a plain Transform takes its place, so
                // the object keeps its position and its children.
                var found = TypeRegistry.Find(tv.GetValue<string>(), typeof(Transform));
                if (found == null) Log.Error($"[Document] {source}: unknown transform type \"{tv}\" on \"{name}\"");
                else ttype = found;
            }
            // Made without a transform because the document may name a derived type; the right one
            // is created and added below.
            var go = new GameObject(name, null, withTransform: false);
            go.SetActiveRaw(data["active"]?.GetValue<bool>() ?? true);
            if (data["layer"] is JsonValue lv) go.Layer = lv.GetValue<int>();
            if (data["tag"] is JsonValue tg) go.Tag = tg.GetValue<string>();
            var transform = (Transform)Activator.CreateInstance(ttype)!;
            go.AddComponentInternal(transform, activate: false);
            if (tdata != null)
            {
                if (tdata["position"] is JsonArray p) transform.LocalPosition = ReadVector3(p);
                if (tdata["rotation"] is JsonArray r) transform.LocalRotation = ReadRotation(r);
                if (tdata["scale"] is JsonArray s) transform.LocalScale = ReadVector3(s);
                // Position, rotation and scale are set at once; the entry is queued for the
                // further saved fields a derived transform type may have.
                _pending.Add((transform, tdata, name));
            }
            if (parent != null) parent.AttachChildInternal(transform);
            else _roots.Add(go);
            if (data["components"] is JsonArray comps)
                foreach (var cn in comps)
                {
                    if (cn is not JsonObject cdata) continue;
                    string typeName = cdata["type"]?.GetValue<string>() ?? "";
                    var type = TypeRegistry.Find(typeName, typeof(Component));
                    // Transform types are refused in this list, as the object already has the one
                    // described by "transform". The refused entry is dropped and the rest of the
                    // object is still built.
                    if (type == null || typeof(Transform).IsAssignableFrom(type))
                    {
                        Log.Error($"[Document] {source}: unknown component type \"{typeName}\" on \"{name}\"");
                        continue;
                    }
                    var component = (Component)Activator.CreateInstance(type)!;
                    if (component is Behaviour b && cdata["enabled"] is JsonValue ev) b.SetEnabledRaw(ev.GetValue<bool>());
                    go.AddComponentInternal(component, activate: false);
                    _pending.Add((component, cdata, name));
                }
            if (data["children"] is JsonArray children)
                foreach (var ch in children)
                    if (ch is JsonObject cj) Build(cj, transform, depth + 1);
            return go;
        }

        public void ResolveFields()
        {
            foreach (var (target, data, objName) in _pending)
                FillFields(target, data, $"{objName}.{target.GetType().Name}", 0);
        }

        /// <summary>
        /// Goes by the type's saved fields, not by the JSON keys, so a key that matches no field is
        /// ignored. An absent key leaves the value the constructor gave, while an explicit null is
        /// assigned as null or the value type's default.
        /// </summary>
        void FillFields(object target, JsonObject data, string context, int depth)
        {
            foreach (var f in SerializedFields.Of(target.GetType()))
            {
                if (!data.TryGetPropertyValue(f.Name, out var node)) continue;
                // Failures are caught per field, so one bad value costs only that field. This
                // holds for nested values too, since they pass through this method: a bad member
                // of a struct is logged and the struct's other members are still read.
                try { f.SetValue(target, ReadValue(node, f.FieldType, $"{context}.{f.Name}", depth + 1)); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or ArgumentException or InvalidCastException)
                {
                    Log.Error($"[Document] {source}: {context}.{f.Name}: {e.Message}");
                }
            }
        }

        /// <summary>
        /// Converts one node to the wanted type or throws; FillFields does the logging. The order
        /// of the tests matters: the "$ref" and "$asset" markers come before anything that would
        /// take them for plain data, and bool comes before the primitives, because it is one and
        /// would otherwise be read as a number.
        /// </summary>
        object? ReadValue(JsonNode? node, Type type, string context, int depth)
        {
            if (depth > MaxDepth) throw new FormatException($"nested deeper than {MaxDepth}");
            if (node == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (node is JsonObject refObj && refObj["$ref"] is JsonValue rv) return ResolveRef(rv.GetValue<string>(), refObj, type, context);
            if (node is JsonObject assetObj && assetObj["$asset"] is JsonValue av)
                return DocumentAssets.Resolve(av.GetValue<string>(), assetObj["name"]?.GetValue<string>(), type, $"{source}: {context}");
            if (type == typeof(string)) return node.GetValue<string>();
            if (type == typeof(bool)) return node.GetValue<bool>();
            if (type.IsEnum)
            {
                // The writer stores names, but numbers are accepted as well. An unknown name makes
                // Enum.Parse throw ArgumentException, which FillFields logs.
                var v = node.AsValue();
                if (v.TryGetValue<string>(out var s)) return Enum.Parse(type, s, ignoreCase: false);
                return Enum.ToObject(type, v.GetValue<long>());
            }
            // Numbers pass through double, and conversion to an integer type rounds to the nearest
            // value with halves going to the even one: 2.5 gives 2 and 3.5 gives 4.
            if (type.IsPrimitive || type == typeof(decimal)) return Convert.ChangeType(node.GetValue<double>(), type, CultureInfo.InvariantCulture);
            if (type == typeof(Vector2)) { var a = node.AsArray(); return new Vector2(F(a, 0), F(a, 1)); }
            if (type == typeof(Vector3)) return ReadVector3(node.AsArray());
            if (type == typeof(Vector4)) { var a = node.AsArray(); return new Vector4(F(a, 0), F(a, 1), F(a, 2), F(a, 3)); }
            if (type == typeof(Quaternion)) return ReadRotation(node.AsArray());
            if (type == typeof(Core.Color))
            {
                if (node is JsonArray ca) return new Core.Color(F(ca, 0), F(ca, 1), F(ca, 2), ca.Count > 3 ? F(ca, 3) : 1f);
                if (Core.Color.TryParseHex(node.GetValue<string>(), out var c)) return c;
                throw new FormatException($"bad colour {node.ToJsonString()}");
            }
            if (type == typeof(Rect)) { var a = node.AsArray(); return new Rect(F(a, 0), F(a, 1), F(a, 2), F(a, 3)); }
            if (type.IsArray)
            {
                var elem = type.GetElementType()!;
                var arr = node.AsArray();
                var result = Array.CreateInstance(elem, arr.Count);
                for (int i = 0; i < arr.Count; i++) result.SetValue(ReadValue(arr[i], elem, $"{context}[{i}]", depth + 1), i);
                return result;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elem = type.GetGenericArguments()[0];
                var arr = node.AsArray();
                var list = (IList)Activator.CreateInstance(type, arr.Count)!;
                for (int i = 0; i < arr.Count; i++) list.Add(ReadValue(arr[i], elem, $"{context}[{i}]", depth + 1));
                return list;
            }
            // Any struct not handled above is read field by field, but a class only when it is
            // marked Serializable.
            if (node is JsonObject obj && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false)))
            {
                // Held as object so that a struct stays in one box: FillFields sets the fields
                // inside that box, and the same box is returned.
                var value = Activator.CreateInstance(type)!;
                FillFields(value, obj, context, depth + 1);
                return value;
            }
            throw new FormatException($"can't read {type.Name} from {node.ToJsonString()}");
        }

        /// <summary>
        /// Finds the object by path, then the component on it. A target that can't be found is
        /// logged and gives null, so the field is set to null.
        /// </summary>
        object? ResolveRef(string path, JsonObject refObj, Type type, string context)
        {
            var target = FindPath(path);
            if (target == null) { Log.Error($"[Document] {source}: {context}: no object at \"{path}\""); return null; }
            if (type == typeof(GameObject)) return target;
            string? compName = refObj["component"]?.GetValue<string>();
            int index = refObj["index"]?.GetValue<int>() ?? 0;
            // An unknown component name falls back to the field's own type. The test below also
            // asks for the field's type, so a named component the field can't hold is passed over
            // and not counted.
            var wanted = compName != null ? TypeRegistry.Find(compName, typeof(Component)) ?? type : type;
            int seen = 0;
            foreach (var c in target.Components)
                if (wanted.IsInstanceOfType(c) && type.IsInstanceOfType(c))
                {
                    // Counts matches from 0 in component order. With two Light components and
                    // "index": 1, the first is passed with seen at 0 and the second is returned.
                    if (seen++ == index) return c;
                }
            Log.Error($"[Document] {source}: {context}: \"{path}\" has no {wanted.Name}");
            return null;
        }

        GameObject? FindPath(string path)
        {
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            // A path without any names, such as "/", means the first root.
            if (parts.Length == 0) return _roots.Count > 0 ? _roots[0] : null;
            // The first root with the name wins; what remains of the path is looked up below it,
            // so "Root/Arm/Gun" asks Root's transform for "Arm/Gun".
            var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
            if (root == null) return null;
            return parts.Length == 1 ? root : root.Transform.Find(string.Join('/', parts.Skip(1)))?.GameObject;
        }

        /// <summary>
        /// A missing or null element reads as 0, so a scale given as [2] becomes (2, 0, 0). An
        /// element that isn't a number throws.
        /// </summary>
        static float F(JsonArray a, int i) => i < a.Count && a[i] != null ? (float)a[i]!.GetValue<double>() : 0f;
        static Vector3 ReadVector3(JsonArray a) => new(F(a, 0), F(a, 1), F(a, 2));
        // Rotations are written as Euler degrees; four numbers are read as a quaternion.
        static Quaternion ReadRotation(JsonArray a) =>
            a.Count == 4 ? Quaternion.Normalize(new Quaternion(F(a, 0), F(a, 1), F(a, 2), F(a, 3))) : Transform.FromEuler(ReadVector3(a));
    }

    /// <summary>
    /// Writes the given objects. The list is the same set that Write goes through, and Ref uses it
    /// to tell which targets lie inside the document.
    /// </summary>
    sealed class Writer(List<GameObject> roots)
    {
        public JsonObject WriteObject(GameObject go)
        {
            // A value is left out when it equals what Build ends up with if the key is absent.
            // Changing a default of GameObject or Build therefore changes what existing files
            // mean, and the tests here have to follow.
            var o = new JsonObject { ["name"] = go.Name };
            if (!go.ActiveSelf) o["active"] = false;
            if (go.Layer != 0) o["layer"] = go.Layer;
            if (go.Tag != "Untagged") o["tag"] = go.Tag;
            var t = go.Transform;
            var tj = new JsonObject();
            if (t.GetType() != typeof(Transform)) tj["type"] = t.GetType().FullName;
            if (t.LocalPosition != Vector3.Zero) tj["position"] = Vec(t.LocalPosition);
            if (t.LocalRotation != Quaternion.Identity) tj["rotation"] = Vec(t.LocalEulerAngles);
            if (t.LocalScale != Vector3.One) tj["scale"] = Vec(t.LocalScale);
            WriteFields(t, tj, 0);
            // Dropping an empty entry loses nothing, because Build creates a plain Transform when
            // there is none.
            if (tj.Count > 0) o["transform"] = tj;
            var comps = new JsonArray();
            foreach (var c in go.Components)
            {
                // The transform was written under "transform" above, and Build refuses one in this
                // list.
                if (c is Transform || c.IsDestroyed) continue;
                var cj = new JsonObject { ["type"] = c.GetType().FullName };
                if (c is Behaviour b && !b.Enabled) cj["enabled"] = false;
                WriteFields(c, cj, 0);
                comps.Add(cj);
            }
            if (comps.Count > 0) o["components"] = comps;
            if (t.ChildCount > 0)
            {
                var ch = new JsonArray();
                foreach (var child in t.Children) ch.Add(WriteObject(child.GameObject));
                o["children"] = ch;
            }
            return o;
        }

        void WriteFields(object target, JsonObject into, int depth)
        {
            foreach (var f in SerializedFields.Of(target.GetType()))
            {
                var node = WriteValue(f.GetValue(target), depth + 1);
                // A null value, or a reference Ref dropped, leaves no key, so on reading the field
                // keeps its constructor's value.
                if (node != null) into[f.Name] = node;
            }
        }

        JsonNode? WriteValue(object? value, int depth)
        {
            // Also ends the walk when values refer to themselves in a circle. Each nested object
            // adds two, one in WriteFields and one here, so fields sit at depths 1, 3, 5 and so
            // on: the 32nd level, at 63, passes and the 33rd, at 65, throws. Reading counts the
            // same way.
            if (depth > MaxDepth) throw new InvalidOperationException($"values nested deeper than {MaxDepth}");
            switch (value)
            {
                case null: return null;
                case string s: return JsonValue.Create(s);
                case bool b: return JsonValue.Create(b);
                case Enum e: return JsonValue.Create(e.ToString());
                // Kept as float so that 0.1f is written as 0.1; widened to double it would become
                // 0.10000000149011612.
                case float f: return JsonValue.Create(f);
                case double d: return JsonValue.Create(d);
                case int i: return JsonValue.Create(i);
                case long l: return JsonValue.Create(l);
                case Vector2 v2: return new JsonArray(v2.X, v2.Y);
                case Vector3 v3: return Vec(v3);
                case Vector4 v4: return new JsonArray(v4.X, v4.Y, v4.Z, v4.W);
                case Quaternion q: return Vec(Transform.ToEuler(q));
                case Core.Color c: return JsonValue.Create(c.ToHex());
                case Rect r: return new JsonArray(r.X, r.Y, r.Width, r.Height);
                // Objects, components and assets have to be caught before the fallbacks below,
                // which would write out their contents in place of a link.
                case GameObject go: return Ref(go, null);
                case Component comp: return Ref(comp.GameObject, comp);
                case IAsset asset:
                    var a = new JsonObject { ["$asset"] = asset.AssetPath };
                    if (asset.SubName != null) a["name"] = asset.SubName;
                    return a;
            }
            var type = value.GetType();
            // Takes the remaining number types, such as byte, short and uint, through double, just
            // as ReadValue does on the way back.
            if (type.IsPrimitive || type == typeof(decimal)) return JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture));
            if (value is IList list)
            {
                var arr = new JsonArray();
                // A null item is kept as a JSON null, unlike a null field, so the items after it
                // keep their positions.
                foreach (var item in list) arr.Add(WriteValue(item, depth + 1));
                return arr;
            }
            var obj = new JsonObject();
            WriteFields(value, obj, depth + 1);
            return obj;
        }

        /// <summary>
        /// Builds the path by climbing from the target to its holder and reversing the names. For
        /// Gun under Arm under a written Player it gathers Gun, Arm, Player and gives
        /// "Player/Arm/Gun"; for the holder itself the loop doesn't run and the path is just its
        /// name. A target outside the written objects gives null.
        /// </summary>
        JsonNode? Ref(GameObject target, Component? component)
        {
            // Paths start at the written object that holds the target, whether or not it is a scene root.
            var holder = roots.FirstOrDefault(r => target.Transform.IsChildOf(r.Transform));
            if (holder == null)
            {
                Log.Warning($"[Document] reference to \"{target.Name}\" outside the written objects is dropped");
                return null;
            }
            var parts = new List<string>();
            for (var t = target.Transform; t != holder.Transform; t = t.Parent!) parts.Add(t.Name);
            parts.Add(holder.Name);
            parts.Reverse();
            var r = new JsonObject { ["$ref"] = string.Join('/', parts) };
            if (component != null)
            {
                r["component"] = component.GetType().FullName;
                // Count the way reading picks: every earlier component of this type or a type derived from it.
                int index = 0;
                foreach (var c in target.Components)
                {
                    if (c == component) break;
                    if (component.GetType().IsInstanceOfType(c)) index++;
                }
                // Index 0 is left out because ResolveRef assumes it. For the second of two
                // components of one type, the first is counted and 1 is written.
                if (index > 0) r["index"] = index;
            }
            return r;
        }

        static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
        /// <summary>
        /// Snaps a value within 0.0001 of a whole number to it, so 89.99998 from a rotation is
        /// written as 90 while 0.5 stays as it is. It applies to three-part vectors and rotations,
        /// the values written through Vec.
        /// </summary>
        static float Round(float f) => MathF.Abs(f - MathF.Round(f)) < 1e-4f ? MathF.Round(f) : f;
    }
}
