using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>The boot splash's warning: a text whose characters jitter while it fades in, stays and fades out.</summary>
public sealed class SplashWarningElement : SplashElementBase
{
    [EditorSet] internal float _displayTime = 3f;
    [EditorSet] internal TextController? _warningTextController;
    [EditorSet] internal int _maxRattlingChars = 6;

    CtsHelper? _textCtsHelper;

    public TextController? WarningText => _warningTextController;
    /// <summary>The jitter is running (its scope is armed and not yet disposed).</summary>
    public bool IsRattling => _textCtsHelper.IsActiveSafe();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _warningTextController?.Setup(false);
        CtsHelperEx.Setup(ref _textCtsHelper);
    }

    public override Task PlayAsync() => PlayCommonSplash(async () =>
    {
        if (_warningTextController is not null && _textCtsHelper.IsActiveSafe())
            TextControllerEx.PlayOnlyRattlingAsync(_warningTextController, 0.5f, 2f, 3f, Math.Max(0, _maxRattlingChars), _textCtsHelper!.Token).Forget();
        await Quietly(() => FadeInAsync(0f));
        await Quietly(() => DelayAsync(_displayTime));
        await Quietly(() => FadeOutAsync(1f));
    }, () =>
    {
        _textCtsHelper.TryDispose();
        return Task.CompletedTask;
    });

    protected override void OnDestroyed()
    {
        _textCtsHelper.TryDispose();
        base.OnDestroyed();
    }
}
