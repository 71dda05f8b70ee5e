/*
 * Runs a random, endless show of one silhouette over the selected stage group's picture. Change
 * loads the group's sprite once, stops the running loop and starts RebuildAsync with that group's
 * parameters. Each pass of the loop picks a style, rolls its chance and, on success, has MoveAsync
 * carry the figure between two edge points, with pauses from PauseAsync in between. The loop and
 * Stop share the token scope in _updateCtsHelper and the _isAppearing flag. The sprite renderer is
 * switched back on after each crossing and on Stop, because one style blinks it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Async;
using Engine.Platform;
using Engine.Rendering;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Selects the branch in MoveAsync; a value without a branch of its own moves like Straight.
/// </summary>
public enum MysteriousMovementType
{
    Straight = 0,
    WarpStep = 1,
    FlickerWarp = 2,
    JitterWarp = 3,
    StaticSlide = 4,
}

/// <summary>One movement setting of a stage group's silhouette (all values set in the scene).</summary>
public sealed class MysteriousMovementParameter
{
    /// <summary>
    /// Percent, with both bounds included: 20 and 40 give a chance from 20 to 40 for each roll.
    /// </summary>
    public int minProbability;
    public int maxProbability;
    /// <summary>
    /// The X values are the two edges of the crossing; the Y values bound the random height, in
    /// either order.
    /// </summary>
    public Vector2 minArea;
    public Vector2 maxArea;
    /// <summary>
    /// Each axis is drawn separately between minSize and maxSize, so the figure's proportions can
    /// vary.
    /// </summary>
    public Vector3 minSize;
    public Vector3 maxSize;
    public float minSpeed;
    public float maxSpeed;
    public MysteriousMovementType moveType;
}

/// <summary>
/// Now and then sends a silhouette across the selected stage group's picture: it enters at one edge of
/// an area, crosses in one of five styles and vanishes, after random pauses.
/// </summary>
/// <remarks>
/// One appearance loop at a time: <see cref="Change"/> ends the running loop's scope before it begins the
/// next, and every wait and step of a loop is bound to its own token, so an old loop never touches the
/// figure once it has been replaced. Cancellation is never reported.
/// </remarks>
public sealed class MysteriousMovementController : AsyncComponent
{
    public const string CommonAddressPath = "Assets/Texture/Home/MysteriousMovement";

    [EditorSet] internal SceneObject? _mysteriousObject;
    [EditorSet] internal SpriteRenderer? _mysteriousSpriteRenderer;
    [EditorSet] internal SerializableDictionary<long, List<MysteriousMovementParameter>> _parameterList = new();
    [EditorSet] internal int _minDelay = 3000;
    [EditorSet] internal int _maxDelay = 8000;

    /// <summary>
    /// Sprites by group id, kept for the life of this component. A null load result is stored as
    /// well, so that address is not requested again.
    /// </summary>
    Dictionary<long, Sprite?>? _mysteriousSpriteList;
    bool _isAppearing;
    CtsHelper? _updateCtsHelper;

    /// <summary>Crossings started since creation (tests watch it).</summary>
    public int CrossingCount { get; private set; }
    public bool IsAppearing => _isAppearing;
    public bool IsRunning => _updateCtsHelper.IsActiveSafe();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _mysteriousSpriteList = new Dictionary<long, Sprite?>();
    }

    public static string GetAddress(long groupId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}.png", CommonAddressPath, groupId);

    public void Change(long groupId) => ChangeAsync(groupId).Forget();

    async Task ChangeAsync(long groupId)
    {
        // Lets Change work even before InitializeAsync has created the cache.
        _mysteriousSpriteList ??= new Dictionary<long, Sprite?>();
        if (!_mysteriousSpriteList.ContainsKey(groupId))
        {
            var sprite = await AddressableManager.Instance.LoadAssetAsync<Sprite>(GetAddress(groupId), false);
            if (IsDestroyed) return;
            _mysteriousSpriteList[groupId] = sprite;
        }
        // Hidden before the sprite is swapped, so the new group's picture never shows in the
        // middle of the old group's crossing.
        _mysteriousObject.SetActiveSafe(false);
        if (EngineObject.Alive(_mysteriousSpriteRenderer)) _mysteriousSpriteRenderer!.Sprite = _mysteriousSpriteList[groupId];
        // Must come before RebuildAsync, which sets up the next scope in the same field. A group
        // without parameters ends here with no loop and a hidden figure.
        Stop();
        if (_parameterList.TryGetValue(groupId, out var list)) RebuildAsync(list).Forget();
    }

    public void Stop()
    {
        _isAppearing = false;
        if (EngineObject.Alive(_mysteriousSpriteRenderer)) _mysteriousSpriteRenderer!.Enabled = true;
        CtsHelperEx.TryDispose(_updateCtsHelper);
    }

    public async Task RebuildAsync(List<MysteriousMovementParameter> paramList)
    {
        // The token is copied to a local because the field will hold a newer loop's scope after
        // the next Change.
        CtsHelperEx.Setup(ref _updateCtsHelper);
        var token = _updateCtsHelper.Token;
        var random = PlatformServices.Random;
        try
        {
            while (!token.IsCancellationRequested)
            {
                // A finished crossing leaves the flag set, so the next pass waits once more here
                // before it clears it. Two pauses therefore lie between a crossing and the next
                // roll.
                if (_isAppearing)
                {
                    if (!await PauseAsync(token)) return;
                    _isAppearing = false;
                    continue;
                }
                var types = paramList.Select(p => p.moveType).Distinct().ToList();
                if (types.Count == 0)
                {
                    // Each pass that shows nothing must wait, or an empty list would spin without
                    // ever yielding a frame.
                    if (!await PauseAsync(token)) return;
                    continue;
                }
                // The style is drawn first, then one of its entries. With two Straight entries and
                // one WarpStep, each style has a chance of 1/2 and each Straight entry 1/4.
                var type = types[random.Range(0, types.Count)];
                var entry = paramList.Where(p => p.moveType == type).OrderBy(_ => random.Value).FirstOrDefault();
                if (entry is null)
                {
                    if (!await PauseAsync(token)) return;
                    continue;
                }
                int chance = random.Range(entry.minProbability, entry.maxProbability + 1);
                // The roll runs from 0 to 99, so a chance of 30 passes for 0 to 29, 0 never passes
                // and 100 always does.
                if (random.Range(0, 100) >= chance)
                {
                    if (!await PauseAsync(token)) return;
                    continue;
                }

                _isAppearing = true;
                CrossingCount++;
                var from = GetEdgePosition(true, entry, 0);
                var to = GetEdgePosition(false, entry, 0);
                float speed = random.RangeInclusive(entry.minSpeed, entry.maxSpeed);
                var scale = new Vector3(random.RangeInclusive(entry.minSize.X, entry.maxSize.X),
                    random.RangeInclusive(entry.minSize.Y, entry.maxSize.Y), random.RangeInclusive(entry.minSize.Z, entry.maxSize.Z));
                if (EngineObject.Alive(_mysteriousObject))
                {
                    _mysteriousObject!.Transform.LocalScale = scale;
                    _mysteriousObject.Transform.Position = new Vector3(from.X, from.Y, 0);
                    _mysteriousObject.SetActive(true);
                }
                // Seconds for the crossing: a distance of 12 at speed 3 takes 4. A speed of zero
                // or less gives 0, for which MoveAsync takes no step.
                float duration = speed > 0 ? Vector2.Distance(from, to) / speed : 0f;
                try { await MoveAsync(from, to, duration, entry.moveType, token); }
                catch (OperationCanceledException) { /* a group change cut the crossing short */ }
                // After a group change the figure belongs to the next loop, so this one must leave
                // without hiding it.
                if (token.IsCancellationRequested) return;
                _mysteriousObject.SetActiveSafe(false);
                if (!await PauseAsync(token)) return;
            }
        }
        finally
        {
            // An old loop clears the flag only while no newer loop has taken over.
            if (!IsRunning || _updateCtsHelper!.Token == token) _isAppearing = false;
        }
    }

    /// <summary>
    /// Waits a random time in milliseconds between _minDelay and _maxDelay. False means the token
    /// was cancelled, and the calling loop must end.
    /// </summary>
    ValueTask<bool> PauseAsync(CancellationToken token) =>
        Frames.TryDelayMs(PlatformServices.Random.Range(_minDelay, _maxDelay), token);

    /// <summary>
    /// The start lies on minArea.X and the end on maxArea.X; offset shifts only the end. Y is drawn
    /// anew on each call, so a crossing is usually slanted.
    /// </summary>
    public Vector2 GetEdgePosition(bool isStart, MysteriousMovementParameter param, float offset)
    {
        ArgumentNullException.ThrowIfNull(param);
        float y = PlatformServices.Random.RangeInclusive(Math.Min(param.minArea.Y, param.maxArea.Y), Math.Max(param.minArea.Y, param.maxArea.Y));
        float x = isStart ? param.minArea.X : param.maxArea.X + offset;
        return new Vector2(x, y);
    }

    public async Task MoveAsync(Vector2 start, Vector2 end, float duration, MysteriousMovementType type, CancellationToken token)
    {
        var random = PlatformServices.Random;
        // Half of the crossings run the other way. The caller has already placed the figure at the
        // unswapped start, but the first Place call below corrects that before any wait.
        if (random.Range(0, 2) == 1) (start, end) = (end, start);
        float elapsed = 0f;
        try
        {
            while (elapsed < duration && !token.IsCancellationRequested)
            {
                switch (type)
                {
                    case MysteriousMovementType.WarpStep:
                        // Time is counted in fixed steps that match the wait below. A duration of
                        // 0.25 gives three steps, at 0.1, 0.2 and 0.3, with progress 0.4, 0.8 and
                        // a clamped 1.
                        elapsed += 0.1f;
                        Place(start, end, Progress(elapsed, duration), new Vector2(random.RangeInclusive(-0.3f, 0.3f), random.RangeInclusive(-0.3f, 0.3f)));
                        if (!await Frames.TryDelayMs(100, token)) return;
                        break;
                    case MysteriousMovementType.FlickerWarp:
                        elapsed += 0.2f;
                        Place(start, end, Progress(elapsed, duration), Vector2.Zero);
                        // Shown or hidden at random on each step of 0.2 seconds; the finally block
                        // switches the renderer on again however the crossing ends.
                        if (EngineObject.Alive(_mysteriousSpriteRenderer)) _mysteriousSpriteRenderer!.Enabled = random.RangeInclusive(0f, 1f) > 0.5f;
                        if (!await Frames.TryDelayMs(200, token)) return;
                        break;
                    case MysteriousMovementType.JitterWarp:
                        elapsed += Time.Delta;
                        Place(start, end, Progress(elapsed, duration), new Vector2(random.RangeInclusive(-0.2f, 0.2f), random.RangeInclusive(-0.2f, 0.2f)));
                        if (!await Frames.TryNext(token)) return;
                        break;
                    case MysteriousMovementType.StaticSlide:
                        elapsed += Time.Delta;
                        // Progress runs at a tenth of the usual rate, so the figure only drifts:
                        // with a duration of 5, it is 5 / 50 = 0.1 of the way after 5 seconds.
                        Place(start, end, duration > 0 ? Math.Clamp(elapsed / (duration / 0.1f), 0f, 1f) : 1f, Vector2.Zero);
                        if (!await Frames.TryNext(token)) return;
                        break;
                    default:
                        elapsed += Time.Delta;
                        Place(start, end, Progress(elapsed, duration), Vector2.Zero);
                        if (!await Frames.TryNext(token)) return;
                        break;
                }
            }
        }
        finally
        {
            if (EngineObject.Alive(_mysteriousSpriteRenderer)) _mysteriousSpriteRenderer!.Enabled = true;
        }
    }

    static float Progress(float elapsed, float duration) => duration > 0 ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;

    void Place(Vector2 start, Vector2 end, float p, Vector2 offset)
    {
        if (!EngineObject.Alive(_mysteriousObject)) return;
        var at = Vector2.Lerp(start, end, p) + offset;
        _mysteriousObject!.Transform.Position = new Vector3(at.X, at.Y, 0);
    }

    protected override void OnDestroyed()
    {
        Stop();
        base.OnDestroyed();
    }
}
