using System.Text.Json;

namespace Engine.Audio;

/// <summary>
/// A tree of output groups under one root (as a rule "Master"). Each group has a level in decibels and a
/// mute; a source routed to a group is scaled by every group's gain from there up to the root. Group levels
/// can be exposed under parameter names ("MasterVolume", "BGMVolume") for settings screens.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> _groups = new();
    readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer", string rootName = "Master")
    {
        Name = name;
        Root = new AudioMixerGroup(this, rootName, null);
        _groups.Add(Root);
    }

    public string Name { get; set; }
    public string? Address { get; set; }
    public AudioMixerGroup Root { get; }
    /// <summary>Every group, root first, parents before their children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IEnumerable<string> ParameterNames => _parameters.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Root;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/')) throw new ArgumentException($"'{name}' is not a usable group name.", nameof(name));
        if (parent.Children.Any(c => c.Name == name)) throw new ArgumentException($"Group '{parent.Path}' already has a child '{name}'.", nameof(name));
        var g = new AudioMixerGroup(this, name, parent);
        parent.ChildList.Add(g);
        // Keep tree order: after the parent's last descendant.
        int at = _groups.IndexOf(parent) + 1;
        while (at < _groups.Count && _groups[at].IsUnder(parent)) at++;
        _groups.Insert(at, g);
        return g;
    }

    /// <summary>The group at a path from the root ("Master/BGM") or, failing that, the first group of that name.</summary>
    public AudioMixerGroup? FindGroup(string pathOrName)
    {
        foreach (var g in _groups) if (g.Path == pathOrName) return g;
        foreach (var g in _groups) if (g.Name == pathOrName) return g;
        return null;
    }

    /// <summary>Groups whose path contains the text (ignoring case), in tree order; "" matches every group.</summary>
    public AudioMixerGroup[] FindGroups(string text) =>
        _groups.Where(g => g.Path.Contains(text ?? "", StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Names a group's level so that <see cref="SetFloat"/> and <see cref="GetFloat"/> reach it.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrWhiteSpace(parameter)) throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (_parameters.TryGetValue(parameter, out var had) && had != group)
            throw new ArgumentException($"Parameter '{parameter}' already names group '{had.Path}'.", nameof(parameter));
        _parameters[parameter] = group;
    }

    public AudioMixerGroup? GroupOfParameter(string parameter) => _parameters.GetValueOrDefault(parameter);

    /// <summary>Sets an exposed level in decibels; false for an unknown name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var g)) { decibels = g.VolumeDb; return true; }
        decibels = 0;
        return false;
    }

    /// <summary>Puts an exposed level back to the one the mixer was made with.</summary>
    public bool ResetFloat(string parameter)
    {
        if (!_parameters.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = g.DefaultVolumeDb;
        return true;
    }

    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    /// <summary>Linear gain of a level; <see cref="SilenceDb"/> and below are silent.</summary>
    public static float DbToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Level of a linear gain, with 0 as <see cref="SilenceDb"/>.</summary>
    public static float GainToDb(float gain) => gain <= 0.0001f ? SilenceDb : Math.Clamp(20f * MathF.Log10(gain), SilenceDb, MaxDb);

    // ---- files ------------------------------------------------------------------------------

    /// <summary>
    /// Reads a mixer file: <c>{"name": "Main", "root": {"name": "Master", "volumeDb": 0, "parameter": "MasterVolume",
    /// "mute": false, "children": [ ... ]}}</c>. Structural faults throw naming the address; a level out of range
    /// is clamped with a warning.
    /// </summary>
    public static AudioMixer Parse(string json, string address)
    {
        using var doc = Serialization.JsonText.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip },
            problem => new InvalidDataException($"Mixer '{address}' is not valid JSON at {problem}"));
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Mixer '{address}' must be a JSON object.");
            if (!top.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Mixer '{address}' has no \"root\" group.");
            string name = top.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileName(address).Replace(".mixer.json", "");
            string rootName = GroupName(root, address, "root");
            var mixer = new AudioMixer(name, rootName) { Address = address };
            try { ReadGroup(mixer, mixer.Root, root, address); }
            catch (ArgumentException e) { throw new InvalidDataException($"Mixer '{address}': {e.Message}", e); }
            return mixer;
        }
    }

    public static AudioMixer Load(string path, string? address = null)
    {
        address ??= path;
        string text;
        try { text = Serialization.JsonText.ReadFile(path); }
        catch (InvalidDataException e) { throw new InvalidDataException($"Mixer '{address}' is not valid JSON at {e.Message}", e); }
        catch (IOException e) { throw new InvalidDataException($"Mixer '{address}' cannot be read: {e.Message}", e); }
        return Parse(text, address);
    }

    static string GroupName(JsonElement e, string address, string where) =>
        e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString())
            ? n.GetString()!
            : throw new InvalidDataException($"Mixer '{address}': a group under {where} has no name.");

    static void ReadGroup(AudioMixer mixer, AudioMixerGroup g, JsonElement e, string address)
    {
        if (e.TryGetProperty("volumeDb", out var v))
        {
            if (v.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"Mixer '{address}': \"volumeDb\" of '{g.Path}' is not a number.");
            // Read wide, so that 1e300 is clamped like any other level out of range instead of becoming infinite.
            float db = (float)Math.Clamp(v.GetDouble(), SilenceDb - 1, MaxDb + 1);
            if (db is < SilenceDb or > MaxDb || float.IsNaN(db))
            {
                Log.Warning($"Mixer '{address}': level {db} dB of '{g.Path}' is outside {SilenceDb}..{MaxDb}; clamped.");
                db = float.IsNaN(db) ? 0 : Math.Clamp(db, SilenceDb, MaxDb);
            }
            g.DefaultVolumeDb = db;
            g.VolumeDb = db;
        }
        if (e.TryGetProperty("mute", out var m))
        {
            if (m.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InvalidDataException($"Mixer '{address}': \"mute\" of '{g.Path}' is not true or false.");
            g.Mute = m.GetBoolean();
        }
        if (e.TryGetProperty("parameter", out var p))
        {
            if (p.ValueKind != JsonValueKind.String) throw new InvalidDataException($"Mixer '{address}': \"parameter\" of '{g.Path}' is not text.");
            mixer.ExposeVolume(p.GetString()!, g);
        }
        if (e.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"Mixer '{address}': \"children\" of '{g.Path}' is not a list.");
            foreach (var c in ch.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Mixer '{address}': a child of '{g.Path}' is not an object.");
                var child = mixer.AddGroup(GroupName(c, address, g.Path), g);
                ReadGroup(mixer, child, c, address);
            }
        }
    }
}

/// <summary>One output group of a mixer.</summary>
public sealed class AudioMixerGroup
{
    float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }
    internal readonly List<AudioMixerGroup> ChildList = new();
    public IReadOnlyList<AudioMixerGroup> Children => ChildList;

    /// <summary>Level in decibels, clamped to -80..20; -80 is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? 0 : Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
    }

    internal float DefaultVolumeDb { get; set; }
    public bool Mute { get; set; }

    /// <summary>This group's own linear gain.</summary>
    public float Gain => Mute ? 0f : AudioMixer.DbToGain(_volumeDb);

    /// <summary>Product of the gains from this group up to the root.</summary>
    public float ChainGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.Parent) g *= x.Gain;
            return g;
        }
    }

    internal bool IsUnder(AudioMixerGroup ancestor)
    {
        for (var x = Parent; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
