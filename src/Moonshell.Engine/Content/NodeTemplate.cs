/*
 * Keeps a node tree both as JSON bytes and as built prototype nodes, from which instances are
 * copied. Build works in two passes: CreateLevel makes the nodes, transforms and components and
 * queues their saved fields, then ReadFields fills those once each path has its node, so a field
 * may refer to a node further down the document. The prototypes hang under one shelf node shared
 * by all templates and are rebuilt from the bytes when they have died. Write goes the other way,
 * from live nodes to JSON, and FromNodes joins the two by writing and then parsing.
 */
using System.Numerics;
using System.Text.Json;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>
/// A node tree stored as JSON (".prefab" sources; several roots make a scene). Loading checks it
/// fully: an unknown component type or field is an error naming the file and the node path.
/// Instances are deep copies made by the engine's Instantiate, so references inside the template
/// point at the copy's own nodes.
/// </summary>
/// <remarks>
/// Document: <c>{"format": "moonshell.template", "version": 1, "roots": [node, ...]}</c>; a node is
/// <c>{"name", "active", "layer", "transform": {"type", "position", "rotation", "scale", "fields"},
/// "components": [{"type", "enabled", "fields": {...}}], "children": [node, ...]}</c>, every key but
/// "name" optional. Saved fields follow the engine's rule (<see cref="SerializeFieldAttribute"/>):
/// public instance fields and fields marked [SerializeField], not properties.
/// </remarks>
public sealed class NodeTemplate : EngineObject
{
    public const string FormatName = "moonshell.template";
    public const int FormatVersion = 1;

    /// <summary>
    /// Shared by all templates and created on first use; Shelf replaces it when it has been
    /// destroyed.
    /// </summary>
    private static Node? _shelf;

    /// <summary>
    /// Kept for the template's whole life because Build parses it again whenever the prototypes
    /// have to be recreated.
    /// </summary>
    private readonly byte[] _json;
    private readonly IAssetResolver? _resolver;
    /// <summary>
    /// May hold destroyed nodes after a world reset; go through Prototypes to get live ones.
    /// </summary>
    private Node[] _prototypes;

    private NodeTemplate(byte[] json, string source, IAssetResolver? resolver)
    {
        // Build reads the bytes, the source and the resolver, so all three are set before it runs.
        // An empty roots array is accepted and leaves the template with an empty name.
        _json = json;
        Source = source;
        _resolver = resolver;
        _prototypes = Build();
        Name = _prototypes.Length > 0 ? _prototypes[0].Name : "";
    }

    /// <summary>The file (or package and asset) the template came from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<string> RootNames => [.. Prototypes.Select(p => p.Name)];

    /// <summary>Reads and checks a template; references without a package resolve through <paramref name="resolver"/>.</summary>
    /// <exception cref="ContentFormatException">Malformed, or naming an unknown component type or field.</exception>
    public static NodeTemplate Parse(byte[] json, string source, IAssetResolver? resolver = null) => new(json, source, resolver);

    public static NodeTemplate Load(string path, IAssetResolver? resolver = null) => Parse(File.ReadAllBytes(path), path, resolver);

    /// <summary>Captures live node trees as a template (one root: a node template; several: a scene).</summary>
    public static NodeTemplate FromNodes(string source, params Node[] roots) => Parse(Write(roots, source), source);

    /// <summary>The template as indented JSON, as it is stored.</summary>
    public byte[] ToJson() => [.. _json];

    /// <summary>A copy of the first root, named "&lt;name&gt;(Clone)", placed under <paramref name="parent"/> or at the scene root.</summary>
    public Node Instantiate(Transform? parent = null) =>
        Prototypes.Length > 0 ? Node.Instantiate(Prototypes[0], parent) : throw new InvalidOperationException($"{Source} holds no nodes.");

    /// <summary>Copies of every root; <paramref name="keepNames"/> gives them the template's names, as scenes do.</summary>
    public Node[] InstantiateAll(Transform? parent = null, bool keepNames = false)
    {
        // Going through the property first rebuilds dead prototypes, so the field read below holds
        // the set these copies came from, index for index.
        var copies = Prototypes.Select(p => Node.Instantiate(p, parent)).ToArray();
        if (keepNames)
            for (var i = 0; i < copies.Length; i++)
                copies[i].Name = _prototypes[i].Name;
        return copies;
    }

    /// <summary>Registers the template as a scene whose roots are its roots.</summary>
    public void RegisterScene(string sceneName) => SceneManager.Register(sceneName, _ => InstantiateAll(keepNames: true));

    // The prototypes live, inactive, under one persistent node; a world reset destroys them, so they are rebuilt on demand.
    private Node[] Prototypes
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDestroyed, this);
            // One dead prototype is enough to build the whole set again; the new nodes come from
            // the same bytes and resolver as the first ones.
            if (_prototypes.Any(p => !IsAlive(p)))
                _prototypes = Build();
            return _prototypes;
        }
    }

    private static Transform Shelf()
    {
        // The shelf is switched off before any prototype is placed under it, so prototypes stay
        // inactive in the hierarchy even when their own active flag is true. DontDestroyOnLoad
        // keeps it through scene changes.
        if (!IsAlive(_shelf))
        {
            _shelf = new Node("[NodeTemplates]");
            _shelf.SetActive(false);
            Node.DontDestroyOnLoad(_shelf);
        }
        return _shelf!.Transform;
    }

    protected override void OnDestroyed()
    {
        // Uses the field, not Prototypes, which could throw for a destroyed template or build new
        // nodes just to destroy them.
        foreach (var p in _prototypes)
            DestroyImmediate(p);
    }

    private Node[] Build()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(_json);
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException($"{Source}: not valid JSON: {ex.Message}", ex);
        }
        // The queued fields are JsonElements that point into this document, so both passes must
        // finish before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
                throw new ContentFormatException($"{Source}: a node template is an object with a \"roots\" array.");
            // The format and version keys may be left out, but are checked when present. A version
            // below the current one is accepted, a higher one is refused, and any other top-level
            // key is an error, which catches misspellings.
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "format" && p.Value.GetString() != FormatName)
                    throw new ContentFormatException($"{Source}: format \"{p.Value.GetString()}\" is not \"{FormatName}\".");
                if (p.Name == "version" && p.Value.GetInt32() > FormatVersion)
                    throw new ContentFormatException($"{Source}: template version {p.Value.GetInt32()}; this build reads version {FormatVersion}.");
                if (p.Name is not ("format" or "version" or "roots"))
                    throw new ContentFormatException($"{Source}: unknown key \"{p.Name}\".");
            }

            // Maps each node's path to the node, for resolving references in the second pass.
            // Ordinal comparison keeps names that differ only in case apart.
            var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
            var pending = new List<(Component Component, JsonElement Fields, string Where)>();
            // Holds root nodes only, so that a failure in either pass can destroy what was already
            // made before the error goes on to the caller.
            var built = new List<Node>();
            try
            {
                CreateLevel(roots, Shelf(), "", nodes, pending, built);
                var ctx = new TemplateValues.ReadContext(nodes, _resolver);
                foreach (var (component, fields, where) in pending)
                    ReadFields(component, fields, ctx, where);
            }
            catch
            {
                foreach (var n in built)
                    DestroyImmediate(n);
                throw;
            }
            return [.. built];
        }
    }

    /// <summary>
    /// Creates one level of siblings and calls itself for their children. The roots list is passed
    /// for the top level and is null below it, where nodes hang under a root.
    /// </summary>
    private void CreateLevel(JsonElement level, Transform parent, string parentPath, Dictionary<string, Node> nodes,
        List<(Component, JsonElement, string)> pending, List<Node>? roots)
    {
        // Counts equal names among these siblings only. Two children called "Slot" get ordinals 0
        // and 1 in document order, which gives them distinct paths, so reordering equal names
        // changes what a reference to them means.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var element in level.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
                throw new ContentFormatException($"{Source}: under \"{parentPath}\": every node needs a \"name\".");
            var name = nameElement.GetString()!;
            var before = seen.GetValueOrDefault(name);
            seen[name] = before + 1;
            var path = TemplatePaths.Join(parentPath, TemplatePaths.Segment(name, before));
            var where = $"{Source}: node \"{path}\"";

            var node = new Node(name);
            // Recorded before anything below can throw, so a half-made root is still cleaned up.
            roots?.Add(node);
            // A special transform type is put in place before node.Transform is first used,
            // wherever the key stands in the document; parenting and the stored position then
            // apply to the right component.
            if (element.TryGetProperty("transform", out var transform) && transform.TryGetProperty("type", out var transformType))
                AddTyped(node, transformType.GetString(), typeof(Transform), where);
            // False keeps the local values as they are instead of recomputing them to hold a world
            // position.
            node.Transform.SetParent(parent, false);
            nodes[path] = node;

            JsonElement children = default;
            foreach (var p in element.EnumerateObject())
            {
                try
                {
                    switch (p.Name)
                    {
                        case "name": break;
                        case "active": node.SetActive(p.Value.GetBoolean()); break;
                        case "layer": node.Layer = p.Value.GetInt32(); break;
                        case "transform": ReadTransform(node, p.Value, pending, where); break;
                        case "components": ReadComponents(node, p.Value, pending, where); break;
                        case "children": children = p.Value; break;
                        default: throw new ContentFormatException($"{where}: unknown key \"{p.Name}\".");
                    }
                }
                catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
                {
                    // Wrong value kinds become an error naming the node and key: "active": 1 makes
                    // GetBoolean throw InvalidOperationException, and "layer": 1.5 makes GetInt32
                    // throw FormatException.
                    throw new ContentFormatException($"{where}: \"{p.Name}\": {ex.Message}", ex);
                }
            }
            // Children wait until the node's other keys are read, and stay outside the try so that
            // an error deep in the tree is not wrapped again by each ancestor. Undefined means the
            // key was absent; an explicit null is refused.
            if (children.ValueKind == JsonValueKind.Array)
                CreateLevel(children, node.Transform, path, nodes, pending, null);
            else if (children.ValueKind != JsonValueKind.Undefined)
                throw new ContentFormatException($"{where}: \"children\" must be an array.");
        }
    }

    /// <summary>
    /// Finds a component type by its stored name and adds it to the node. A missing or empty name,
    /// an unknown one and a type not assignable to the expected class each end in a
    /// ContentFormatException.
    /// </summary>
    private static Component AddTyped(Node node, string? typeName, Type expected, string where)
    {
        Type? type;
        try
        {
            type = string.IsNullOrEmpty(typeName) ? null : ComponentTypes.Find(typeName);
        }
        catch (ArgumentException ex)
        {
            throw new ContentFormatException($"{where}: {ex.Message}", ex);
        }
        if (type is null)
            throw new ContentFormatException($"{where}: unknown component type \"{typeName}\".");
        if (!expected.IsAssignableFrom(type))
            throw new ContentFormatException($"{where}: \"{typeName}\" is not a {expected.Name}.");
        return node.AddComponent(type);
    }

    private static void ReadTransform(Node node, JsonElement e, List<(Component, JsonElement, string)> pending, string where)
    {
        var t = node.Transform;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already handled by CreateLevel, which needs the type before parenting.
                case "type": break;
                case "position": t.LocalPosition = JsonVectors.ReadVector3(p.Value); break;
                // Stored as x, y, z, w and taken as it is, without normalising.
                case "rotation": var q = JsonVectors.ReadVector4(p.Value); t.LocalRotation = new Quaternion(q.X, q.Y, q.Z, q.W); break;
                case "scale": t.LocalScale = JsonVectors.ReadVector3(p.Value); break;
                // Queued, not read, because the values may refer to nodes that do not exist yet.
                case "fields": pending.Add((t, p.Value, $"{where}: {t.GetType().Name}")); break;
                default: throw new ContentFormatException($"{where}: unknown transform key \"{p.Name}\".");
            }
        }
    }

    private static void ReadComponents(Node node, JsonElement list, List<(Component, JsonElement, string)> pending, string where)
    {
        foreach (var e in list.EnumerateArray())
        {
            var typeName = e.TryGetProperty("type", out var typeElement) ? typeElement.GetString() : null;
            var component = AddTyped(node, typeName, typeof(Component), where);
            // Catches subclasses of Transform too, since a node's transform has its own key and
            // type.
            if (component is Transform)
                throw new ContentFormatException($"{where}: a transform goes under \"transform\", not among the components.");
            var at = $"{where}: {component.GetType().Name}";
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type": break;
                    // The guard matters: for a component that is not a Behaviour the key falls
                    // through to the default case and is reported as unknown.
                    case "enabled" when component is Behaviour b: b.Enabled = p.Value.GetBoolean(); break;
                    case "fields": pending.Add((component, p.Value, at)); break;
                    default: throw new ContentFormatException($"{at}: unknown key \"{p.Name}\".");
                }
            }
        }
    }

    /// <summary>
    /// Second pass for one component. Names match exactly, and a saved field missing from the JSON
    /// keeps the value the new component gave it.
    /// </summary>
    private static void ReadFields(Component component, JsonElement fields, TemplateValues.ReadContext ctx, string where)
    {
        var saved = SerializedFields.Of(component.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var field = Array.Find(saved, f => f.Name == p.Name)
                ?? throw new ContentFormatException($"{where}: unknown field \"{p.Name}\".");
            field.SetValue(component, TemplateValues.Read(p.Value, field.FieldType, ctx, $"{where}.{p.Name}"));
        }
        // The hook runs once this component's own fields are set, but components later in the
        // queue may still be unfilled. A component without a "fields" key is not queued and gets
        // no call.
        if (component is ICopyHook hook)
            hook.OnCopied();
    }

    /// <summary>Writes live node trees as a template document (indented JSON).</summary>
    public static byte[] Write(IReadOnlyList<Node> roots, string source)
    {
        // Paths for the whole tree are worked out before writing starts, so a reference can name a
        // node that is written later.
        var paths = TemplatePaths.Of(roots);
        var ctx = new TemplateValues.WriteContext(paths);
        using var memory = new MemoryStream();
        using (var json = new Utf8JsonWriter(memory, new JsonWriterOptions
        {
            // Templates are edited by hand: keep names in any script readable.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", FormatVersion);
            json.WriteStartArray("roots");
            foreach (var root in roots)
                WriteNode(json, root, ctx, source);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // The writer's using block has ended by now, which flushes its buffer; taking the bytes
        // earlier could cut the document short.
        return JsonLayout.Indent(memory.ToArray());
    }

    private static void WriteNode(Utf8JsonWriter json, Node node, TemplateValues.WriteContext ctx, string source)
    {
        var where = $"{source}: node \"{ctx.Paths[node]}\"";
        json.WriteStartObject();
        json.WriteString("name", node.Name);
        // Values equal to a new node's defaults are left out, here and for layer 0 and enabled
        // components; loading simply leaves those settings untouched.
        if (!node.ActiveSelf)
            json.WriteBoolean("active", false);
        if (node.Layer != 0)
            json.WriteNumber("layer", node.Layer);

        var t = node.Transform;
        json.WriteStartObject("transform");
        // Only a subclass needs its type named, as a plain Transform comes with the node.
        // Position, rotation and scale are local, so a root captured from under a parent is stored
        // relative to that parent.
        if (t.GetType() != typeof(Transform))
            json.WriteString("type", t.GetType().FullName);
        json.WritePropertyName("position");
        JsonVectors.WriteFloats(json, t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        json.WritePropertyName("rotation");
        JsonVectors.WriteFloats(json, t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        json.WritePropertyName("scale");
        JsonVectors.WriteFloats(json, t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        WriteFields(json, t, ctx, where);
        json.WriteEndObject();

        json.WriteStartArray("components");
        foreach (var c in node.Components)
        {
            // The transform was written above, and ReadComponents would refuse it in this list.
            if (c is Transform || c.IsDestroyed)
                continue;
            json.WriteStartObject();
            json.WriteString("type", c.GetType().FullName);
            if (c is Behaviour { Enabled: false })
                json.WriteBoolean("enabled", false);
            WriteFields(json, c, ctx, $"{where}: {c.GetType().Name}");
            json.WriteEndObject();
        }
        json.WriteEndArray();

        if (t.ChildCount > 0)
        {
            json.WriteStartArray("children");
            // Child order is kept because the ordinals that separate equal names depend on it when
            // the template is read back.
            for (var i = 0; i < t.ChildCount; i++)
                WriteNode(json, t.GetChild(i).Node, ctx, source);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private static void WriteFields(Utf8JsonWriter json, Component c, TemplateValues.WriteContext ctx, string where)
    {
        // Uses the same field list as ReadFields, so what is written here is known on loading. A
        // type with no saved fields gets no "fields" key.
        var fields = SerializedFields.Of(c.GetType());
        if (fields.Length == 0)
            return;
        json.WriteStartObject("fields");
        foreach (var f in fields)
        {
            json.WritePropertyName(f.Name);
            TemplateValues.Write(json, f.GetValue(c), f.FieldType, ctx, $"{where}.{f.Name}");
        }
        json.WriteEndObject();
    }
}
