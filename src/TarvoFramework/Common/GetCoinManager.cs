using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Async;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;

namespace TarvoFramework;

/// <summary>
/// The scene's coin pick-up effect: coin images spawned at a point fly along a curve to the counter, and
/// each credits its share of the amount to the wallet when it arrives.
/// </summary>
/// <remarks>
/// Every coin's share is credited exactly once: on arrival, and also when the coin cannot reach its target,
/// when its object is destroyed on the way or when the effect's scene ends, so a pick-up never loses coins.
/// Positions on the canvas are in its world space, which on a canvas is screen pixels.
/// </remarks>
public sealed class GetCoinManager : SingletonComponent<GetCoinManager>
{
    const string Header = nameof(GetCoinManager);
    const string ConversionFailed = "ターゲット位置の変換に失敗しました";
    public const string CoinSoundKey = "Coin";

    public static readonly Vector2 PivotCenter = new(0.5f, 0.5f);

    /// <summary>Plays a sound effect by access key: the scene's audio manager, when it has one.</summary>
    public static Action<string>? PlaySoundEffect { get; set; } = PlayThroughAudioManager;

    static void PlayThroughAudioManager(string key) => AudioManager.Instance?.PlayAsync(AudioKind.Se, AudioLoadType.Key, key, 0).Forget();

    [EditorSet] internal RectTransform? _targetTransform;
    [EditorSet] internal Camera? _worldCamera;
    [EditorSet] internal Camera? _screenCamera;
    [EditorSet] internal RectTransform? _canvasTransform;
    [EditorSet] internal ObjectTemplate? _coinTemplate;
    [EditorSet] internal Transform? _containerTransform;
    [EditorSet] internal float _animationDuration = 0.5f;
    [EditorSet] internal Curve? _animationCurve;

    string _address = "";
    Sprite? _sprite;

    /// <summary>Most coins shown for one pick-up; 0 or less shows one coin per unit.</summary>
    public int MaxDisplayQuantity { get; set; }

    /// <summary>Coins whose index is a multiple of it play the sound; 0 or less: only the first coin.</summary>
    public int AudioThreshold { get; set; }

    protected override bool IsDontDestroy => false;

    protected override void Initialize()
    {
        base.Initialize();
        MaxDisplayQuantity = 0;
    }

    /// <summary>Later coins of <see cref="AcquisitionScreen"/> show the picture at this address.</summary>
    public async Task ChangeSkin(string address)
    {
        _address = address ?? "";
        _sprite = await AddressableManager.Instance.LoadAssetAsync<Sprite>(_address);
    }

    /// <summary>The rectangle's centre in world space.</summary>
    public static Vector3 GetCenter(RectTransform rectTransform)
    {
        var size = rectTransform.Size;
        var pivot = rectTransform.Pivot;
        var local = new Vector3(size.X * (PivotCenter.X - pivot.X), size.Y * (PivotCenter.Y - pivot.Y), 0);
        return Vector3.Transform(local, rectTransform.LocalToWorld);
    }

    public void AcquisitionScreen(Vector3 screenPosition, Vector3 offset, int quantity, bool isTemporary, float delay, float radius, bool isWithinScreen) =>
        Acquire(screenPosition, offset, quantity, isTemporary, delay, radius, isWithinScreen, world: false);

    public void AcquisitionWorld(Vector3 worldPosition, Vector2 offset, int quantity, bool isTemporary, float delay, float radius, bool isWithinScreen) =>
        Acquire(worldPosition, new Vector3(offset, 0), quantity, isTemporary, delay, radius, isWithinScreen, world: true);

    void Acquire(Vector3 point, Vector3 offset, int quantity, bool isTemporary, float delay, float radius, bool isWithinScreen, bool world)
    {
        int shown = MaxDisplayQuantity >= 1 && MaxDisplayQuantity <= quantity ? MaxDisplayQuantity : quantity;
        if (shown <= 0) return;
        var rnd = PlatformServices.Random;
        var screen = ScreenSizeManager.Instance.CurrentScreenData;
        int k = 0;
        for (int i = 0; i < shown; i++)
        {
            var p = point;
            if (world)
            {
                if (radius > 0)
                {
                    var s = InsideUnitSphere(rnd) * radius;
                    p = new Vector3(p.X + s.X, p.Y + s.Y, p.Z);
                }
                p = _worldCamera is { } cam && EngineObject.Alive(cam) ? cam.WorldToScreen(p) : p;
            }
            else if (radius > 0)
            {
                var c = InsideUnitCircle(rnd) * radius;
                p = new Vector3(p.X + c.X, p.Y + c.Y, p.Z);
            }
            if (isWithinScreen)
                p = new Vector3(Math.Clamp(p.X, 0, screen.Width), Math.Clamp(p.Y, 0, screen.Height), p.Z);

            var share = Share(quantity, shown, i);
            if (!ScreenToCanvas(new Vector2(p.X, p.Y), out var local) || _coinTemplate is null)
            {
                if (!world) CustomLogger.Info("FrameworkInfo", Header, ConversionFailed);
                // Nothing to fly: the share goes to the wallet at once.
                Credit(share, isTemporary);
                continue;
            }
            var coin = _coinTemplate.Instantiate(EngineObject.Alive(_containerTransform) ? _containerTransform : null);
            coin.Transform.Position = CanvasToWorld(local);
            if (!world && _address.Length > 0 && coin.GetComponent<Engine.UI.Image>() is { } image) image.Sprite = _sprite;

            float flightDelay = radius > 0 ? rnd.Range(0f, Math.Max(delay, 0f)) : delay + (k + 1) * Math.Max(delay / 2f, 0f);
            FlyAsync(coin, offset, isTemporary, share, k, flightDelay).Forget();
            k++;
        }
    }

    /// <summary>A coin's share: an equal part, the last one also taking the remainder.</summary>
    static int Share(int quantity, int shown, int k) => quantity / shown + (k == shown - 1 ? quantity % shown : 0);

    async Task FlyAsync(SceneObject coin, Vector3 offset, bool isTemporary, int share, int k, float delay)
    {
        var ct = this.DestroyedToken();
        bool credited = false;
        void CreditOnce()
        {
            if (credited) return;
            credited = true;
            Credit(share, isTemporary);
        }
        try
        {
            int ms = (int)(delay * 1000);
            if (ms > 0 && !await Frames.TryDelayMs(ms, ct)) { CreditOnce(); return; }
            if (!EngineObject.Alive(coin)) { CreditOnce(); return; }

            if (!EngineObject.Alive(_targetTransform) || !TargetLocal(offset, out var target))
            {
                CustomLogger.Info("FrameworkInfo", Header, ConversionFailed);
                coin.Destroy();
                CreditOnce();
                return;
            }
            if (!WorldToCanvas(coin.Transform.Position, out var start)) start = target;
            float elapsed = 0;
            float duration = _animationDuration;
            while (elapsed < duration)
            {
                if (!EngineObject.Alive(coin)) { CreditOnce(); return; }
                float t = Math.Clamp(_animationCurve?.Evaluate(elapsed / duration) ?? elapsed / duration, 0f, 1f);
                coin.Transform.Position = CanvasToWorld(start + (target - start) * t);
                elapsed += SceneObject.World.Time.Delta;
                if (!await Frames.TryNext(ct)) { CreditOnce(); return; }
            }
            if (!EngineObject.Alive(coin)) { CreditOnce(); return; }
            coin.Transform.Position = CanvasToWorld(target);
            if (AudioThreshold <= 0 ? k == 0 : k % AudioThreshold == 0) PlaySoundEffect?.Invoke(CoinSoundKey);
            coin.Destroy();
            CreditOnce();
        }
        catch
        {
            CreditOnce();
            throw;
        }
    }

    static void Credit(int amount, bool isTemporary)
    {
        if (amount <= 0) return;
        if (isTemporary) PossessionCoinManager.Instance.AddEarnedCoin(amount);
        else PossessionCoinManager.Instance.AddCoin(amount);
    }

    bool TargetLocal(Vector3 offset, out Vector2 local)
    {
        var world = GetCenter(_targetTransform!) + offset;
        // Canvas world space is screen pixels; a camera canvas is placed by its camera the same way.
        return ScreenToCanvas(new Vector2(world.X, world.Y), out local);
    }

    bool ScreenToCanvas(Vector2 screen, out Vector2 local)
    {
        local = default;
        return EngineObject.Alive(_canvasTransform) && _canvasTransform!.WorldToLocalPoint(screen, out local);
    }

    bool WorldToCanvas(Vector3 world, out Vector2 local) => ScreenToCanvas(new Vector2(world.X, world.Y), out local);

    Vector3 CanvasToWorld(Vector2 local) =>
        EngineObject.Alive(_canvasTransform) ? Vector3.Transform(new Vector3(local, 0), _canvasTransform!.LocalToWorld) : new Vector3(local, 0);

    static Vector2 InsideUnitCircle(GameRandom rnd)
    {
        Vector2 p;
        do p = new Vector2(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
        while (p.LengthSquared() > 1f);
        return p;
    }

    static Vector3 InsideUnitSphere(GameRandom rnd)
    {
        Vector3 p;
        do p = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
        while (p.LengthSquared() > 1f);
        return p;
    }
}
