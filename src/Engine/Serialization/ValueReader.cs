/*
 * Compiles JSON values into makers, in two phases. While compiling, Field pushes a name onto the
 * shared field path and calls Compile, which picks a reader by the member's type; List, Dictionary
 * and Record recurse for their parts. Bad input is reported here, through Fail, with the path of
 * the value at fault. The returned maker runs later, when a copy is built, and no longer needs the
 * path: it returns a fixed value, builds a new collection or record, or resolves an object
 * reference through its argument. The static helpers at the end find and set members by
 * reflection.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;

namespace Engine.Serialization;

/// <summary>
/// Turns a JSON value into a maker for a member's type, checking it completely on the way. The member's
/// type decides how the JSON is read; see the format notes in <see cref="ObjectFileReader"/>.
/// </summary>
internal sealed class ValueReader(FileContext file)
{
    /// <summary>
    /// The steps from the member down to the value being read, used as a stack. A pushed step must
    /// be popped before reading goes on, or later messages carry a stale path.
    /// </summary>
    readonly List<string> _fieldPath = new();

    public string FieldPath
    {
        get
        {
            // Dots join the steps, except at the start and before an index: "slots", "[2]", "name"
            // gives "slots[2].name".
            var s = "";
            foreach (var p in _fieldPath) s += p.StartsWith('[') || s.Length == 0 ? p : "." + p;
            return s;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// The path is read at this moment, before the finally blocks of Field and Item pop their
    /// steps.
    /// </summary>
    public Exception Fail(string detail, Exception? inner = null) => file.Fail(FieldPath, detail, inner);

    /// <summary>Compiles <paramref name="v"/> as the value of a member named <paramref name="name"/>.</summary>
    public ValueMaker Field(string name, JsonElement v, Type type)
    {
        _fieldPath.Add(name);
        try { return Compile(v, type); }
        finally { _fieldPath.RemoveAt(_fieldPath.Count - 1); }
    }

    /// <summary>
    /// For values read without Field; pair it with Leave. Record enters a key just before failing,
    /// so that the path in the message ends in that key.
    /// </summary>
    public void Enter(string step) => _fieldPath.Add(step);
    public void Leave() => _fieldPath.RemoveAt(_fieldPath.Count - 1);

    ValueMaker Item(string step, JsonElement v, Type type)
    {
        _fieldPath.Add(step);
        try { return Compile(v, type); }
        finally { _fieldPath.RemoveAt(_fieldPath.Count - 1); }
    }

    /// <summary>
    /// Each run returns this same object, so it suits immutable values, boxed structs and shared
    /// assets. Mutable results need a maker that builds anew.
    /// </summary>
    static ValueMaker Const(object? o) => _ => o;

    /// <summary>
    /// The order of the tests matters: special types come first, then strings as asset addresses,
    /// then collections, and what remains is read as a record of members.
    /// </summary>
    ValueMaker Compile(JsonElement v, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullable is not null) return Const(null);
            throw Fail($"null is not a {Describe(type)}");
        }
        // A T? can be read as its T from here on, because boxing gives the same object for both.
        if (nullable is not null) type = nullable;

        // The clone stays usable after the JsonDocument it came from is disposed.
        if (type == typeof(JsonElement)) { var c = v.Clone(); return Const(c); }
        if (typeof(JsonNode).IsAssignableFrom(type))
        {
            // A JsonNode is mutable and can have just one parent, so each run parses the text
            // again to give its copy a tree of its own. The probe checks once that, say, a
            // JsonArray member is not given an object.
            var raw = v.GetRawText();
            var probe = JsonNode.Parse(raw);
            if (probe is not null && !type.IsInstanceOfType(probe)) throw Fail($"expected {Describe(type)}, got {Kind(v)}");
            return _ => JsonNode.Parse(raw);
        }
        if (type == typeof(string)) return Const(Expect(v, JsonValueKind.String, "a string").GetString());
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"expected true or false, got {Kind(v)}");
            return Const(v.GetBoolean());
        }
        // Must precede IsNumber, since Type.GetTypeCode reports an enum as its underlying integer
        // type.
        if (type.IsEnum) return Const(ReadEnum(v, type));
        if (IsNumber(type)) return Const(ReadNumber(v, type));
        if (type == typeof(Vector2)) { var f = Floats(v, 2, 2); return Const(new Vector2(f[0], f[1])); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3, 3); return Const(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, 4); return Const(new Vector4(f[0], f[1], f[2], f[3])); }
        if (type == typeof(Quaternion)) return Const(ReadRotation(v));
        if (type == typeof(Color)) return Const(ReadColor(v));
        if (type == typeof(Color32)) return Const(ReadColor(v).ToColor32());
        if (type == typeof(RectF)) return Const(ReadRect(v));

        // Has to come before the string rule below, which would take an object path for an asset
        // address.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return Reference(v, type);
        if (typeof(EngineObject).IsAssignableFrom(type)) throw Fail($"members of type {type.Name} cannot be set from a file");

        // A string for any other reference type is an asset address, even where the type is a list
        // or an interface. Value types fall through to the refusals below.
        if (v.ValueKind == JsonValueKind.String && !type.IsValueType) return Asset(v.GetString()!, type);

        if (ListElement(type) is { } elem) return List(v, type, elem);
        if (DictionaryValue(type) is { } val) return Dictionary(v, val);
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || type.IsPointer || type.IsPrimitive || type == typeof(char))
            throw Fail($"members of type {Describe(type)} cannot be set from a file");
        if (v.ValueKind != JsonValueKind.Object) throw Fail($"expected an object for {Describe(type)}, got {Kind(v)}");
        return Record(v, type);
    }

    // ---- plain values ---------------------------------------------------------------------

    JsonElement Expect(JsonElement v, JsonValueKind kind, string what)
    {
        if (v.ValueKind != kind) throw Fail($"expected {what}, got {Kind(v)}");
        return v;
    }

    internal static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    static string Clip(string s) => s.Length > 40 ? s[..40] + "..." : s;

    internal static string Describe(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u) return Describe(u) + "?";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
    }

    /// <summary>
    /// Relies on the order of TypeCode: SByte to Decimal covers the integer and floating types but
    /// leaves out Boolean and Char.
    /// </summary>
    static bool IsNumber(Type t) => Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.Decimal;

    object ReadNumber(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail($"expected a number, got {Kind(v)}");
        // Each arm boxes the exact type asked for, which IList.Add and the unboxing in ReadRect
        // need, and gives null when the number does not fit, such as 300 or 1.5 for a Byte. Single
        // is tested after the cast, so 1e39, which becomes infinity, is refused.
        object? r = Type.GetTypeCode(t) switch
        {
            TypeCode.Byte => v.TryGetByte(out var x) ? x : null,
            TypeCode.SByte => v.TryGetSByte(out var x) ? x : null,
            TypeCode.Int16 => v.TryGetInt16(out var x) ? x : null,
            TypeCode.UInt16 => v.TryGetUInt16(out var x) ? x : null,
            TypeCode.Int32 => v.TryGetInt32(out var x) ? x : null,
            TypeCode.UInt32 => v.TryGetUInt32(out var x) ? x : null,
            TypeCode.Int64 => v.TryGetInt64(out var x) ? x : null,
            TypeCode.UInt64 => v.TryGetUInt64(out var x) ? x : null,
            TypeCode.Single => v.TryGetDouble(out var x) && float.IsFinite((float)x) ? (float)x : null,
            TypeCode.Double => v.TryGetDouble(out var x) && double.IsFinite(x) ? x : null,
            TypeCode.Decimal => v.TryGetDecimal(out var x) ? x : null,
            _ => null,
        };
        return r ?? throw Fail($"{v.GetRawText()} is not a valid {t.Name}");
    }

    object ReadEnum(JsonElement v, Type t)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute));
        string names = string.Join(", ", Enum.GetNames(t));
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Enum.TryParse also accepts digits, so text that starts like a number, such as "3",
            // is turned away. For a [Flags] enum it takes lists such as "A, B", whose combined
            // value need not be a defined one, hence no IsDefined test there.
            bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] is '-' or '+');
            if (!numeric && Enum.TryParse(t, s, ignoreCase: false, out var r) && (flags || Enum.IsDefined(t, r!))) return r!;
            throw Fail($"'{s}' is not a {t.Name} (one of: {names})");
        }
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetInt64(out var n)) throw Fail($"{v.GetRawText()} is not a whole number");
            object r;
            try { r = Enum.ToObject(t, n); } catch (Exception e) { throw Fail($"{n} is not a {t.Name}", e); }
            // With members 0, 1 and 2, the number 3 is refused for a plain enum but accepted as a
            // combination for a [Flags] one.
            if (!flags && !Enum.IsDefined(t, r)) throw Fail($"{n} is not a {t.Name} (one of: {names})");
            return r;
        }
        throw Fail($"expected a {t.Name} name or number, got {Kind(v)}");
    }

    /// <summary>
    /// Returns as many items as were written, so callers that allow several forms tell them apart
    /// by the length of the result.
    /// </summary>
    float[] Floats(JsonElement v, int min, int max)
    {
        var want = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"expected {want}, got {Kind(v)}");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Fail($"expected {want}, got {n}");
        var r = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                throw Fail($"expected {want}, item {i} is {Kind(e)}");
            r[i++] = (float)d;
        }
        return r;
    }

    /// <summary>[x, y, z] Euler degrees (z, then x, then y), [x, y, z, w] a quaternion, or a number: degrees about z.</summary>
    public Quaternion ReadRotation(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
            return Euler.FromEuler(0, 0, JsonText.FiniteSingle(v) ?? throw Fail($"{v.GetRawText()} is not a finite angle"));
        var f = Floats(v, 3, 4);
        if (f.Length == 3) return Euler.FromEuler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // The limit applies to the squared length, so a quaternion shorter than about 0.0001 is
        // refused before normalising would divide by almost zero. Others need not be unit length:
        // [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-8f) throw Fail("a rotation quaternion may not be zero");
        return Quaternion.Normalize(q);
    }

    /// <summary>[x, y, z], [x, y] (z = 0) for positions; scales also take a single number.</summary>
    public Vector3 ReadVector3(JsonElement v, bool isScale)
    {
        if (isScale && v.ValueKind == JsonValueKind.Number)
            return new Vector3(JsonText.FiniteSingle(v) ?? throw Fail($"{v.GetRawText()} is not a finite scale"));
        var f = Floats(v, 2, 3);
        // A missing z is neutral: [2, 3] gives (2, 3, 0) as a position and (2, 3, 1) as a scale.
        return new Vector3(f[0], f[1], f.Length == 3 ? f[2] : isScale ? 1 : 0);
    }

    public Vector2 ReadVector2(JsonElement v) { var f = Floats(v, 2, 2); return new Vector2(f[0], f[1]); }

    Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.StartsWith('#') && Color.TryParseHex(s, out var c)) return c;
            throw Fail($"'{s}' is not a colour (write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)");
        }
        var f = Floats(v, 3, 4);
        // Without a fourth number the colour is fully opaque.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1);
    }

    RectF ReadRect(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            // Keys left out stay 0, so a width of 10 and a height of 4 alone give a rectangle at
            // the origin.
            float x = 0, y = 0, w = 0, h = 0;
            foreach (var p in v.EnumerateObject())
            {
                _fieldPath.Add(p.Name);
                // ReadNumber returns a boxed double, which must be unboxed as double before it is
                // narrowed to float. The pushed key puts "width", say, at the end of the path if
                // the number is bad.
                float n = (float)(double)ReadNumber(p.Value, typeof(double));
                _fieldPath.RemoveAt(_fieldPath.Count - 1);
                switch (p.Name)
                {
                    case "x": x = n; break;
                    case "y": y = n; break;
                    case "width": w = n; break;
                    case "height": h = n; break;
                    default: throw Fail($"unknown rectangle key '{p.Name}' (x, y, width, height)");
                }
            }
            return new RectF(x, y, w, h);
        }
        var f = Floats(v, 4, 4);
        return new RectF(f[0], f[1], f[2], f[3]);
    }

    // ---- references -----------------------------------------------------------------------

    ValueMaker Reference(JsonElement v, Type memberType)
    {
        if (!file.AllowsObjectReferences) throw Fail("object references are only possible in scenes and templates");
        string path;
        // Null stands for the object itself. Otherwise the member's own type is the component
        // wanted, unless a written "type" narrows it below.
        Type? component = memberType == typeof(SceneObject) ? null : memberType;
        if (v.ValueKind == JsonValueKind.String) path = v.GetString()!;
        else if (v.ValueKind == JsonValueKind.Object)
        {
            path = "";
            string? typeName = null;
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name == "object") path = Expect(p.Value, JsonValueKind.String, "an object path").GetString()!;
                else if (p.Name == "type") typeName = Expect(p.Value, JsonValueKind.String, "a component type name").GetString()!;
                else throw Fail($"unknown key '{p.Name}' in a reference (object, type)");
            }
            // Checked after the loop, so "object" and "type" may come in either order.
            if (path.Length == 0) throw Fail("a reference needs \"object\": the path of the object");
            if (typeName is not null)
            {
                if (component is null) throw Fail("a reference to an object takes no component type");
                Type t;
                try { t = TypeIndex.Resolve(typeName, typeof(Component)); }
                catch (TypeResolveException e) { throw Fail(e.Message); }
                if (!memberType.IsAssignableFrom(t)) throw Fail($"{t.Name} does not fit a member of type {memberType.Name}");
                component = t;
            }
        }
        else throw Fail($"expected an object path, got {Kind(v)}");
        if (path.Length == 0) throw Fail("the object path is empty (write null for no object)");
        // No object is built while compiling, so a target is recorded instead. The file gets it
        // together with the field path, which is known only now, and the maker asks for the object
        // when it runs.
        var target = new RefTarget { Written = path, Component = component };
        file.AddReference(target, FieldPath);
        return s => s.Resolve(target);
    }

    ValueMaker Asset(string address, Type type)
    {
        // Loading happens while compiling, so an asset that cannot be loaded is reported with its
        // field path and not in the middle of a build. Later runs share the one loaded object.
        object asset;
        try { asset = file.Catalog.LoadDependency(type, address); }
        catch (AssetException e) { throw Fail($"asset {e.Message}", e); }
        return Const(asset);
    }

    // ---- collections and records ----------------------------------------------------------

    internal static Type? ListElement(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (!t.IsGenericType) return null;
        var d = t.GetGenericTypeDefinition();
        // Compares exact generic definitions, so a class derived from List is not a list here and
        // is read as a record.
        return d == typeof(List<>) || d == typeof(IList<>) || d == typeof(ICollection<>) || d == typeof(IEnumerable<>)
            || d == typeof(IReadOnlyList<>) || d == typeof(IReadOnlyCollection<>) ? t.GetGenericArguments()[0] : null;
    }

    static Type? DictionaryValue(Type t)
    {
        if (!t.IsGenericType) return null;
        var d = t.GetGenericTypeDefinition();
        if (d != typeof(Dictionary<,>) && d != typeof(IDictionary<,>) && d != typeof(IReadOnlyDictionary<,>)) return null;
        var args = t.GetGenericArguments();
        // JSON keys are strings, so a dictionary with another key type is not treated as one.
        return args[0] == typeof(string) ? args[1] : null;
    }

    ValueMaker List(JsonElement v, Type type, Type elem)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"expected an array, got {Kind(v)}");
        var items = new List<ValueMaker>();
        int i = 0;
        // Items are checked once, here. The makers below run the item makers again each time, so
        // copies never share an array or list.
        foreach (var e in v.EnumerateArray()) items.Add(Item($"[{i++}]", e, elem));
        if (type.IsArray)
            return s =>
            {
                var a = Array.CreateInstance(elem, items.Count);
                for (int k = 0; k < items.Count; k++) a.SetValue(items[k](s), k);
                return a;
            };
        var listType = typeof(List<>).MakeGenericType(elem);
        return s =>
        {
            var l = (IList)Activator.CreateInstance(listType, items.Count)!;
            foreach (var m in items) l.Add(m(s));
            return l;
        };
    }

    ValueMaker Dictionary(JsonElement v, Type valueType)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Fail($"expected an object of named values, got {Kind(v)}");
        var items = new List<(string, ValueMaker)>();
        var seen = new HashSet<string>();
        foreach (var p in v.EnumerateObject())
        {
            // JsonElement enumerates repeated names, and without this test the last value would
            // silently replace the earlier ones.
            if (!seen.Add(p.Name)) throw Fail($"key '{p.Name}' is written twice");
            items.Add((p.Name, Item(p.Name, p.Value, valueType)));
        }
        var dictType = typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType);
        return s =>
        {
            var d = (IDictionary)Activator.CreateInstance(dictType)!;
            foreach (var (k, m) in items) d[k] = m(s);
            return d;
        };
    }

    ValueMaker Record(JsonElement v, Type type)
    {
        var members = RecordMembers(type);
        // Structs and classes with a parameterless constructor, public or not, leave ctor null and
        // are created empty. Otherwise the public constructor with the most parameters is used, as
        // for a positional record.
        var ctor = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? null
            : type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
              ?? throw Fail($"{type.Name} has no public constructor");
        var parameters = ctor?.GetParameters() ?? [];
        var args = new ValueMaker?[parameters.Length];
        var sets = new List<(MemberInfo, ValueMaker)>();
        var seen = new HashSet<string>();
        foreach (var p in v.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail($"key '{p.Name}' is written twice");
            // Parameters claim a key before members do, ignoring case, so "speed" fills a
            // parameter Speed and is not set again as a property.
            int pi = Array.FindIndex(parameters, x => string.Equals(x.Name, p.Name, StringComparison.OrdinalIgnoreCase));
            if (pi >= 0) { args[pi] = Field(p.Name, p.Value, parameters[pi].ParameterType); continue; }
            var m = FindMember(members, p.Name);
            if (m is null || !CanWrite(m))
            {
                Enter(p.Name);
                throw Fail(m is null
                    ? $"{type.Name} has no member of that name" + Known(members.Keys.Concat(parameters.Select(x => x.Name!)))
                    : $"{type.Name}.{m.Name} cannot be written");
            }
            sets.Add((m, Field(p.Name, p.Value, MemberType(m))));
        }
        for (int i = 0; i < parameters.Length; i++)
        {
            // After this loop each slot holds a maker, which the constructor call below relies on.
            // A parameter left out of the file takes its declared default, or fails if it has
            // none.
            if (args[i] is not null) continue;
            var p = parameters[i];
            if (p.HasDefaultValue) { var d = p.DefaultValue; args[i] = Const(d); }
            else throw Fail($"{type.Name} needs '{p.Name}'");
        }
        return s =>
        {
            // The object is held boxed, so setting members of a struct changes this box and not a
            // copy. Members are set in file order, and OnAfterLoad runs last, when they have their
            // values.
            object o = ctor is null
                ? Activator.CreateInstance(type, nonPublic: true)!
                : ctor.Invoke(Array.ConvertAll(args, a => a!(s)));
            foreach (var (m, maker) in sets) SetMember(m, o, maker(s));
            if (o is IAfterLoad after) after.OnAfterLoad();
            return o;
        };
    }

    static string Known(IEnumerable<string> names)
    {
        // Distinct matters for records, where a property and its constructor parameter often share
        // a name.
        var list = names.Distinct().Order().ToList();
        return list.Count == 0 ? "" : $" (known: {string.Join(", ", list)})";
    }

    /// <summary>Public writable fields and properties plus members marked [EditorSet], by the names files use.</summary>
    static Dictionary<string, MemberInfo> RecordMembers(Type type)
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Going class by class with DeclaredOnly also reaches private members of base classes.
        // TryAdd keeps the first entry, so a derived member wins over a base member of the same
        // name.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var m in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = m.GetCustomAttribute<EditorSetAttribute>();
                bool pub = m switch
                {
                    FieldInfo f => f.IsPublic && !f.IsInitOnly,
                    PropertyInfo p => p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0,
                    _ => false,
                };
                if (m is not (FieldInfo or PropertyInfo) || (attr is null && !pub)) continue;
                // Skips the backing fields of auto-properties, whose names contain '<'.
                if (m is FieldInfo { Name: var n } && n.Contains('<')) continue;
                map.TryAdd(attr?.Name ?? m.Name, m);
            }
        return map;
    }

    /// <summary>Editor-set members of a component type, by the names files use.</summary>
    internal static Dictionary<string, MemberInfo> ComponentMembers(Type type)
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var m in ObjectCloner.EditorMembers(type))
            map.TryAdd(m.GetCustomAttribute<EditorSetAttribute>()!.Name ?? m.Name, m);
        return map;
    }

    /// <summary>The exact name, else the one member whose name differs only in case.</summary>
    internal static MemberInfo? FindMember(Dictionary<string, MemberInfo> members, string name)
    {
        if (members.TryGetValue(name, out var m)) return m;
        MemberInfo? found = null;
        foreach (var (k, v) in members)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
            {
                // Two case-only matches are ambiguous and count as none: with "speed" and "Speed"
                // known, "SPEED" finds nothing, while "Speed" was already found exactly.
                if (found is not null) return null;
                found = v;
            }
        return found;
    }

    internal static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// A non-public setter counts, since SetMember invokes it by reflection; constants and
    /// properties without a setter do not.
    /// </summary>
    internal static bool CanWrite(MemberInfo m) => m is FieldInfo { IsLiteral: false } || m is PropertyInfo { SetMethod: not null };

    internal static void SetMember(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetMethod!.Invoke(target, [value]);
    }

    internal static string KnownList(IEnumerable<string> names) => Known(names);
}
