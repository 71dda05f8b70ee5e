using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>The opener's input to the options popup.</summary>
public sealed class OptionPopupReceptionData : PopupReceptionDataBase
{
    /// <summary>Runs after every Apply, once the options are saved and applied.</summary>
    public Action? onApplyAction;
    /// <summary>Runs on Back, just before the popup closes.</summary>
    public Action? onBackAction;
}

/// <summary>The options screen as a popup; each opening builds it afresh from the stored options.</summary>
public sealed class OptionPopup : BasePopupController
{
    [EditorSet] internal OptionController? _optionController;

    OptionPopupReceptionData? _receptionData;
    CtsHelper? _updateOptionCtsHelper;

    protected override string PauseTag => "OptionPopup";

    public OptionController? Controller => _optionController;

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        SetupAsync().Forget();
    }

    async Task SetupAsync()
    {
        CtsHelperEx.Setup(ref _updateOptionCtsHelper);
        if (_optionController is null) return;
        await _optionController.InitializeAsync(Time.Delta);
        if (IsDestroyed) return;
        _receptionData = GetReceptionData<OptionPopupReceptionData>();
        if (_receptionData is not null)
        {
            if (_receptionData.onApplyAction is { } apply) _optionController.OnApplyAction += apply;
            if (_receptionData.onBackAction is { } back) _optionController.OnBackAction += back;
        }
        _optionController.OnBackAction += ClosePopup;
        UpdateOption().Forget();
    }

    public async Task UpdateOption()
    {
        var helper = _updateOptionCtsHelper;
        while (helper.IsActiveSafe() && EngineObject.Alive(_optionController))
        {
            await _optionController!.UpdateAsync(Time.Delta);
            if (!await Frames.TryNext(helper!.Token)) return;
        }
    }

    public override void OnClose()
    {
        CtsHelperEx.TryDispose(_updateOptionCtsHelper);
        base.OnClose();
    }
}
