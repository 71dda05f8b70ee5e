/*
 * Turns JSON text into clips and controllers, and stops at the first problem with an exception
 * whose message begins with the file's address. ParseClip opens the text and hands its root to
 * ReadClip, which calls ReadCurve for each curve. ParseController reads its layers through
 * ReadLayer, which gets a state's clip from the caller's resolver or, for an inline object, from
 * the same ReadClip. Str and Num fetch optional values, and a position text grows on the way down
 * so that a message can name the layer, state, curve and key. Nothing is kept between calls, and a
 * half-read result is never returned.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>A clip or controller file that cannot be read; the message names the file, curve and key.</summary>
public sealed class AnimationFormatException(string address, string message) : FormatException($"{address}: {message}")
{
    public string Address { get; } = address;
}

/// <summary>
/// Reads clips (*.anim.json) and controllers (*.controller.json).
/// </summary>
/// <remarks>
/// Clip file:
/// <code>
/// { "name": "Open", "length": 0.25, "wrap": "once|loop|pingpong|clamp",
///   "sprites": ["Assets/Texture/a.png"],
///   "curves": [ { "path": "Panel", "component": "CanvasGroup", "property": "alpha",
///                 "interpolation": "smooth|linear|constant",
///                 "keys": [ [0, 0], [0.25, 1, 0, 0], { "t": 0.3, "v": 1, "in": 0, "out": 0, "mode": "constant" } ] } ],
///   "events": [ { "time": 0.1, "name": "OnHit", "text": "a", "number": 1 } ] }
/// </code>
/// Keys without tangents get smooth automatic ones. Controller file:
/// <code>
/// { "name": "Popup", "layers": [ { "name": "Base", "weight": 1, "default": "Idle",
///     "states": [ { "name": "Open", "clip": "Assets/Animation/Open.anim.json", "speed": 1, "loop": false } ] } ] }
/// </code>
/// A top-level "states" array stands for a single layer; a state's "clip" is an address or an inline clip object.
/// </remarks>
public static class AnimationFiles
{
    /// <summary>
    /// Files may hold comments and trailing commas, which strict JSON would refuse.
    /// </summary>
    static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads a clip. <paramref name="resolveSprite"/> turns sprite addresses into sprites; without it the sprite list holds nulls.</summary>
    public static AnimationClip ParseClip(string text, string address, Func<string, Sprite?>? resolveSprite = null)
    {
        // The document is disposed on return, so no JsonElement may be kept in the clip; GetString
        // and TryGetSingle hand out values that outlive it.
        using var doc = Open(text, address);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new AnimationFormatException(address, "a clip file must hold a JSON object");
        return ReadClip(doc.RootElement, address, resolveSprite, DefaultName(address, ".anim.json"));
    }

    /// <summary>Reads a controller; <paramref name="resolveClip"/> loads the clips that states name by address.</summary>
    public static AnimatorController ParseController(string text, string address, Func<string, AnimationClip?>? resolveClip = null, Func<string, Sprite?>? resolveSprite = null)
    {
        using var doc = Open(text, address);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new AnimationFormatException(address, "a controller file must hold a JSON object");
        // A missing or null "name" falls back to the file name, so "UI/Popup.controller.json"
        // gives "Popup".
        var ctrl = new AnimatorController(Str(root, "name", address, "the controller") ?? DefaultName(address, ".controller.json")) { Address = address };
        // "layers" wins when both keys are present, and a top-level "states" is then ignored. A
        // "layers" that is null counts as present and fails the array check.
        if (root.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Array) throw new AnimationFormatException(address, "\"layers\" must be an array");
            int li = 0;
            foreach (var l in layers.EnumerateArray()) ctrl.Layers.Add(ReadLayer(l, li++, address, resolveClip, resolveSprite));
        }
        else if (root.TryGetProperty("states", out _))
        {
            // The root object itself is read as layer 0, so its "name", "weight" and "default"
            // apply to that layer too. With "name": "Popup", both the controller and its only
            // layer are called Popup.
            ctrl.Layers.Add(ReadLayer(root, 0, address, resolveClip, resolveSprite));
        }
        // An empty "layers" array ends up here as well, since only the number of layers read
        // counts.
        if (ctrl.Layers.Count == 0) throw new AnimationFormatException(address, "the controller has no \"layers\" and no \"states\"");
        return ctrl;
    }

    /// <summary>
    /// Parses the text and passes a factory that turns a syntax problem into this reader's own
    /// exception type, so callers have one type to catch. The caller owns the returned document and
    /// must dispose it.
    /// </summary>
    static JsonDocument Open(string text, string address)
    {
        return Serialization.JsonText.Parse(text, s_options, problem => new AnimationFormatException(address, $"not valid JSON at {problem}"));
    }

    /// <summary>
    /// Takes the part after the last slash of either kind and strips the double extension, ignoring
    /// case: "Anim\Open.ANIM.json" gives "Open". Any other name loses only its last extension, so
    /// "Open.v2.json" gives "Open.v2". Without a slash LastIndexOf returns -1, and adding 1 keeps
    /// the whole string.
    /// </summary>
    static string DefaultName(string address, string ext)
    {
        var file = address.Replace('\\', '/');
        file = file[(file.LastIndexOf('/') + 1)..];
        return file.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? file[..^ext.Length] : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>
    /// Builds one layer from an object with a "states" array. States are added in file order, and
    /// the checks on duplicates and on the default state rely on looking them up in the layer built
    /// so far.
    /// </summary>
    static AnimatorLayer ReadLayer(JsonElement l, int index, string address, Func<string, AnimationClip?>? resolveClip, Func<string, Sprite?>? resolveSprite)
    {
        string where = $"layer {index}";
        if (l.ValueKind != JsonValueKind.Object) throw new AnimationFormatException(address, $"{where} must be an object");
        var layer = new AnimatorLayer(Str(l, "name", address, where) ?? (index == 0 ? "Base" : $"Layer{index}"));
        // Out-of-range weights are clamped rather than refused, so 1.5 becomes 1; without the key
        // the layer keeps the weight it was created with.
        if (Num(l, "weight", address, where) is { } w) layer.Weight = Math.Clamp(w, 0, 1);
        layer.DefaultState = Str(l, "default", address, where);
        if (!l.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
            throw new AnimationFormatException(address, $"{where} needs a \"states\" array");
        int si = 0;
        foreach (var s in states.EnumerateArray())
        {
            string sw = $"{where}, state {si++}";
            if (s.ValueKind != JsonValueKind.Object) throw new AnimationFormatException(address, $"{sw} must be an object");
            var name = Str(s, "name", address, sw) ?? throw new AnimationFormatException(address, $"{sw} has no \"name\"");
            // Find sees only the states added before this one, so the error points at the later of
            // two equal names.
            if (layer.Find(name) is not null) throw new AnimationFormatException(address, $"{sw}: a second state named '{name}'");
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var c))
            {
                // A string is an address for the resolver and an object is an inline clip. Null,
                // like a missing key, gives a state without a clip; other kinds are errors.
                switch (c.ValueKind)
                {
                    case JsonValueKind.String:
                        var clipAddress = c.GetString()!;
                        if (resolveClip is null) throw new AnimationFormatException(address, $"{sw} ('{name}') names clip '{clipAddress}' but no clip loader was given");
                        // A resolver reports failure by returning null, which is raised here with
                        // the state's position, so a state never silently loses a clip it named.
                        clip = resolveClip(clipAddress) ?? throw new AnimationFormatException(address, $"{sw} ('{name}'): clip '{clipAddress}' could not be loaded");
                        break;
                    case JsonValueKind.Object:
                        // An inline clip without a "name" takes the state's name. It gets the
                        // controller's address, and the prefix tells its errors apart from those
                        // of other states in the same file.
                        clip = ReadClip(c, address, resolveSprite, name, $"{sw} ('{name}'), inline clip: ");
                        break;
                    case JsonValueKind.Null:
                        break;
                    default:
                        throw new AnimationFormatException(address, $"{sw} ('{name}'): \"clip\" must be an address or a clip object");
                }
            }
            // Speed is not limited to positive values; a negative one makes the animator's time
            // for this state run backwards.
            var state = new AnimatorState(name, clip, Num(s, "speed", address, sw) ?? 1f);
            // Without the key Loop is not touched, and while it is null the animator follows the
            // clip's own wrap. Unlike the optional strings and numbers, an explicit null is
            // refused here.
            if (s.TryGetProperty("loop", out var loop))
            {
                if (loop.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new AnimationFormatException(address, $"{sw} ('{name}'): \"loop\" must be true or false");
                state.Loop = loop.GetBoolean();
            }
            layer.States.Add(state);
        }
        // This check has to wait until the states are read, because "default" may name any of
        // them.
        if (layer.DefaultState is { } d && layer.Find(d) is null)
            throw new AnimationFormatException(address, $"{where}: default state '{d}' is not among its states");
        return layer;
    }

    /// <summary>
    /// Reads a clip from a file's root or from inside a controller; the caller must already have
    /// checked that the element is an object. Sprites must be read before curves, since sprite keys
    /// are checked against the number of sprites.
    /// </summary>
    static AnimationClip ReadClip(JsonElement root, string address, Func<string, Sprite?>? resolveSprite, string defaultName, string prefix = "")
    {
        string Where(string w) => prefix + w;
        var clip = new AnimationClip(Str(root, "name", address, Where("the clip")) ?? defaultName) { Address = address };

        if (Str(root, "wrap", address, Where("the clip")) is { } wrap)
        {
            clip.Wrap = wrap.ToLowerInvariant() switch
            {
                "once" => ClipWrap.Once,
                "loop" => ClipWrap.Loop,
                "pingpong" or "ping-pong" => ClipWrap.PingPong,
                "clamp" or "clampforever" => ClipWrap.ClampForever,
                _ => throw new AnimationFormatException(address, Where($"unknown wrap '{wrap}' (once, loop, pingpong or clamp)")),
            };
        }

        if (root.TryGetProperty("sprites", out var sprites))
        {
            if (sprites.ValueKind != JsonValueKind.Array) throw new AnimationFormatException(address, Where("\"sprites\" must be an array of addresses"));
            int i = 0;
            foreach (var s in sprites.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.String) throw new AnimationFormatException(address, Where($"sprite {i} must be an address"));
                var sa = s.GetString()!;
                Sprite? sprite = null;
                // Without a resolver a null takes the sprite's place, so the count and the indices
                // used by curves stay right. With one, a null result is an error.
                if (resolveSprite is not null)
                    sprite = resolveSprite(sa) ?? throw new AnimationFormatException(address, Where($"sprite {i} '{sa}' could not be loaded"));
                clip.Sprites.Add(sprite);
                i++;
            }
        }

        if (root.TryGetProperty("curves", out var curves))
        {
            if (curves.ValueKind != JsonValueKind.Array) throw new AnimationFormatException(address, Where("\"curves\" must be an array"));
            int ci = 0;
            foreach (var c in curves.EnumerateArray()) clip.Add(ReadCurve(c, ci++, address, prefix, clip.Sprites.Count));
        }

        if (root.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array) throw new AnimationFormatException(address, Where("\"events\" must be an array"));
            int ei = 0;
            foreach (var e in events.EnumerateArray())
            {
                string ew = Where($"event {ei++}");
                if (e.ValueKind != JsonValueKind.Object) throw new AnimationFormatException(address, $"{ew} must be an object");
                float t = Num(e, "time", address, ew) ?? throw new AnimationFormatException(address, $"{ew} has no \"time\"");
                if (t < 0) throw new AnimationFormatException(address, $"{ew}: time {F(t)} is negative");
                var name = Str(e, "name", address, ew);
                if (string.IsNullOrEmpty(name)) throw new AnimationFormatException(address, $"{ew} has no \"name\"");
                // AddEvent inserts by time, so the file may list events in any order. Events with
                // equal times keep their file order.
                clip.AddEvent(t, name, Str(e, "text", address, ew), Num(e, "number", address, ew) ?? 0);
            }
        }

        // Without "length" the clip runs to its last key or event. A given length wins even when
        // shorter: with 0.25, a key at 0.5 is never reached, because play time is wrapped into
        // 0..0.25.
        if (Num(root, "length", address, Where("the clip")) is { } len)
        {
            if (len < 0) throw new AnimationFormatException(address, Where($"length {F(len)} is negative"));
            clip.Length = len;
        }
        return clip;
    }

    /// <summary>
    /// Reads one curve and its keys, then fills in the tangents the file left out. Once the
    /// property is known it is added to the position text, so later errors name it as well as the
    /// index.
    /// </summary>
    static ClipCurve ReadCurve(JsonElement c, int index, string address, string prefix, int spriteCount)
    {
        string where = $"{prefix}curve {index}";
        if (c.ValueKind != JsonValueKind.Object) throw new AnimationFormatException(address, $"{where} must be an object");
        var property = Str(c, "property", address, where);
        if (string.IsNullOrEmpty(property)) throw new AnimationFormatException(address, $"{where} has no \"property\"");
        var path = Str(c, "path", address, where) ?? "";
        var component = Str(c, "component", address, where);
        // An empty component name is treated as absent, so the property is looked up on the
        // transform or the object.
        if (component == "") component = null;
        where = $"{where} ('{property}'{(path.Length > 0 ? $" at '{path}'" : "")})";

        var mode = KeyInterpolation.Smooth;
        if (Str(c, "interpolation", address, where) is { } m) mode = ParseMode(m, address, where);
        // An on/off flag or a frame index has no meaningful values in between: blending from
        // sprite 1 to 3 would pass through 2. This overrides the curve's "interpolation", though
        // an unknown mode name there has already been refused.
        if (property == "active" || property == "sprite") mode = KeyInterpolation.Constant;

        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            throw new AnimationFormatException(address, $"{where} needs a \"keys\" array");
        var list = new List<Keyframe>();
        // Runs parallel to the key list, one flag per key, and must grow together with it;
        // ComputeAutoTangents receives it to tell written tangents from missing ones.
        var given = new List<bool>();
        int ki = 0;
        foreach (var k in keys.EnumerateArray())
        {
            string kw = $"{where}, key {ki}";
            Keyframe key;
            bool hasTangents;
            if (k.ValueKind == JsonValueKind.Array)
            {
                int n = k.GetArrayLength();
                if (n is not (2 or 4)) throw new AnimationFormatException(address, $"{kw}: write [time, value] or [time, value, in, out]");
                float[] v = new float[n];
                int j = 0;
                foreach (var x in k.EnumerateArray())
                {
                    // The kind is tested first because TryGetSingle throws on anything but a
                    // number. IsFinite catches a valid JSON number too big for a float, such as
                    // 1e39, which can come out as infinity.
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out v[j]) || !float.IsFinite(v[j]))
                        throw new AnimationFormatException(address, $"{kw}: entry {j} is not a finite number");
                    j++;
                }
                // The zeros in a two-entry key are only placeholders; its flag is false, so
                // automatic tangents are worked out for it after the loop.
                key = new Keyframe(v[0], v[1], n == 4 ? v[2] : 0, n == 4 ? v[3] : 0, mode);
                hasTangents = n == 4;
            }
            else if (k.ValueKind == JsonValueKind.Object)
            {
                float t = Num(k, "t", address, kw) ?? throw new AnimationFormatException(address, $"{kw} has no \"t\"");
                float v = Num(k, "v", address, kw) ?? throw new AnimationFormatException(address, $"{kw} has no \"v\"");
                float? tin = Num(k, "in", address, kw), tout = Num(k, "out", address, kw);
                var km = Str(k, "mode", address, kw) is { } s ? ParseMode(s, address, kw) : mode;
                // One tangent stands for both sides: "in": 2 alone gives 2 and 2. With neither,
                // both are 0 and the key is flagged as having none.
                key = new Keyframe(t, v, tin ?? tout ?? 0, tout ?? tin ?? 0, km);
                hasTangents = tin is not null || tout is not null;
            }
            else throw new AnimationFormatException(address, $"{kw} must be an array or an object");

            if (key.Time < 0) throw new AnimationFormatException(address, $"{kw}: time {F(key.Time)} is negative");
            // Times must strictly rise, so keys at 0, 0.25 and 0.25 fail at key 2. Keys are not
            // sorted here, unlike events.
            if (list.Count > 0 && key.Time <= list[^1].Time)
                throw new AnimationFormatException(address, $"{kw}: time {F(key.Time)} does not come after the previous key's {F(list[^1].Time)}");
            // With 3 sprites only 0, 1 and 2 pass; 3 and 1.5 are refused. A clip without sprites
            // therefore cannot have a sprite curve.
            if (property == "sprite" && (key.Value < 0 || key.Value >= spriteCount || key.Value != MathF.Floor(key.Value)))
                throw new AnimationFormatException(address, $"{kw}: sprite index {F(key.Value)} is not one of the clip's {spriteCount} sprites");
            list.Add(key);
            given.Add(hasTangents);
            ki++;
        }
        if (list.Count == 0) throw new AnimationFormatException(address, $"{where} has no keys");
        var curve = new Curve(list.ToArray());
        // Runs after all keys are in.
        curve.ComputeAutoTangents(given.ToArray());
        return new ClipCurve(path, property, curve, component);
    }

    static KeyInterpolation ParseMode(string s, string address, string where) => s.ToLowerInvariant() switch
    {
        "smooth" => KeyInterpolation.Smooth,
        "linear" => KeyInterpolation.Linear,
        "constant" or "step" => KeyInterpolation.Constant,
        _ => throw new AnimationFormatException(address, $"{where}: unknown interpolation '{s}' (smooth, linear or constant)"),
    };

    /// <summary>
    /// Formats with a point whatever the machine's culture, so messages show 0.25 as the file
    /// writes it and not 0,25.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null for a missing or null key and throws for any other kind. An empty string comes
    /// back as it is, so callers that need text must test for it. The element must be an object, or
    /// TryGetProperty throws an exception without a file position.
    /// </summary>
    static string? Str(JsonElement o, string name, string address, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new AnimationFormatException(address, $"{where}: \"{name}\" must be a string");
        return v.GetString();
    }

    /// <summary>
    /// The numeric twin of Str: null means not given, which lets callers pick a default with ?? or
    /// report the missing key, while a written 0 stays 0. Range checks are left to the caller.
    /// </summary>
    static float? Num(JsonElement o, string name, string address, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new AnimationFormatException(address, $"{where}: \"{name}\" must be a finite number");
        return f;
    }
}
