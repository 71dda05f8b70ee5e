using Engine;

namespace TarvoFramework;

/// <summary>Plays a list of splash steps one after the other; the skip button's release cuts the playing step short.</summary>
public class SplashController : AsyncComponent
{
    [EditorSet] internal ButtonEx? _skipButton;
    [EditorSet] internal List<SplashElementBase?> _splashElements = new();

    public IReadOnlyList<SplashElementBase?> SplashElements => _splashElements;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        if (_skipButton is not null) ButtonExFunc.ObservePointerUpAddTo(_skipButton, OnSkip, this);
        foreach (var element in _splashElements)
            if (EngineObject.Alive(element)) await element!.InitializeAsync(deltaTime);
    }

    /// <summary>Plays every present step in list order; a step's error ends the sequence with it.</summary>
    public async Task<bool> PlayAsync()
    {
        foreach (var element in _splashElements)
            if (EngineObject.Alive(element)) await element!.PlayAsync();
        return true;
    }

    void OnSkip()
    {
        foreach (var element in _splashElements)
            if (EngineObject.Alive(element) && element!.Skip()) return;
    }
}
