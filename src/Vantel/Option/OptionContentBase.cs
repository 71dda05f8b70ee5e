using Engine;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>Base of every page of the options screen.</summary>
public class OptionContentBase : AsyncComponent
{
    /// <summary>The page's kind; the option manager copies a page by it.</summary>
    public virtual string? ContentTag => null;

    /// <summary>True while the page is the selected one.</summary>
    public bool IsEnable { get; private set; }

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        IsEnable = SceneObject.ActiveSelf;
    }

    /// <summary>Puts the page back to the stored options.</summary>
    public virtual void Reset() { }

    /// <summary>Whether the page differs from the stored options.</summary>
    public virtual bool IsDirty() => false;

    public void SetEnable(bool isEnable)
    {
        IsEnable = isEnable;
        SceneObject.SetActiveSafe(isEnable);
    }
}

/// <summary>A page without settings.</summary>
public sealed class DummyOptionContent : OptionContentBase
{
    public override string ContentTag => "DummyOption";
}

/// <summary>The credits: one text per language, in a scroll view.</summary>
public sealed class CreditOptionContent : OptionContentBase
{
    [EditorSet] internal ScrollRect? _scrollRect;
    [EditorSet] internal TextController? _creditTextController;
    [EditorSet] internal string _jaText = "";
    [EditorSet] internal string _enText = "";

    LanguageType _currentLanguageType;

    public override string ContentTag => "CreditOption";

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _creditTextController?.Setup(false);
        UpdateCreditText(LocalizationManager.Instance.CurrentLanguage);
    }

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        await base.UpdateAsync(deltaTime);
        var current = LocalizationManager.Instance.CurrentLanguage;
        if (current != _currentLanguageType) UpdateCreditText(current);
    }

    public void UpdateCreditText(LanguageType languageType)
    {
        _currentLanguageType = languageType;
        if (_creditTextController is null) return;
        if (languageType == LanguageType.En) _creditTextController.SetText(_enText);
        else if (languageType == LanguageType.Ja) _creditTextController.SetText(_jaText);
    }

    public override void Reset()
    {
        if (EngineObject.Alive(_scrollRect)) _scrollRect!.VerticalNormalizedPosition = 1f;
    }

    public override bool IsDirty() => false;
}
