using System.Numerics;
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>One subtitle: its text, revealed block by block after each block's wait, over a background panel.</summary>
[Serializable]
public sealed class AutoTranslationElement
{
    public string text = "";
    public List<int> blockList = new();
    public List<int> waitMillisecondList = new();
    public Vector2 backgroundMargin = new(40, 16);
    public float fadeDuration = 0.2f;
    public int endDisplayMillisecond = 800;
}

/// <summary>
/// The English subtitle player of one warning animation: shows its subtitles in order in one label over a
/// fading panel. In any other language it is never started and counts as complete from the start.
/// </summary>
public sealed class AutoTranslationController : AsyncComponent
{
    [EditorSet] internal TextController? _subtitleTextController;
    [EditorSet] internal RectTransform? _backgroundTransform;
    [EditorSet] internal Color _backgroundColor = new(0f, 0f, 0f, 0.7f);
    [EditorSet] internal List<AutoTranslationElement?> _elementList = new();

    bool _isPlay;
    bool _isComplete;
    CtsHelper? _playCtsHelper;

    public bool IsPlay => _isPlay;
    public TextController? SubtitleText => _subtitleTextController;
    public RectTransform? Background => _backgroundTransform;
    public IReadOnlyList<AutoTranslationElement?> Elements => _elementList;
    /// <summary>The subtitle being shown (its index), or -1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _subtitleTextController?.Setup(true);
        _subtitleTextController?.SetEnable(false);
        if (EngineObject.Alive(_backgroundTransform))
            _backgroundTransform!.SizeDelta = new Vector2(0f, _backgroundTransform.SizeDelta.Y);
        _isPlay = false;
        _isComplete = false;
    }

    public void NotUsed() => _isComplete = true;

    public async Task PlayAsync()
    {
        _isPlay = true;
        CtsHelperEx.Setup(ref _playCtsHelper);
        var token = _playCtsHelper.Token;
        try
        {
            for (int i = 0; i < _elementList.Count; i++)
            {
                var element = _elementList[i];
                if (token.IsCancellationRequested || element is null || _subtitleTextController is null) continue;
                CurrentIndex = i;
                _subtitleTextController.SetEnable(false);
                _subtitleTextController.SetText(element.text);
                await TextControllerEx.PlayBlockTextWithBackgroundAsyncImproved(_subtitleTextController, element.blockList,
                    element.waitMillisecondList, _backgroundTransform, _backgroundColor, element.backgroundMargin,
                    element.fadeDuration, element.endDisplayMillisecond, true, token);
            }
        }
        finally
        {
            // Only the play that still owns the scope ends the player; a newer play goes on.
            bool superseded = _playCtsHelper.IsActiveSafe() && _playCtsHelper!.Token != token;
            if (!superseded)
            {
                _isPlay = false;
                _isComplete = true;
                CurrentIndex = -1;
                _subtitleTextController?.SetEnable(false);
            }
        }
    }

    public void Stop()
    {
        _subtitleTextController?.SetEnable(false);
        if (_isPlay) _playCtsHelper.TryDispose();
    }

    public bool IsComplete() => _isComplete;

    protected override void OnDestroyed() => _playCtsHelper.TryDispose();
}
