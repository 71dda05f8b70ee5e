using Engine;

namespace TarvoFramework;

/// <summary>The stock splash step: fade in, sound, hold for the display time, fade out.</summary>
public class SplashFadeElement : SplashElementBase
{
    [EditorSet] internal float _displayTime;

    public override Task PlayAsync() => PlayCommonSplash(async () =>
    {
        await Quietly(() => FadeInAsync(0f));
        await PlaySeAsync();
        await Quietly(() => DelayAsync(_displayTime));
        await Quietly(() => FadeOutAsync(1f));
    });

    /// <summary>Cuts the running call short and lets the search go on to the later steps.</summary>
    public override bool Skip()
    {
        if (IsPlay) _playCtsHelper.TryDispose();
        return false;
    }
}
