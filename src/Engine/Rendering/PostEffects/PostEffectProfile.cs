using System.Numerics;
using System.Text.Json;
using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// An ordered list of effects, at most one per kind. Read from "*.profile.json":
/// <c>{"name": "Night", "effects": [{"kind": "Vignette", "on": true, "intensity": 0.4, "color": "#000000"}]}</c>;
/// each parameter written in the file overrides, the others keep their defaults and do not take part in blending.
/// </summary>
public sealed class PostEffectProfile
{
    public const string Suffix = ".profile.json";

    public PostEffectProfile(string? name = null) => Name = name ?? "";

    public string Name { get; set; }
    public List<PostEffect> Effects { get; } = new();

    public T? Get<T>() where T : PostEffect
    {
        foreach (var e in Effects) if (e is T t) return t;
        return null;
    }

    /// <summary>The effect of a kind's name, or null.</summary>
    public PostEffect? Find(string kind)
    {
        foreach (var e in Effects) if (string.Equals(e.Kind, kind, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    public PostEffect? Find(Type kind)
    {
        foreach (var e in Effects) if (e.GetType() == kind) return e;
        return null;
    }

    public bool Has<T>() where T : PostEffect => Get<T>() is not null;

    /// <summary>The effect of the kind, added (switched on, nothing overridden) when missing.</summary>
    public T GetOrAdd<T>() where T : PostEffect
    {
        if (Get<T>() is { } t) return t;
        var e = (T)PostEffect.Create(typeof(T).Name)!;
        Effects.Add(e);
        return e;
    }

    public bool Remove<T>() where T : PostEffect => Effects.RemoveAll(e => e is T) > 0;

    /// <summary>A deep copy (textures are shared).</summary>
    public PostEffectProfile Clone()
    {
        var p = new PostEffectProfile(Name);
        foreach (var e in Effects) p.Effects.Add(e.Clone());
        return p;
    }

    // ---- file -----------------------------------------------------------------------------

    internal static PostEffectProfile Load(AssetCatalog c, string address)
    {
        if (!address.EndsWith(Suffix, StringComparison.Ordinal)) throw new AssetException(address, $"post-effect profiles load from '{Suffix}' files");
        using var doc = Serialization.JsonText.Parse(File.ReadAllBytes(c.ResolvePath(address)), c.DocumentOptions,
            problem => new AssetException(address, "invalid JSON at " + problem));
        var name = Path.GetFileName(address)[..^Suffix.Length];
        return Parse(doc.RootElement, address, name, a => c.LoadDependency<Texture>(a));
    }

    /// <summary>Reads a profile from JSON text; textures by address through <paramref name="loadTexture"/>.</summary>
    public static PostEffectProfile Parse(string json, string address = "(text)", Func<string, Texture>? loadTexture = null)
    {
        using var doc = Serialization.JsonText.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true },
            problem => new AssetException(address, "invalid JSON at " + problem));
        return Parse(doc.RootElement, address, "", loadTexture);
    }

    static PostEffectProfile Parse(JsonElement root, string address, string defaultName, Func<string, Texture>? loadTexture)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new AssetException(address, "a profile is a JSON object");
        var profile = new PostEffectProfile(defaultName);
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name":
                    profile.Name = prop.Value.ValueKind switch
                    {
                        JsonValueKind.String => prop.Value.GetString()!,
                        JsonValueKind.Null => defaultName,
                        _ => throw new AssetFileException(address, null, "name", "a profile's name is text"),
                    };
                    break;
                case "effects":
                    if (prop.Value.ValueKind != JsonValueKind.Array) throw new AssetFileException(address, null, "effects", "a list of effects is expected");
                    int i = 0;
                    foreach (var e in prop.Value.EnumerateArray()) profile.Effects.Add(ReadEffect(e, address, $"effects[{i++}]", profile, loadTexture));
                    break;
                default: throw new AssetFileException(address, null, prop.Name, "unknown key (a profile has \"name\" and \"effects\")");
            }
        }
        return profile;
    }

    static PostEffect ReadEffect(JsonElement e, string address, string where, PostEffectProfile profile, Func<string, Texture>? loadTexture)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var k) || Serialization.JsonText.Text(k) is not { } kind)
            throw new AssetFileException(address, where, "kind", "each effect names its \"kind\"");
        var effect = PostEffect.Create(kind)
            ?? throw new AssetFileException(address, where, "kind", $"unknown effect kind '{kind}' (known: {string.Join(", ", PostEffect.KindNames)})");
        if (profile.Find(effect.GetType()) is not null) throw new AssetFileException(address, where, "kind", $"the profile already has a {effect.Kind}");
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Name == "kind") continue;
            if (prop.Name == "on")
            {
                if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new AssetFileException(address, where, "on", "true or false");
                effect.On = prop.Value.GetBoolean();
                continue;
            }
            var p = effect.Parameter(prop.Name)
                ?? throw new AssetFileException(address, where, prop.Name, $"{effect.Kind} has no parameter '{prop.Name}' (it has {string.Join(", ", effect.Parameters.Select(x => x.Name))})");
            object? value = ReadValue(prop.Value, p.ValueType, loadTexture, out var problem);
            if (problem is null && !p.TrySetValue(value)) problem = "the value does not fit";
            if (problem is not null) throw new AssetFileException(address, where, prop.Name, $"{problem} ({p.ValueType.Name} expected)");
        }
        return effect;
    }

    static object? ReadValue(JsonElement v, Type type, Func<string, Texture>? loadTexture, out string? problem)
    {
        problem = null;
        try
        {
            if (type == typeof(float))
                return v.ValueKind != JsonValueKind.Number ? Fail(out problem, "wrong kind of value")
                    : Serialization.JsonText.FiniteSingle(v) ?? Fail(out problem, "not a finite number");
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(bool)) return v.GetBoolean();
            if (type.IsEnum) return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : v.ValueKind == JsonValueKind.String ? v.GetString() : Fail(out problem, "a name or a number");
            if (type == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String) return Color.TryParseHex(v.GetString(), out var c) ? c : Fail(out problem, "not a colour");
                var f = Floats(v, 3, 4);
                return f is null ? Fail(out problem, "a colour is \"#RRGGBBAA\" or [r, g, b, a]") : new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
            }
            if (type == typeof(Vector2))
            {
                var f = Floats(v, 2, 2);
                return f is null ? Fail(out problem, "[x, y] expected") : new Vector2(f[0], f[1]);
            }
            if (type == typeof(Vector4))
            {
                var f = Floats(v, 4, 4);
                return f is null ? Fail(out problem, "[x, y, z, w] expected") : new Vector4(f[0], f[1], f[2], f[3]);
            }
            if (type == typeof(Texture))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (Serialization.JsonText.Text(v) is not { } a) return Fail(out problem, "a texture address expected");
                if (loadTexture is null) return Fail(out problem, "textures cannot be loaded here");
                return loadTexture(a);
            }
            if (type == typeof(Engine.Animation.Curve))
            {
                // [[time, value], ...] with straight lines between the keys.
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) return Fail(out problem, "a curve is [[time, value], ...]");
                var keys = new List<Engine.Animation.Keyframe>();
                foreach (var key in v.EnumerateArray())
                {
                    var f = Floats(key, 2, 2);
                    if (f is null) return Fail(out problem, "a curve is [[time, value], ...]");
                    keys.Add(new Engine.Animation.Keyframe(f[0], f[1], 0, 0, Engine.Animation.KeyInterpolation.Linear));
                }
                keys.Sort((a, b) => a.Time.CompareTo(b.Time));
                return new Engine.Animation.Curve(keys.ToArray());
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException) { return Fail(out problem, "wrong kind of value"); }
        return Fail(out problem, "unsupported parameter type");
    }

    static object? Fail(out string? problem, string text) { problem = text; return null; }

    static float[]? Floats(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        int n = v.GetArrayLength();
        if (n < min || n > max) return null;
        var f = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (Serialization.JsonText.FiniteSingle(x) is not { } number) return null;
            f[i++] = number;
        }
        return f;
    }
}
