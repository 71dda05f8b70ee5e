/*
 * Queues tips and plays them through a single loop. Show enqueues and starts ProcessQueueAsync,
 * which returns at once if a loop is already running; the loop hands each tip to ShowTip and waits
 * a gap after it. ShowTip types the pages while WatchPauseAsync, running beside it, sets the
 * shared _isPause flag from the popup state. Skipping or destroying the component cancels the
 * current tip through _showCtsHelper.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The numbers are indices into the controller's _tips list, so a new or moved value needs the
/// matching list entry.
/// </summary>
public enum InGameTipType
{
    Begin = 0,
    Dangerous = 1,
}

/// <summary>
/// Hints typed out page by page over the shift, one tip at a time from a queue; a tip waits while any
/// popup is open and can be skipped. The typing sound runs from the first tip of a batch to the last.
/// </summary>
public class InGameTipsController : AsyncComponent
{
    public const string TypewriterSe = "IngameTypewriter";
    public const float TypewriterInterval = 0.05f;
    public const int PageHoldMilliseconds = 1000;
    public const int TipGapMilliseconds = 500;

    [EditorSet] SceneObject? _tipsObject = null;
    [EditorSet] TextController? _textController = null;
    [EditorSet] ButtonEx? _skipButton = null;
    [EditorSet] List<string> _tips = new();

    AudioData? _audioData;
    Queue<InGameTipType> _tipQueue = new();
    /// <summary>
    /// True while one loop owns the queue and the typing sound; it keeps two tips from writing to
    /// the same label.
    /// </summary>
    bool _isProcessing;
    /// <summary>
    /// Cancellation scope of the tip being shown, renewed for each tip so that a skip does not
    /// reach the queued ones.
    /// </summary>
    CtsHelper? _showCtsHelper;
    bool _isPause;

    public bool IsShow { get; private set; }
    public bool IsPause => _isPause;
    public bool IsProcessing => _isProcessing;
    public AudioData? TypingSound => _audioData;
    public int QueuedCount => _tipQueue.Count;
    /// <summary>Tips begun so far, in order (tests and tools read it).</summary>
    public List<InGameTipType> Shown { get; } = new();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _tipsObject?.SetActive(false);
        _tipQueue = new Queue<InGameTipType>();
        _isProcessing = false;
        IsShow = false;
        _textController?.Setup(true);
        if (_skipButton is not null)
        {
            _skipButton.GetComponentInChildren<TextController>(true)?.Setup(true);
            ButtonExFunc.ObservePointerUpAddTo(_skipButton, OnSkipTip, this);
            _skipButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        _isPause = false;
    }

    public void Show(InGameTipType type)
    {
        _skipButton?.ResetColor();
        _tipQueue.Enqueue(type);
        // Not awaited: if a loop is already running, this call ends at once and that loop picks
        // the tip up.
        ProcessQueueAsync().Forget();
    }

    public async Task ProcessQueueAsync()
    {
        if (_isProcessing) return;
        // Set before the first await, so a second Show during the sound's loading cannot start
        // another loop.
        _isProcessing = true;
        var token = this.DestroyedToken();
        try
        {
            // The sound is started once per batch; without an audio manager the tips are typed
            // silently.
            if (_audioData is null && AudioManager.Instance is { } audio)
                _audioData = await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, TypewriterSe);
            while (_tipQueue.Count > 0)
            {
                var type = _tipQueue.Dequeue();
                // A skip surfaces here as a cancellation and ends this tip alone; the loop goes on
                // to the gap and the next one.
                try { await ShowTip(type); }
                catch (OperationCanceledException) { }
                // The gap depends on the component's lifetime, not on the tip's scope; a false
                // result ends the batch.
                if (!await Frames.TryDelayMs(TipGapMilliseconds, token)) break;
            }
        }
        finally
        {
            if (_audioData is not null) AudioManager.Instance?.StopAudio(_audioData);
            _audioData = null;
            _isPause = false;
            _isProcessing = false;
        }
    }

    public async Task ShowTip(InGameTipType type)
    {
        CtsHelperEx.Setup(ref _showCtsHelper);
        // Held in a local because OnSkipTip disposes the scope through the field while this method
        // is still waiting.
        var scope = _showCtsHelper;
        var token = scope.Token;
        WatchPauseAsync(scope).Forget();
        IsShow = true;
        Shown.Add(type);
        try
        {
            var pages = DecipheringTipe(type);
            _textController?.SetEnable(false);
            _tipsObject?.SetActive(true);
            foreach (var page in pages)
            {
                // Checked again after waits, since the label may have been destroyed or the tip
                // skipped in the meantime.
                if (!EngineObject.Alive(_textController) || !scope.IsActive) break;
                _textController!.SetText(page);
                await Frames.While(() => _isPause, token);
                if (!EngineObject.Alive(_textController) || !scope.IsActive) break;
                await _textController.PlayTypewriterAsync(TypewriterInterval, token);
                await Frames.While(() => _isPause, token);
                // A popup opened during this one-second hold does not stop the delay; the wait
                // after it keeps the page up until the popup has closed.
                await Frames.DelayMs(PageHoldMilliseconds, token);
                await Frames.While(() => _isPause, token);
            }
        }
        finally
        {
            // Runs on a skip or failure too; the object may already be destroyed by then, hence
            // the check.
            if (EngineObject.Alive(_tipsObject)) _tipsObject!.SetActive(false);
            _isPause = false;
            IsShow = false;
        }
    }

    /// <summary>The pause watcher of one shown tip: an open popup holds the tip and its typing sound.</summary>
    async Task WatchPauseAsync(CtsHelper scope)
    {
        var token = scope.Token;
        while (scope.IsActive)
        {
            bool popup = PopupManager.Instance?.IsAnyShowing ?? false;
            // Acts only when the popup state differs from the flag, so the sound is paused and
            // resumed once per change and not every frame.
            if (popup && !_isPause)
            {
                if (_audioData is not null) AudioManager.Instance?.Pause(_audioData);
                _isPause = true;
            }
            else if (!popup && _isPause)
            {
                if (_audioData is not null) AudioManager.Instance?.Resume(_audioData);
                _isPause = false;
            }
            if (!await Frames.TryNext(token)) return;
        }
    }

    /// <summary>The page texts of a tip: its comma-separated ids, blanks ignored, unknown or 0 skipped.</summary>
    public List<string> DecipheringTipe(InGameTipType type)
    {
        var pages = new List<string>();
        int index = (int)type;
        // A type without a list entry gives no pages, and ShowTip then ends without typing
        // anything.
        if (index < 0 || index >= _tips.Count || _tips[index] is not { } entry) return pages;
        foreach (var part in entry.Replace(" ", "", StringComparison.Ordinal).Split(','))
        {
            // From "12, 0,x,34" only the ids 12 and 34 remain; each adds a page if it has a text,
            // in the order written.
            if (!long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id == 0) continue;
            if (LocalizationManager.Instance.GetText(id) is { } text) pages.Add(text);
        }
        return pages;
    }

    public void OnSkipTip()
    {
        // Ends the current tip only; queued tips still follow after the gap.
        CtsHelperEx.TryDispose(ref _showCtsHelper);
        _isPause = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CtsHelperEx.TryDispose(ref _showCtsHelper);
    }
}
