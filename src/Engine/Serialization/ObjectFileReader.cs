// Scene, template and settings files
// ==================================
//
// Three kinds of JSON file under Assets/ describe objects and records. JSON comments and trailing
// commas are allowed. Every mistake is an error naming the file, the object path and the field, e.g.
//   Assets/Scenes/Home.scene.json: /Canvas/Button: field 'Target': no object at '/Canvas/Missing'
// Unknown keys, types, fields, enum names, layers and references are errors too; nothing is skipped.
//
// *.scene.json     { "objects": [ <object>, ... ] }              the root objects of a scene, in order
// *.template.json  { "root": <object> }                           one object (with children) to copy
// *.asset.json     { "type": "Full.Or.Short.Name", "fields": { ... } }   a settings record
//
// <object>:
//   {
//     "name": "Canvas",                       required; no '/'
//     "active": true,                         optional, default true
//     "layer": "UI",                          layer name or number 0..31, default 0
//     "tag": "Untagged",
//     "transform": { "position": [x, y, z], "rotation": [x, y, z], "scale": [x, y, z] },
//     "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
//               "anchoredPosition": [0, 0], "sizeDelta": [0, 0], "rotation": ..., "scale": ... },
//     "components": [ { "type": "Engine.UI.Image", "enabled": true, "fields": { "Color": "#FF0000FF" } } ],
//     "children": [ <object>, ... ]
//   }
//   "transform" and "rect" exclude each other; "rect" makes the object a UI object (RectTransform).
//   position takes 2 or 3 numbers; rotation takes [x, y, z] Euler degrees (applied z, then x, then y),
//   [x, y, z, w] a quaternion, or one number (degrees about z); scale takes 3, 2 (z = 1) or one number.
//   A component type is its full name, or its short name when only one component type has it.
//   Components named in [Requires] are added first, as code does.
//
// A template instance stands in for an object:
//   { "template": "Assets/Templates/Button.template.json", "name": "OK", "active": true,
//     "transform": { ... } or "rect": { ... } }
//   Everything but "template" is optional; the transform keys given replace the template root's.
//
// Field values ("fields" of components and settings, members of records) are read by the member's type;
// names are the member names, or the name given in [EditorSet("name")]:
//   numbers, true/false, strings, enums (name, "A, B" for flags, or number), null for nullable and
//   reference types; Vector2/3/4 as arrays; Quaternion as for rotation; Color and Color32 as "#RRGGBB",
//   "#RRGGBBAA" or [r, g, b(, a)] from 0 to 1; RectF as [x, y, w, h] or { "x", "y", "width", "height" };
//   arrays and lists as arrays; dictionaries with string keys as objects; other classes and structs as
//   objects filled by their public fields and properties and [EditorSet] members (a type without a
//   parameterless constructor is built through its widest constructor, arguments by name);
//   JsonElement and JsonNode members take the JSON as written. A record implementing IAfterLoad is told
//   once its members are written, inner records before outer ones.
//   SceneObject members take an object path; component members (Transform included) take an object path
//   and get that object's component of the member's type, or { "object": "/A/B", "type": "Button" } to
//   name the component type. Paths: "/Canvas/Panel" from the file's roots; in a template,
//   "/RootName/Child" or relative "Child/Grand" from its root. Paths reach into template instances by the
//   instance's name. References resolve once every object of the file exists, so they may point forward.
//   Any other class-typed member given a string loads the asset at that address through the catalogue
//   as the member's type (a Texture member loads a texture once textures have a loader); settings
//   records cannot refer to objects.

using System.Text.Json;
using Engine.Assets;

namespace Engine.Serialization;

/// <summary>The state of reading one file: where errors are, and references to check at the end.</summary>
internal sealed class FileContext(AssetCatalog catalog, string address, bool isTemplate, bool allowsObjectReferences)
{
    readonly List<(RefTarget Target, string ObjectPath, string Field)> _refs = new();

    public AssetCatalog Catalog { get; } = catalog;
    public string Address { get; } = address;
    public bool IsTemplate { get; } = isTemplate;
    public bool AllowsObjectReferences { get; } = allowsObjectReferences;
    public string ObjectPath { get; set; } = "";

    public Exception Fail(string? field, string detail, Exception? inner = null) =>
        new AssetFileException(Address, ObjectPath, field, detail, inner);

    public void AddReference(RefTarget target, string field) => _refs.Add((target, ObjectPath, field));

    /// <summary>Checks every reference against the finished tree and fixes where it points.</summary>
    public void CheckReferences(IReadOnlyList<NodePlan> roots)
    {
        foreach (var (target, objectPath, field) in _refs)
        {
            ObjectPath = objectPath;
            var written = target.Written;
            string[] segs;
            IReadOnlyList<NodePlan> level = roots;
            if (written.StartsWith('/'))
            {
                segs = written[1..].Split('/');
                if (IsTemplate)
                {
                    if (segs[0] != roots[0].Name)
                        throw Fail(field, $"'{written}' is outside this template (its root is '/{roots[0].Name}')");
                    segs = segs[1..];
                    level = roots[0].Children;
                }
            }
            else if (IsTemplate) { segs = written.Split('/'); level = roots[0].Children; }
            else throw Fail(field, $"object paths in a scene start with '/' (got '{written}')");
            if (segs.Any(s => s.Length == 0)) throw Fail(field, $"'{written}' has an empty name in it");

            NodePlan? node = IsTemplate ? roots[0] : null;
            var walked = IsTemplate ? "/" + roots[0].Name : "";
            foreach (var seg in segs)
            {
                NodePlan? next = null;
                int count = 0;
                foreach (var c in level)
                    if (c.Name == seg) { next ??= c; count++; }
                if (next is null) throw Fail(field, $"no object at '{written}'");
                if (count > 1) throw Fail(field, $"'{written}' is ambiguous: {count} objects named '{seg}' under '{(walked.Length == 0 ? "/" : walked)}'");
                walked += "/" + seg;
                node = next;
                level = next.Children;
            }
            if (target.Component is { } want && !node!.ComponentTypes.Any(want.IsAssignableFrom))
                throw Fail(field, $"'{written}' has no {want.Name} component");
            target.Segments = segs;
        }
        ObjectPath = "";
    }
}

/// <summary>Reads the three file kinds described at the top of this file into checked plans.</summary>
internal static class ObjectFileReader
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string SettingsSuffix = ".asset.json";

    public static SceneDocument ReadScene(AssetCatalog catalog, string address)
    {
        using var doc = Parse(catalog, address);
        var file = new FileContext(catalog, address, isTemplate: false, allowsObjectReferences: true);
        var top = RequireObject(file, doc.RootElement, "the file");
        CheckDuplicateKeys(file, top);
        var roots = new List<NodePlan>();
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name != "objects") throw file.Fail(null, $"unknown key '{p.Name}' (a scene file holds \"objects\")");
            if (p.Value.ValueKind != JsonValueKind.Array) throw file.Fail(null, "\"objects\" must be an array of objects");
            foreach (var o in p.Value.EnumerateArray()) roots.Add(ReadNode(file, o, ""));
        }
        file.CheckReferences(roots);
        return new SceneDocument(address, roots);
    }

    public static ObjectTemplate ReadTemplate(AssetCatalog catalog, string address)
    {
        using var doc = Parse(catalog, address);
        var file = new FileContext(catalog, address, isTemplate: true, allowsObjectReferences: true);
        var top = RequireObject(file, doc.RootElement, "the file");
        CheckDuplicateKeys(file, top);
        NodePlan? root = null;
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name != "root") throw file.Fail(null, $"unknown key '{p.Name}' (a template file holds \"root\")");
            root = ReadNode(file, p.Value, "");
        }
        if (root is null) throw file.Fail(null, "a template file needs \"root\": the object to copy");
        file.CheckReferences([root]);
        return new ObjectTemplate(address, root);
    }

    public static object ReadSettings(AssetCatalog catalog, string address, Type wanted)
    {
        using var doc = Parse(catalog, address);
        var file = new FileContext(catalog, address, isTemplate: false, allowsObjectReferences: false);
        var top = RequireObject(file, doc.RootElement, "the file");
        CheckDuplicateKeys(file, top);
        string? typeName = null;
        JsonElement? fields = null;
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name == "type") typeName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw file.Fail(null, "\"type\" must be a type name");
            else if (p.Name == "fields") fields = p.Value;
            else throw file.Fail(null, $"unknown key '{p.Name}' (a settings file holds \"type\" and \"fields\")");
        }
        if (typeName is null) throw file.Fail(null, "a settings file needs \"type\": the record's type name");
        Type type;
        try { type = TypeIndex.Resolve(typeName, wanted); }
        catch (TypeResolveException e) { throw file.Fail(null, e.Message); }
        var reader = new ValueReader(file);
        using var empty = JsonDocument.Parse("{}");
        var maker = reader.Field("", fields ?? empty.RootElement, type);
        return maker(new BuildScope(false))!;
    }

    static JsonDocument Parse(AssetCatalog catalog, string address)
    {
        var bytes = File.ReadAllBytes(catalog.ResolvePath(address));
        return JsonText.Parse(bytes, catalog.DocumentOptions, problem => new AssetException(address, "invalid JSON at " + problem));
    }

    static JsonElement RequireObject(FileContext file, JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw file.Fail(null, $"{what} must be a JSON object, not {ValueReader.Kind(e)}");
        return e;
    }

    /// <summary>JSON lets a key appear twice and keeps one; in our files that is always a mistake.</summary>
    static void CheckDuplicateKeys(FileContext file, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw file.Fail(null, $"key '{p.Name}' is written twice in one object");
                CheckDuplicateKeys(file, p.Value);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) CheckDuplicateKeys(file, x);
    }

    static NodePlan ReadNode(FileContext file, JsonElement e, string parentPath)
    {
        file.ObjectPath = parentPath + "/<unnamed>";
        RequireObject(file, e, "an object");
        if (e.TryGetProperty("template", out _)) return ReadInstance(file, e, parentPath);

        string? name = null;
        if (e.TryGetProperty("name", out var nameEl)) name = ReadName(file, nameEl);
        if (name is null) throw file.Fail(null, "an object needs a \"name\"");
        var path = parentPath + "/" + name;
        file.ObjectPath = path;

        bool active = true;
        int layer = 0;
        string tag = "Untagged";
        JsonElement? transform = null, rect = null, components = null, children = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "active": active = ReadBool(file, p.Value, "active"); break;
                case "layer": layer = ReadLayer(file, p.Value); break;
                case "tag":
                    tag = p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0
                        ? p.Value.GetString()! : throw file.Fail(null, "\"tag\" must be a non-empty string");
                    break;
                case "transform": transform = p.Value; break;
                case "rect": rect = p.Value; break;
                case "components": components = p.Value; break;
                case "children": children = p.Value; break;
                default: throw file.Fail(null, $"unknown key '{p.Name}' (name, active, layer, tag, transform, rect, components, children)");
            }
        }
        if (transform is not null && rect is not null) throw file.Fail(null, "an object has either \"transform\" or \"rect\", not both");
        var values = new TransformValues();
        if (transform is { } t) ReadTransform(file, t, values, isRect: false);
        if (rect is { } r) ReadTransform(file, r, values, isRect: true);

        var plan = new ObjectPlan
        {
            Path = path, ObjectName = name, Active = active, Layer = layer, Tag = tag,
            Transform = rect is not null ? typeof(RectTransform) : typeof(Transform), Values = values,
        };
        plan.Types.Add(plan.Transform);
        if (components is { } cs)
        {
            var have = new HashSet<Type> { plan.Transform };
            if (cs.ValueKind != JsonValueKind.Array) throw file.Fail(null, "\"components\" must be an array");
            foreach (var c in cs.EnumerateArray())
            {
                var cp = ReadComponent(file, c);
                AddWithRequirements(have, cp.Type, plan.Types.Add);
                plan.Types.Add(cp.Type);
                plan.Components.Add(cp);
            }
        }
        if (children is { } ch)
        {
            if (ch.ValueKind != JsonValueKind.Array) throw file.Fail(null, "\"children\" must be an array");
            foreach (var c in ch.EnumerateArray()) plan.ChildList.Add(ReadNode(file, c, path));
            file.ObjectPath = path;
        }
        return plan;
    }

    static NodePlan ReadInstance(FileContext file, JsonElement e, string parentPath)
    {
        string? address = null, name = null;
        bool? active = null;
        JsonElement? transform = null, rect = null;
        if (e.TryGetProperty("name", out var nameEl)) name = ReadName(file, nameEl);
        file.ObjectPath = parentPath + "/" + (name ?? "<template instance>");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "template":
                    address = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw file.Fail(null, "\"template\" must be an address");
                    break;
                case "name": break;
                case "active": active = ReadBool(file, p.Value, "active"); break;
                case "transform": transform = p.Value; break;
                case "rect": rect = p.Value; break;
                default: throw file.Fail(null, $"unknown key '{p.Name}' (a template instance takes template, name, active, transform or rect)");
            }
        }
        ObjectTemplate template;
        try { template = file.Catalog.LoadDependency<ObjectTemplate>(address!); }
        catch (AssetException ex) { throw file.Fail(null, $"template {ex.Message}", ex); }
        var path = parentPath + "/" + (name ?? template.Root.Name);
        file.ObjectPath = path;
        bool isRect = template.Root.TransformType == typeof(RectTransform);
        if (transform is not null && isRect) throw file.Fail(null, $"the root of {address} is a UI object: write \"rect\"");
        if (rect is not null && !isRect) throw file.Fail(null, $"the root of {address} is not a UI object: write \"transform\"");
        var values = new TransformValues();
        if (transform is { } t) ReadTransform(file, t, values, isRect: false);
        if (rect is { } r) ReadTransform(file, r, values, isRect: true);
        return new InstancePlan { Path = path, Template = template, NameOverride = name, Active = active, Overrides = values };
    }

    static string ReadName(FileContext file, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length == 0) throw file.Fail(null, "\"name\" must be a non-empty string");
        var n = e.GetString()!;
        if (n.Contains('/')) throw file.Fail(null, $"the name '{n}' may not hold '/'");
        return n;
    }

    static bool ReadBool(FileContext file, JsonElement e, string key) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw file.Fail(null, $"\"{key}\" must be true or false, not {ValueReader.Kind(e)}"),
    };

    static int ReadLayer(FileContext file, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and < Layers.Count) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var i = Layers.IndexOf(e.GetString()!);
            if (i >= 0) return i;
            throw file.Fail(null, $"unknown layer '{e.GetString()}'");
        }
        throw file.Fail(null, $"\"layer\" must be a layer name or a number from 0 to {Layers.Count - 1}, not {ValueReader.Kind(e)}");
    }

    static void ReadTransform(FileContext file, JsonElement e, TransformValues v, bool isRect)
    {
        var key = isRect ? "rect" : "transform";
        if (e.ValueKind != JsonValueKind.Object) throw file.Fail(null, $"\"{key}\" must be an object");
        var reader = new ValueReader(file);
        foreach (var p in e.EnumerateObject())
        {
            bool known = p.Name is "rotation" or "scale"
                || (!isRect && p.Name == "position")
                || (isRect && p.Name is "anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta");
            if (!known)
                throw file.Fail(null, isRect
                    ? $"unknown key '{p.Name}' in \"rect\" (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rotation, scale)"
                    : $"unknown key '{p.Name}' in \"transform\" (position, rotation, scale)");
            reader.Enter($"{key}.{p.Name}");
            try
            {
                switch (p.Name)
                {
                    case "rotation": v.Rotation = reader.ReadRotation(p.Value); break;
                    case "scale": v.Scale = reader.ReadVector3(p.Value, isScale: true); break;
                    case "position": v.Position = reader.ReadVector3(p.Value, isScale: false); break;
                    case "anchorMin": v.AnchorMin = reader.ReadVector2(p.Value); break;
                    case "anchorMax": v.AnchorMax = reader.ReadVector2(p.Value); break;
                    case "pivot": v.Pivot = reader.ReadVector2(p.Value); break;
                    case "anchoredPosition": v.AnchoredPosition = reader.ReadVector2(p.Value); break;
                    case "sizeDelta": v.SizeDelta = reader.ReadVector2(p.Value); break;
                }
            }
            finally { reader.Leave(); }
        }
    }

    static ComponentPlan ReadComponent(FileContext file, JsonElement e)
    {
        RequireObject(file, e, "a component");
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw file.Fail(null, "a component needs \"type\": its type name");
        var typeName = typeEl.GetString()!;
        Type type;
        try { type = TypeIndex.Resolve(typeName, typeof(Component)); }
        catch (TypeResolveException ex) { throw file.Fail(null, $"component {ex.Message}"); }
        if (typeof(Transform).IsAssignableFrom(type))
            throw file.Fail(null, $"{type.Name} is written with \"transform\" or \"rect\", not as a component");

        bool enabled = true;
        JsonElement? fields = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "enabled": enabled = ReadBool(file, p.Value, "enabled"); break;
                case "fields": fields = p.Value; break;
                default: throw file.Fail(null, $"unknown key '{p.Name}' in component {type.Name} (type, enabled, fields)");
            }
        }
        var plan = new ComponentPlan { Type = type, Enabled = enabled };
        if (fields is not { } fs) return plan;
        if (fs.ValueKind != JsonValueKind.Object) throw file.Fail(null, $"\"fields\" of {type.Name} must be an object");
        var members = ValueReader.ComponentMembers(type);
        var reader = new ValueReader(file);
        foreach (var p in fs.EnumerateObject())
        {
            var m = ValueReader.FindMember(members, p.Name)
                ?? throw file.Fail(p.Name, $"{type.Name} has no editor-set field of that name" + ValueReader.KnownList(members.Keys));
            if (!ValueReader.CanWrite(m)) throw file.Fail(p.Name, $"{type.Name}.{m.Name} has no setter");
            plan.Fields.Add(new FieldPlan(m, p.Name, reader.Field(p.Name, p.Value, ValueReader.MemberType(m))));
        }
        return plan;
    }

    /// <summary>
    /// Adds the types a component requires (and theirs) before it, as AddComponent does. <paramref name="have"/>
    /// holds the distinct types already on the object, so an object with thousands of components stays linear.
    /// </summary>
    internal static void AddWithRequirements(HashSet<Type> have, Type type, Action<Type> addRequired, int depth = 0)
    {
        if (depth > 16) throw new InvalidOperationException($"{type.Name}'s [Requires] chain loops");
        foreach (RequiresAttribute req in type.GetCustomAttributes(typeof(RequiresAttribute), true))
        {
            if (have.Contains(req.Type) || have.Any(req.Type.IsAssignableFrom)) continue;
            AddWithRequirements(have, req.Type, addRequired, depth + 1);
            have.Add(req.Type);
            addRequired(req.Type);
        }
        if (depth == 0) have.Add(type);
    }
}
