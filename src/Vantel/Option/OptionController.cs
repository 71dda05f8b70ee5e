/*
 * Runs the options screen: tabs, pages, the arrow, and the Apply and Back buttons. The host awaits
 * InitializeAsync once and then calls UpdateAsync each frame, which turns Apply on or off by
 * asking the pages whether they differ from the stored options. A tab's toggle leads to
 * OnTabChanged, which shows or hides its page. OnApply passes the pages to OptionManager, while
 * OnBack resets them; both raise their event last, so the host reacts to a finished change.
 */
using Engine;
using Engine.Async;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The tabbed options screen: a row of tabs shows one page at a time under an arrow; Apply stores the
/// pages as the player options and applies them, Back throws the edits away and restores the volumes.
/// </summary>
public sealed class OptionController : AsyncComponent
{
    /// <summary>One tab: its toggle, label, page and optional glitch on the label.</summary>
    public sealed class ToggleEntry
    {
        public Toggle? toggle;
        public TextController? textController;
        public OptionContentBase? content;
        public TextEffectIntuitive? textEffect;
    }

    [EditorSet] internal TextController? _headerTextController;
    [EditorSet] internal List<ToggleEntry> _optionToggles = new();
    [EditorSet] internal SelectArrowController? _selectArrowController;
    [EditorSet] internal ButtonEx? _backButton;
    [EditorSet] internal ButtonEx? _applyButton;
    [EditorSet] internal GraphicOptionContent? _graphicOptionContent;
    [EditorSet] internal SoundOptionContent? _soundOptionContent;
    [EditorSet] internal CreditOptionContent? _creditOptionContent;

    /// <summary>
    /// The tab chosen last; initialization reads it to place the arrow once the layout is settled.
    /// </summary>
    ToggleEntry? _lastToggle;
    bool _isInitialized;

    public event Action? OnApplyAction;
    public event Action? OnBackAction;

    public bool IsInitialized => _isInitialized;
    /// <summary>Per-frame updates run so far.</summary>
    public int UpdateCount { get; private set; }
    public GraphicOptionContent? GraphicContent => _graphicOptionContent;
    public SoundOptionContent? SoundContent => _soundOptionContent;
    public CreditOptionContent? CreditContent => _creditOptionContent;
    public IReadOnlyList<ToggleEntry> Tabs => _optionToggles;
    public ButtonEx? ApplyButton => _applyButton;
    public ButtonEx? BackButton => _backButton;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _headerTextController?.Setup(true);
        foreach (var entry in _optionToggles)
        {
            entry.textController?.Setup(true);
            entry.textEffect?.ExplicitlyStart();
            var bound = entry;
            // Listeners are added before the first tab is switched on below, so that a change
            // raised by that switch already reaches OnTabChanged and shows the page.
            entry.toggle?.OnValueChanged.AddListener(isOn => OnTabChanged(bound, isOn));
        }
        if (_optionToggles.Count > 0)
        {
            var first = _optionToggles[0];
            if (first.textEffect is not null) first.textEffect.IsEnableEffect = true;
            if (first.toggle is not null) first.toggle.IsOn = true;
            // Set directly as well, because OnTabChanged records the tab only if its page was not
            // enabled yet.
            _lastToggle = first;
        }
        _backButton.GetTextController(true);
        _applyButton.GetTextController(true);
        if (_backButton is not null) ButtonExFunc.ObservePointerUpAddTo(_backButton, OnBack, this);
        if (_applyButton is not null) ButtonExFunc.ObservePointerUpAddTo(_applyButton, OnApply, this);
        _backButton?.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        _applyButton?.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        // Apply starts disabled; from the first UpdateAsync on, its state follows IsDirty.
        _applyButton?.SetInteractable(false);

        // The pages start after the first tab is chosen. OptionContentBase takes IsEnable from
        // whether its object is active, so a page that SetEnable has just shown stays enabled.
        if (_graphicOptionContent is not null) await _graphicOptionContent.InitializeAsync(deltaTime);
        if (_soundOptionContent is not null) await _soundOptionContent.InitializeAsync(deltaTime);
        if (_creditOptionContent is not null) await _creditOptionContent.InitializeAsync(deltaTime);

        var token = this.DestroyedToken();
        // The arrow copies the toggle's position, so a frame passes, the layout is rebuilt and
        // another frame passes before that position is read. If the screen is destroyed while
        // waiting, IsInitialized stays false.
        if (!await Frames.TryNext(token)) return;
        UILayout.RebuildAllNow(SceneObject.World);
        if (!await Frames.TryNext(token)) return;
        if (_lastToggle?.toggle is { } t) _selectArrowController?.SetPositionImmediate(t.SceneObject.Transform.LocalPosition);
        _isInitialized = true;
    }

    void OnTabChanged(ToggleEntry entry, bool isOn)
    {
        // Must be tested before SetEnable below, which changes IsEnable. It limits the sound, the
        // arrow move and the credits' return to the top to a real change of page; a toggle set on
        // again for the page already shown skips them.
        if (isOn && entry.content is { IsEnable: false })
        {
            _lastToggle = entry;
            if (entry.toggle is { } t) _selectArrowController?.SetPosition(t.SceneObject.Transform.LocalPosition);
            _creditOptionContent?.Reset();
            AudioManager.Instance?.PlayAsync(AudioKind.Se, AudioLoadType.Key, "CommonButton").Forget();
        }
        if (entry.textEffect is not null) entry.textEffect.IsEnableEffect = isOn;
        entry.content?.SetEnable(isOn);
    }

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        await base.UpdateAsync(deltaTime);
        UpdateCount++;
        _applyButton?.SetInteractable(IsDirty());
        // The credits page is updated even while another tab is shown, so its text follows a
        // language change.
        if (_creditOptionContent is not null) await _creditOptionContent.UpdateAsync(deltaTime);
    }

    /// <summary>
    /// The credits hold no settings and are left out. A new page with settings needs a term here,
    /// or Apply stays disabled for its edits.
    /// </summary>
    public bool IsDirty() => (_graphicOptionContent?.IsDirty() ?? false) || (_soundOptionContent?.IsDirty() ?? false);

    public void OnApply()
    {
        var manager = OptionManager.Instance;
        // Pages are found through the tabs, not through the fields that IsDirty reads, so a page
        // must be in the tab list to be stored. Pages without a tag are skipped.
        foreach (var entry in _optionToggles)
            if (entry.content is { } content && content.ContentTag is { } tag) manager.SetContent(tag, content);
        // Runs after the loop, so that one save covers the pages handed over there.
        manager.Save();
        manager.Apply();
        OnApplyAction?.Invoke();
    }

    public void OnBack()
    {
        _graphicOptionContent?.Reset();
        _soundOptionContent?.Reset();
        _creditOptionContent?.Reset();
        // Sound edits can be heard before Apply, so resetting the page is not enough; the preview
        // volume has to be put back too.
        AudioManager.Instance?.ResetPreviewVolume();
        OnBackAction?.Invoke();
    }
}
