/*
 * Holds the sound configuration for four kinds of audio (Bgm, Se, Jingle, Voice) and gathers their
 * rows into one list per kind. The serialized fields are filled first; the after-load hook then
 * finds the catalogue files, loads each as an SO_AudioCatalogue and appends its rows to the
 * matching list. Readers use the get-only properties, which hand out the live lists, so a change
 * made through one is seen by all other readers. SubCategoriesOf picks a sub-category list by
 * AudioKind.
 */
using Engine;
using Engine.Assets;
using Engine.Serialization;

namespace TarvoFramework;

/// <summary>
/// The sound catalogues, sub-categories, pool sizes and mixer routes, read from the built-in resource
/// "AudioSettings" (Assets/Resources/AudioSettings.asset.json).
/// </summary>
/// <remarks>
/// Besides its own lists, the record takes every "*.asset.json" catalogue file under
/// <c>catalogueFolder</c> (in address order, after its own rows), so that each area of the game keeps its
/// sounds in a file of its own.
/// </remarks>
public sealed class SO_AudioSettings : IAfterLoad
{
    [EditorSet("bgmSubCategorys")] List<string> _bgmSubCategorys = new();
    [EditorSet("seSubCategorys")] List<string> _seSubCategorys = new();
    [EditorSet("jingleSubCategorys")] List<string> _jingleSubCategorys = new();
    [EditorSet("voiceSubCategorys")] List<string> _voiceSubCategorys = new();

    /// <summary>
    /// The row lists may be null, unlike the sub-category lists; Append creates a missing one when
    /// a catalogue brings rows, otherwise it stays null and readers must allow for that.
    /// </summary>
    [EditorSet("bgmList")] List<AudioData>? _bgmList = new();
    [EditorSet("seList")] List<AudioData>? _seList = new();
    [EditorSet("jingleList")] List<AudioData>? _jingleList = new();
    [EditorSet("voiceList")] List<AudioData>? _voiceList = new();

    [EditorSet("bgmSoundSourcePoolSize")] int _bgmSoundSourcePoolSize = 1;
    [EditorSet("seSoundSourcePoolSize")] int _seSoundSourcePoolSize = 30;
    [EditorSet("jingleSoundSourcePoolSize")] int _jingleSoundSourcePoolSize = 5;
    [EditorSet("voiceSoundSourcePoolSize")] int _voiceSoundSourcePoolSize = 5;

    [EditorSet("bgmSoundMixerInfo")] SoundMixerInfo _bgmSoundMixerInfo = new();
    [EditorSet("seSoundMixerInfo")] SoundMixerInfo _seSoundMixerInfo = new();
    [EditorSet("jingleSoundMixerInfo")] SoundMixerInfo _jingleSoundMixerInfo = new();
    [EditorSet("voiceSoundMixerInfo")] SoundMixerInfo _voiceSoundMixerInfo = new();

    [EditorSet("catalogueFolder")] string _catalogueFolder = "";

    public List<string> BgmSubCategorys => _bgmSubCategorys;
    public List<string> SeSubCategorys => _seSubCategorys;
    public List<string> JingleSubCategorys => _jingleSubCategorys;
    public List<string> VoiceSubCategorys => _voiceSubCategorys;
    public List<AudioData>? BgmList => _bgmList;
    public List<AudioData>? SeList => _seList;
    public List<AudioData>? JingleList => _jingleList;
    public List<AudioData>? VoiceList => _voiceList;
    public int BgmSoundSourcePoolSize => _bgmSoundSourcePoolSize;
    public int SeSoundSourcePoolSize => _seSoundSourcePoolSize;
    public int JingleSoundSourcePoolSize => _jingleSoundSourcePoolSize;
    public int VoiceSoundSourcePoolSize => _voiceSoundSourcePoolSize;
    public SoundMixerInfo BgmSoundMixerInfo => _bgmSoundMixerInfo;
    public SoundMixerInfo SeSoundMixerInfo => _seSoundMixerInfo;
    public SoundMixerInfo JingleSoundMixerInfo => _jingleSoundMixerInfo;
    public SoundMixerInfo VoiceSoundMixerInfo => _voiceSoundMixerInfo;
    public string CatalogueFolder => _catalogueFolder;

    /// <summary>The catalogue files merged into the lists.</summary>
    public IReadOnlyList<string> CatalogueFiles { get; private set; } = [];

    /// <summary>
    /// Must run once per instance, after the fields are filled: it adds to the lists without
    /// clearing them, so a second run would double every catalogue row.
    /// </summary>
    void IAfterLoad.OnAfterLoad()
    {
        // Without a folder the record keeps only its own rows and CatalogueFiles stays empty.
        if (string.IsNullOrEmpty(_catalogueFolder)) return;
        var catalog = AssetCatalog.Current;
        var files = catalog.Find(_catalogueFolder, ".asset.json");
        foreach (var address in files)
        {
            var part = catalog.LoadDependency<SO_AudioCatalogue>(address);
            Append(ref _bgmList, part.bgmList);
            Append(ref _seList, part.seList);
            Append(ref _jingleList, part.jingleList);
            Append(ref _voiceList, part.voiceList);
        }
        // Set after the loop, so a load that throws leaves this list empty although earlier files'
        // rows are already merged.
        CatalogueFiles = files;
    }

    /// <summary>
    /// Takes the list by ref so that a list created here reaches the caller's field. Duplicates are
    /// kept: 3 own rows, then files with 2 rows and null, give 5.
    /// </summary>
    static void Append(ref List<AudioData>? into, List<AudioData>? rows)
    {
        // Returning before the creation below keeps a null list null when there is nothing to add.
        if (rows is null || rows.Count == 0) return;
        into ??= new List<AudioData>();
        into.AddRange(rows);
    }
}

/// <summary>One area's share of the sound catalogues (a file under the settings' catalogue folder).</summary>
public sealed class SO_AudioCatalogue
{
    public List<AudioData>? bgmList;
    public List<AudioData>? seList;
    public List<AudioData>? jingleList;
    public List<AudioData>? voiceList;
}

static class AudioSettingsEx
{
    /// <summary>
    /// Returns the settings' own list, not a copy, and null for a kind outside the four, so callers
    /// must check.
    /// </summary>
    public static List<string>? SubCategoriesOf(this SO_AudioSettings s, AudioKind kind) => kind switch
    {
        AudioKind.Bgm => s.BgmSubCategorys,
        AudioKind.Se => s.SeSubCategorys,
        AudioKind.Jingle => s.JingleSubCategorys,
        AudioKind.Voice => s.VoiceSubCategorys,
        _ => null,
    };
}
