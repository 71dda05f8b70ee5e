/*
 * Decides where the main camera stands and which post-effect preset is on, from the authored
 * location list and a table of changes keyed by location index. Setup must come first, since it
 * supplies the list that SetLocation indexes. SetSituation and DeleteSituation edit the table and
 * place the camera again only when the changed location is the one shown. Change waits for its
 * sound, finds the next usable index and ends in SetLocation, which does all the placing.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Places the main camera at one of the stage's locations and walks between them, skipping locations
/// whose camera an anomaly has made unusable.
/// </summary>
public class CameraViewController : BaseCameraComponent
{
    public const string CameraChangeSoundKey = "IngameCameraChange";
    const string Header = nameof(CameraViewController);

    int _locationIndex;
    /// <summary>
    /// Setup keeps the caller's list itself, not a copy, so later edits to that list show at the
    /// next placement.
    /// </summary>
    List<CameraLocation> _cameraLocationList = new();
    Dictionary<int, CameraSituation> _situations = new();

    public int LocationIndex => _locationIndex;

    /// <summary>The shown location's name in the current language.</summary>
    public string Location { get; private set; } = "";

    public int LocationCount => _cameraLocationList.Count;

    public IReadOnlyDictionary<int, CameraSituation> Situations => _situations;

    protected override void OnCreated()
    {
        base.OnCreated();
        _locationIndex = 0;
        _situations = new Dictionary<int, CameraSituation>();
    }

    public void Setup(int locationIndex) =>
        Setup(InGameMasterManager.Instance.CameraLocationMaster?.CameraLocationList ?? new List<CameraLocation>(), locationIndex);

    public void Setup(List<CameraLocation> locations, int locationIndex)
    {
        _cameraLocationList = locations;
        SetLocation(locationIndex);
    }

    /// <summary>
    /// The index is stored before the range check. With an index outside the list, LocationIndex
    /// takes the new value while the pose and the name stay as they were.
    /// </summary>
    public void SetLocation(int locationIndex)
    {
        _locationIndex = locationIndex;
        if (locationIndex < 0 || locationIndex >= _cameraLocationList.Count)
        {
            CustomLogger.Warning("Game", Header, string.Format(CultureInfo.InvariantCulture, "Invalid location index: {0}", locationIndex));
            return;
        }
        var location = _cameraLocationList[locationIndex];
        var position = location.position;
        var rotation = location.rotation;
        if (_situations.TryGetValue(locationIndex, out var situation))
        {
            // Offsets are added to the authored pose, not to the current transform, so placing the
            // same location twice doesn't move the camera twice.
            if (situation.position is { } offset) position += offset;
            if (situation.rotation is { } turn)
            {
                var e = Euler.ToEuler(rotation);
                // Each angle is brought into 0 to 360 before the turn is added: an authored -90
                // with a turn of 15 gives 270 + 15 = 285.
                e = new Vector3(Positive(e.X), Positive(e.Y), Positive(e.Z));
                rotation = Euler.FromEuler(e + turn);
            }
        }
        var key = PresetKey(locationIndex);
        if (PEVolumeManager.Instance is { } volumes && volumes.HasPreset(key))
        {
            CustomLogger.Info("Game", Header, "ApplyPresetVolume: " + key);
            volumes.ApplyPresetVolume(key);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
        Location = LocalizationManager.Instance.ReplacePlaceholders(location.rawLocationName);
    }

    /// <summary>Moves to the previous or next usable location once the change sound has started.</summary>
    public void Change(bool isPrev) => ChangeAsync(isPrev).Forget();

    public async Task ChangeAsync(bool isPrev)
    {
        // The shown location's effects go; the next location's preset comes with its placement.
        PEVolumeManager.Instance?.ResetPresetVolume("");
        if (AudioManager.Instance is { } audio)
            await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, CameraChangeSoundKey);
        if (IsDestroyed) return;
        // The shown location is read after the sound, so two quick changes step twice.
        SetLocation(GetActiveLocationIndex(_locationIndex, isPrev, 0));
    }

    /// <summary>
    /// Steps round the list with wrap-around and recurses past disappeared cameras; depth counts
    /// the skips. With 4 locations, going back from 0 gives (0 + 4 - 1) % 4 = 3, and if 3 has
    /// disappeared the next call gives 2. Once depth exceeds the count, the search stops with an
    /// error, so it can't recurse for ever.
    /// </summary>
    public int GetActiveLocationIndex(int index, bool isPrev, int depth)
    {
        int n = _cameraLocationList.Count;
        if (n == 0) return index;
        if (n < depth)
        {
            CustomLogger.Error("Game", Header, "No active cameras available.");
            return index;
        }
        int candidate = isPrev ? (index + n - 1) % n : (index + 1) % n;
        if (_situations.TryGetValue(candidate, out var s) && s.isDisappeared == true)
            return GetActiveLocationIndex(candidate, isPrev, depth + 1);
        return candidate;
    }

    /// <summary>
    /// Merges into what is stored for the location: absent values keep the earlier ones, and a new
    /// position or rotation replaces the old one instead of adding to it.
    /// </summary>
    public void SetSituation(AnomalyLocationData locationData, CameraSituation? situation)
    {
        if (situation is null)
        {
            CustomLogger.Warning("Game", Header, "Tried to set null CameraSituation.");
            return;
        }
        int i = locationData.index;
        if (!_situations.TryGetValue(i, out var stored))
        {
            stored = new CameraSituation();
            _situations[i] = stored;
        }
        // A later situation never brings a disappeared camera back; only deleting the situation does.
        if (situation.isDisappeared == true) stored.isDisappeared = true;
        else if (stored.isDisappeared is null && situation.isDisappeared is not null) stored.isDisappeared = situation.isDisappeared;
        if (situation.position is not null) stored.position = situation.position;
        if (situation.rotation is not null) stored.rotation = situation.rotation;
        if (situation.volumes is { Count: > 0 } given)
        {
            // The list is copied so that later additions don't grow the caller's list; the volume
            // objects in it are still shared.
            if (stored.volumes.Count == 0) stored.volumes = new List<PEVolume>(given);
            else
                foreach (var volume in given)
                {
                    // Volumes are matched by exact runtime type, so one already stored is updated
                    // in place and a second of its type isn't added.
                    var twin = stored.volumes.Find(v => v.GetType() == volume.GetType());
                    if (twin is null) stored.volumes.Add(volume);
                    else if (!twin.UpdateVolume(volume))
                        CustomLogger.Warning("Game", Header, "Volume update failed: " + volume.GetType().Name);
                }
        }
        // Registered even when the location isn't shown, so the preset is ready when SetLocation
        // reaches it.
        PEVolumeManager.Instance?.AddPresetVolume(PresetKey(i), stored.volumes);
        if (i != _locationIndex) return;
        if (situation.isDisappeared == true) Change(false);
        else SetLocation(i);
    }

    /// <summary>
    /// The order matters: the preset is reset while it still exists, and the situation is removed
    /// before SetLocation, which then finds no offsets and restores the authored pose.
    /// </summary>
    public void DeleteSituation(AnomalyLocationData locationData, bool isReset)
    {
        int i = locationData.index;
        if (!_situations.ContainsKey(i)) return;
        var key = PresetKey(i);
        var volumes = PEVolumeManager.Instance;
        if (isReset && volumes is not null && volumes.HasPreset(key)) volumes.ResetPresetVolume(key);
        _situations.Remove(i);
        volumes?.DeletePresetVolume(key);
        if (i == _locationIndex) SetLocation(i);
    }

    /// <summary>A location's post-effect preset is kept under its index.</summary>
    public static string PresetKey(int locationIndex) => locationIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The % operator keeps the sign of its left side, so -30 stays -30 and needs 360 added to give
    /// 330; 725 gives 5.
    /// </summary>
    static float Positive(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
