/*
 * Turns JSON text into a tree of game objects with their components, in steps whose order matters.
 * Build parses the text, takes the root-only keys off, and lets a BuildContext create the nodes,
 * parents before children. Plain values are set on the way, while references and lists queue in
 * _pending until ResolveReferences runs, so a path may name a node that comes later in the
 * document. CheckRequirements runs last, when those members are set. Detected faults become a
 * DocumentException with the file and a field path such as "children[0].components[1].type".
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Engine.Documents;

/// <summary>
/// Builds an object tree from a JSON document. A node has a "name", optional "position" ([x, y] or [x, y, z]), "angle"
/// (degrees), "scale" (a number or [x, y]), "active", "layer", "template" (a node of the document's "templates" it starts
/// from), "components" (each with a "type" and values for the component's public fields and properties) and "children".
/// Values that refer to objects are paths from the root ("@Panel/Score") or from the node ("@./Image", "@." itself).
/// The root may also hold a "title": the document's name as players see it (a table's), which the build leaves aside.
/// </summary>
public static class ObjectDocument
{
    /// <summary>
    /// Keys allowed once a template is merged in; another key fails the build, which catches
    /// misspellings. "comment" is accepted but not read. "title" and "templates" are not here, so
    /// Build has to remove them from the root first.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["name", "position", "angle", "scale", "active", "layer", "rect", "template", "components", "children", "comment"];

    /// <summary>Reads and builds a document file; any fault names the file and the field.</summary>
    public static GameObject Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The empty field name makes the message leave out its field part, as the fault
            // concerns the file as a whole.
            throw new DocumentException(file, "", $"cannot be read: {e.Message}");
        }
        return Build(text, file);
    }

    /// <summary>
    /// The file name serves only to name faults; nothing is read from it here.
    /// </summary>
    public static GameObject Build(string json, string file)
    {
        var rootObject = Parse(json, file);
        // The result is dropped: the call makes a bad title fail before any object is created.
        TitleOf(rootObject, file);
        rootObject.Remove("title");
        var templates = rootObject["templates"] as JsonObject;
        // The local variable still holds the templates after they are detached. Without the
        // removal BuildNode would refuse the key.
        rootObject.Remove("templates");
        var context = new BuildContext(file, templates);
        // The scope covers creating, resolving and checking, and is also left when one of them
        // throws.
        using (Runtime.BeginAssetBuild())
        {
            var built = context.BuildNode(rootObject, "", null);
            context.ResolveReferences(built);
            context.CheckRequirements();
            return built;
        }
    }

    /// <summary>The title at the document's root; none when it has none. A title that is not a name on one line fails naming the file.</summary>
    public static string? ReadTitle(string file)
    {
        try
        {
            // Parses the whole document, so invalid JSON fails here as well, but creates no
            // objects.
            return TitleOf(Parse(File.ReadAllText(file), file), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException(file, "", $"cannot be read: {e.Message}");
        }
    }

    private static JsonObject Parse(string json, string file)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the added one.
            throw new DocumentException(file, "", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        // The text "null" parses to a null node and is refused here, like a list or a bare number.
        return root as JsonObject ?? throw new DocumentException(file, "", "must hold one object");
    }

    private static string? TitleOf(JsonObject root, string file)
    {
        const int longest = 40;
        // A missing title and a JSON null both give null. The length is counted with surrounding
        // spaces, and the title is returned untrimmed: 40 characters pass, 41 fail, and a title of
        // spaces alone fails.
        return root["title"] switch
        {
            null => null,
            JsonValue v when v.TryGetValue<string>(out var title) && title.Trim().Length > 0 && title.Length <= longest && !title.Any(char.IsControl) => title,
            _ => throw new DocumentException(file, "title", $"must be a name on one line of at most {longest} characters, e.g. \"Table 1 - Deep Sea\""),
        };
    }

    /// <summary>
    /// State of a single build: both lists fill while nodes are created and are read by the two
    /// later steps, so an instance serves one document.
    /// </summary>
    private sealed class BuildContext(string file, JsonObject? templates)
    {
        /// <summary>
        /// Node is where paths starting with "@." begin; Field is kept so that a fault found later
        /// still names its place in the document.
        /// </summary>
        private readonly List<(object Target, MemberInfo Member, object Pending, GameObject Node, string Field)> _pending = new();
        /// <summary>
        /// Components in the order they were added, with their document paths, for
        /// CheckRequirements.
        /// </summary>
        private readonly List<(Component Component, string Path)> _built = new();

        public GameObject BuildNode(JsonObject node, string path, Transform? parent)
        {
            // Merged before the key check, so that keys brought in by a template are checked too,
            // and a name may come from the template.
            node = ApplyTemplate(node, path, 0);
            foreach (var (key, _) in node)
            {
                if (!NodeKeys.Contains(key))
                {
                    throw Fault(Join(path, key), $"unknown key (a node has {string.Join(", ", NodeKeys)})");
                }
            }
            var name = node["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? s : throw Fault(Join(path, "name"), "every node needs a name");
            var rect = node["rect"];
            // The kind of transform is settled at creation, so the presence of "rect" has to be
            // known here. A "rect" of null counts as absent.
            var go = rect is null ? new GameObject(name) : GameObject.CreateWith<RectTransform>(name);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, false);
            }
            var t = go.Transform;
            if (rect is not null)
            {
                // The cast holds because a node with a rect was created with a RectTransform just
                // above.
                ApplyRect((RectTransform)t, rect, Join(path, "rect"));
            }
            if (node["position"] is { } position)
            {
                var p = (Vector3)Value(position, typeof(Vector3), Join(path, "position"))!;
                // An interface node is placed by its anchored position, which has no depth: [10,
                // 20, 5] sets (10, 20) and drops the 5.
                if (t is RectTransform rt)
                {
                    rt.AnchoredPosition = new Vector2(p.X, p.Y);
                }
                else
                {
                    t.LocalPosition = p;
                }
            }
            if (node["angle"] is { } angle)
            {
                t.LocalAngle = (float)Value(angle, typeof(float), Join(path, "angle"))!;
            }
            if (node["scale"] is { } scale)
            {
                // A single number scales x and y alike and leaves z at 1: 2 gives (2, 2, 1).
                if (scale is JsonValue)
                {
                    var k = (float)Value(scale, typeof(float), Join(path, "scale"))!;
                    t.LocalScale = new Vector3(k, k, 1);
                }
                else
                {
                    var v = (Vector3)Value(scale, typeof(Vector3), Join(path, "scale"))!;
                    // A list of two numbers arrives with z at 0, which would flatten the object,
                    // so 0 is read as 1: [2, 3] gives (2, 3, 1). A z written as 0 also becomes 1.
                    t.LocalScale = new Vector3(v.X, v.Y, v.Z == 0 ? 1 : v.Z);
                }
            }
            if (node["layer"] is { } layer)
            {
                go.Layer = (int)Value(layer, typeof(int), Join(path, "layer"))!;
            }
            if (node["active"] is { } active)
            {
                // Set before the components are added, so those of an inactive node join an object
                // that is already inactive.
                go.SetActive((bool)Value(active, typeof(bool), Join(path, "active"))!);
            }
            if (node["components"] is { } components)
            {
                if (components is not JsonArray list)
                {
                    throw Fault(Join(path, "components"), "expected a list");
                }
                for (var i = 0; i < list.Count; i++)
                {
                    // An entry that is not an object is passed on as null, and AddComponent
                    // reports it under its index.
                    AddComponent(go, list[i] as JsonObject, $"{Join(path, "components")}[{i}]");
                }
            }
            if (node["children"] is { } children)
            {
                if (children is not JsonArray list)
                {
                    throw Fault(Join(path, "children"), "expected a list");
                }
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not JsonObject child)
                    {
                        throw Fault($"{Join(path, "children")}[{i}]", "expected a node");
                    }
                    // Fault paths use list positions, as in "children[2]", unlike references,
                    // which use object names. The result is not needed, since the child attaches
                    // itself to the parent passed in.
                    BuildNode(child, $"{Join(path, "children")}[{i}]", t);
                }
            }
            return go;
        }

        /// <summary>An interface rectangle: "anchorMin", "anchorMax", "pivot" (each [x, y] in 0..1) and "size" ([w, h] beyond the anchors' span).</summary>
        private void ApplyRect(RectTransform rt, JsonNode rect, string path)
        {
            if (rect is not JsonObject values)
            {
                throw Fault(path, "expected an object with anchorMin, anchorMax, pivot and size");
            }
            // Keys left out keep the values the RectTransform already has.
            foreach (var (key, value) in values)
            {
                if (key is not ("anchorMin" or "anchorMax" or "pivot" or "size"))
                {
                    throw Fault(Join(path, key), "unknown key (a rect has anchorMin, anchorMax, pivot, size)");
                }
                var v = (Vector2)Value(value, typeof(Vector2), Join(path, key))!;
                switch (key)
                {
                    case "anchorMin":
                        rt.AnchorMin = v;
                        break;
                    case "anchorMax":
                        rt.AnchorMax = v;
                        break;
                    case "pivot":
                        rt.Pivot = v;
                        break;
                    // Only "size" gets here, because the key test above has refused everything
                    // else.
                    default:
                        rt.SizeDelta = v;
                        break;
                }
            }
        }

        /// <summary>
        /// Returns the node itself when it names no template, otherwise a new object: the template,
        /// with its own template applied first, overlaid by the node. With a template of layer 2
        /// and angle 90, a node that sets layer 3 ends with layer 3 and angle 90.
        /// </summary>
        private JsonObject ApplyTemplate(JsonObject node, string path, int depth)
        {
            if (node["template"] is not { } templateName)
            {
                return node;
            }
            var field = Join(path, "template");
            var name = templateName is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fault(field, "expected a template name");
            if (templates?[name] is not JsonObject template)
            {
                throw Fault(field, $"no template \"{name}\" in the document's templates");
            }
            // Stops a template that reaches itself from recursing until the stack overflows.
            // Depths 0 to 8 pass, so a chain of nine templates works and a tenth fails.
            if (depth > 8)
            {
                throw Fault(field, "templates nest too deep (a template that uses itself?)");
            }
            // Cloned because several nodes may start from the same template, and the merge below
            // writes into the copy.
            var merged = (JsonObject)ApplyTemplate((JsonObject)template.DeepClone(), path, depth + 1).DeepClone();
            merged.Remove("template");
            foreach (var (key, value) in node)
            {
                if (key == "template")
                {
                    continue;
                }
                if (key == "components" && merged["components"] is JsonArray baseComponents && value is JsonArray overrides)
                {
                    MergeComponents(baseComponents, overrides);
                }
                else if (key == "children" && merged["children"] is JsonArray baseChildren && value is JsonArray extra)
                {
                    // The node's children follow the template's, which shifts their index in fault
                    // paths: after two template children, the node's first own child is
                    // "children[2]".
                    foreach (var child in extra)
                    {
                        baseChildren.Add(child?.DeepClone());
                    }
                }
                else
                {
                    // Replaces the template's value whole. A null from the node replaces it too,
                    // and BuildNode then treats the key as absent. The clone is needed because a
                    // JsonNode can have only one parent.
                    merged[key] = value?.DeepClone();
                }
            }
            return merged;
        }

        /// <summary>A node's component of a template's type overrides that component's values; other types are added.</summary>
        private static void MergeComponents(JsonArray baseComponents, JsonArray overrides)
        {
            foreach (var item in overrides)
            {
                var type = (item as JsonObject)?["type"]?.ToString();
                // Matches by the type name as written and takes the first hit, so of two
                // components of one type in a template only the first is overridden.
                var target = baseComponents.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.ToString() == type);
                // An entry that is not an object is added as it stands, so that AddComponent can
                // report it with its path.
                if (target is null || item is not JsonObject values)
                {
                    baseComponents.Add(item?.DeepClone());
                    continue;
                }
                // Works key by key: a template's size 12 and bold true, overridden by size 20,
                // give size 20 and bold true.
                foreach (var (key, value) in values)
                {
                    target[key] = value?.DeepClone();
                }
            }
        }

        private void AddComponent(GameObject go, JsonObject? spec, string path)
        {
            if (spec is null)
            {
                throw Fault(path, "expected a component with a \"type\"");
            }
            var typeName = spec["type"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fault(Join(path, "type"), "every component needs a type");
            var candidates = ComponentTypes.Named(typeName);
            // Only a single match is usable; with several, the fault lists the full names so the
            // clash can be seen.
            var type = candidates.Count switch
            {
                1 => candidates[0],
                0 => throw Fault(Join(path, "type"), $"no component type \"{typeName}\""),
                _ => throw Fault(Join(path, "type"), $"ambiguous component type \"{typeName}\": {string.Join(", ", candidates.Select(t => t.FullName))}"),
            };
            Component component;
            try
            {
                // An object has its Transform from the start, so a component entry of that name
                // sets values on the existing one instead of adding another.
                component = typeName == nameof(Transform) ? go.Transform : go.AddComponent(type);
            }
            catch (ArgumentException e)
            {
                throw Fault(Join(path, "type"), e.Message);
            }
            _built.Add((component, path));
            foreach (var (key, value) in spec)
            {
                if (key is "type" or "comment")
                {
                    continue;
                }
                var field = Join(path, key);
                var member = FindMember(type, key) ?? throw Fault(field, $"{typeName} has no settable member \"{key}\"");
                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                var converted = Value(value, memberType, field);
                // A list waits even if it holds only plain values, because Convert returns each
                // one as a PendingList. Such members are therefore set after all plain ones,
                // whatever their order in the document.
                if (converted is DocumentValues.PendingReference or DocumentValues.PendingList)
                {
                    _pending.Add((component, member, converted, go, field));
                }
                else
                {
                    Set(component, member, converted, field);
                }
            }
        }

        /// <summary>
        /// Searches one class at a time, from the component's type up to its bases. A member hidden
        /// by a derived class thus resolves to the derived one, where a lookup over the whole
        /// hierarchy could be ambiguous.
        /// </summary>
        private static MemberInfo? FindMember(Type type, string name)
        {
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                // A readonly field is passed over and the search goes on, first to a property and
                // then to the base class.
                if (field is { IsInitOnly: false })
                {
                    return field;
                }
                var property = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                // CanWrite is also true for a private setter, hence the second test.
                if (property is { CanWrite: true } && property.SetMethod!.IsPublic)
                {
                    return property;
                }
            }
            return null;
        }

        private void Set(object target, MemberInfo member, object? value, string field)
        {
            try
            {
                if (member is FieldInfo f)
                {
                    f.SetValue(target, value);
                }
                else
                {
                    ((PropertyInfo)member).SetValue(target, value);
                }
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
            {
                // Reflection wraps what a property setter throws. A setter that refuses the value
                // with one of these two exceptions becomes a fault of this field; other exceptions
                // pass through.
                throw Fault(field, e.InnerException.Message);
            }
        }

        /// <summary>
        /// Call only after BuildNode has returned for the root; before that, a path to a later node
        /// would find nothing.
        /// </summary>
        public void ResolveReferences(GameObject root)
        {
            foreach (var (target, member, pending, node, field) in _pending)
            {
                // Passes plain values through, since Build calls it for each item of a list, not
                // just for references.
                object? Resolve(object? value) => value is DocumentValues.PendingReference r ? Find(root, node, r, field) : value;
                var value = pending is DocumentValues.PendingList list ? list.Build(Resolve) : Resolve(pending);
                Set(target, member, value, field);
            }
        }

        /// <summary>Once every reference is set: each component has what it declares it needs, or the fault names its field.</summary>
        public void CheckRequirements()
        {
            foreach (var (component, path) in _built)
            {
                if (ComponentRequirements.Check(component, out var member) is { } fault)
                {
                    // An empty member name means the fault concerns the component as a whole, so
                    // its own path is reported.
                    throw Fault(member.Length == 0 ? path : Join(path, member), fault);
                }
            }
        }

        private EngineObject Find(GameObject root, GameObject node, DocumentValues.PendingReference reference, string field)
        {
            var path = reference.Path;
            Transform? found;
            if (path == ".")
            {
                found = node.Transform;
            }
            else if (path.StartsWith("./", StringComparison.Ordinal))
            {
                found = node.Transform.Find(path[2..]);
            }
            else
            {
                found = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            }
            if (found is null)
            {
                throw Fault(field, $"no object at \"@{path}\"");
            }
            // A member typed as plain EngineObject would accept a component as well; it gets the
            // game object.
            if (reference.Type == typeof(GameObject) || reference.Type == typeof(EngineObject))
            {
                return found.GameObject;
            }
            // The transform is tried before the component list.
            if (reference.Type.IsInstanceOfType(found))
            {
                return found;
            }
            // The first component that fits wins, so for a member of a base type the order of the
            // components decides.
            foreach (var c in found.GameObject.Components)
            {
                if (reference.Type.IsInstanceOfType(c))
                {
                    return c;
                }
            }
            throw Fault(field, $"\"@{path}\" has no {reference.Type.Name}");
        }

        /// <summary>
        /// Goes through text because the tree is held as JsonNode while DocumentValues reads
        /// JsonElement. A null node is converted as JSON null, which a reference member accepts.
        /// </summary>
        private object? Value(JsonNode? node, Type type, string field)
        {
            try
            {
                using var doc = JsonDocument.Parse(node?.ToJsonString() ?? "null");
                // The clone does not depend on the parsed document, which is disposed on return,
                // so an element that a converter keeps stays readable.
                return DocumentValues.Convert(doc.RootElement.Clone(), type);
            }
            catch (FormatException e)
            {
                throw Fault(field, e.Message);
            }
        }

        private DocumentException Fault(string field, string fault) => new(file, field, fault);

        /// <summary>
        /// The root's path is empty, so its keys stand alone: "name" at the root,
        /// "children[0].name" below it.
        /// </summary>
        private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";
    }
}
