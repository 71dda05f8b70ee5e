/*
 * Runs the coin pick-up effect in an application sandbox and checks what lands in the wallet, how
 * many coins are on screen and which sounds are asked for. The constructor builds a canvas, a
 * counter as the target and the GetCoinManager itself; the tests start an effect with
 * AcquisitionScreen and step the host until the flights are over. Credit comes with the landing,
 * not with the launch. The wallet instance and the sound hook are static, so both are put back in
 * Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Serialization;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.Common;

/// <summary>
/// Tests in one xunit collection do not run in parallel, which matters because PlaySoundEffect is
/// static.
/// </summary>
[Collection("CoinSound")]
public sealed class GetCoinManagerTests : IDisposable
{
    readonly AppSandbox _app = new();
    readonly GetCoinManager _coins;
    readonly RectTransform _canvas;
    readonly RectTransform _counter;
    readonly List<string> _sounds = new();
    readonly Engine.Assets.AssetHandle<ObjectTemplate> _template;
    readonly Action<string>? _previousSound;

    public GetCoinManagerTests()
    {
        PossessionCoinManager.DropInstance();
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
        _canvas = canvasObject.RectTransform!;
        var counter = new SceneObject("Counter", _canvas, rect: true);
        _counter = counter.RectTransform!;
        _counter.AnchorMin = _counter.AnchorMax = _counter.Pivot = Vector2.One;
        _counter.SizeDelta = new Vector2(100, 100);

        _template = _app.World.Assets.Load<ObjectTemplate>("Assets/Templates/Common/Coin.template.json");
        var o = new SceneObject("Coins");
        // The object stays inactive until its fields are filled, so activation never sees a
        // half-configured component.
        o.SetActive(false);
        var m = o.AddComponent<GetCoinManager>();
        (m._targetTransform, m._canvasTransform, m._containerTransform, m._coinTemplate, m._animationDuration) =
            (_counter, _canvas, _canvas, _template.Asset, 0.5f);
        o.SetActive(true);
        _coins = m;
        _previousSound = GetCoinManager.PlaySoundEffect;
        GetCoinManager.PlaySoundEffect = _sounds.Add;
        _app.Host.Step();
    }

    public void Dispose()
    {
        GetCoinManager.PlaySoundEffect = _previousSound;
        _template.Dispose();
        PossessionCoinManager.DropInstance();
        _app.Dispose();
    }

    /// <summary>
    /// Coins are children of the canvas, which is also their container. The prefix "Coin" does not
    /// match "Counter", so the target is not counted.
    /// </summary>
    int FlyingCoins() => _canvas.Children.Count(c => c.SceneObject.Name.StartsWith("Coin", StringComparison.Ordinal));

    static long Wallet => PossessionCoinManager.Instance.Coin;

    [Fact]
    public void Shown_coins_fly_to_the_counter_and_credit_equal_shares_with_the_remainder_on_the_last()
    {
        _coins.MaxDisplayQuantity = 3;
        // Ten split over three coins gives shares of 3, 3 and 4, the last taking the remainder.
        _coins.AcquisitionScreen(new Vector3(960, 540, 0), Vector3.Zero, 10, false, 0, 0, false);
        Assert.Equal(3, FlyingCoins());
        _app.Host.Step(10);
        // After ten frames the coins are still in the air, so nothing has been credited.
        Assert.Equal(0, Wallet);
        _app.Host.Step(40);
        Assert.Equal(10, Wallet);
        Assert.Equal(0, FlyingCoins());
        Assert.Equal(new[] { GetCoinManager.CoinSoundKey }, _sounds);   // threshold 0: the first coin only

        // No display limit: one coin of one each; every second coin sounds; earned coins stay unbanked.
        _coins.MaxDisplayQuantity = 0;
        _coins.AudioThreshold = 2;
        _sounds.Clear();
        _coins.AcquisitionScreen(new Vector3(100, 100, 0), Vector3.Zero, 5, true, 0, 0, false);
        Assert.Equal(5, FlyingCoins());
        _app.Host.Step(60);
        Assert.Equal(5, PossessionCoinManager.Instance.EarnedCoin);
        Assert.Equal(10, Wallet);
        // With a threshold of 2 the first, third and fifth of the five coins sound.
        Assert.Equal(3, _sounds.Count);
    }

    [Fact]
    public void Delays_without_a_radius_step_by_half_the_delay()
    {
        _coins.MaxDisplayQuantity = 3;
        _coins.AcquisitionScreen(new Vector3(960, 540, 0), Vector3.Zero, 3, false, 0.4f, 0, false);
        // Flights start after 0.6, 0.8 and 1.0 s and take 0.5 s each.
        _app.Host.StepUntil(() => Wallet >= 1);
        double first = _app.World.Time.SinceStart;
        _app.Host.StepUntil(() => Wallet >= 3);
        double last = _app.World.Time.SinceStart;
        // The first landing is due at 0.6 + 0.5 = 1.1 s and the last at 1.0 + 0.5 = 1.5 s, hence a
        // gap of about 0.4; the ranges leave room for whole frames.
        Assert.InRange(first, 1.05, 1.2);
        Assert.InRange(last - first, 0.35, 0.45);
    }

    [Fact]
    public void A_coin_that_cannot_reach_its_target_or_whose_scene_ends_is_credited_and_removed()
    {
        _coins.MaxDisplayQuantity = 2;
        _coins.AcquisitionScreen(new Vector3(960, 540, 0), Vector3.Zero, 7, false, 0.2f, 0, false);
        // The target goes before any frame has run, yet the full 7 must still be credited and both
        // coins removed.
        _counter.SceneObject.Destroy();
        _app.Host.Step(60);
        Assert.Equal(7, Wallet);
        Assert.Equal(0, FlyingCoins());

        var counter = new SceneObject("Counter2", _canvas, rect: true).RectTransform!;
        _coins._targetTransform = counter;
        _coins.AcquisitionScreen(new Vector3(960, 540, 0), Vector3.Zero, 4, false, 0, 0, false);
        _app.Host.Step(5);
        _coins.SceneObject.Destroy();   // the effect's scene ends mid-flight
        _app.Host.Step(3);
        // 7 from before plus the 4 in flight: ending the effect early must not lose coins.
        Assert.Equal(11, Wallet);
    }
}
