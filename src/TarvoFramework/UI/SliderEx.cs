using Engine;
using Engine.Async;
using Engine.Input;
using Engine.Reactive;
using Engine.UI;
using R3;

namespace TarvoFramework;

/// <summary>
/// A slider that reports its value as an integer (value times <see cref="ValueRate"/>, halves to even),
/// plays a sound when the value enters another step of <c>_threshold</c> units, and a sound on press and
/// on release. Values are watched once a frame at the update timing from the start on.
/// </summary>
/// <remarks>
/// A press does not move the value to the pressed point; drags move it, as the slider does itself.
/// While not interactable a press and a release play nothing and raise nothing.
/// </remarks>
public class SliderEx : Slider
{
    const int DefaultThreshold = 10;
    const float DefaultValueRate = 100f;

    [EditorSet] internal PlayAudioData? _beginAudioData;
    [EditorSet] internal PlayAudioData? _endAudioData;
    [EditorSet] internal PlayAudioData? _thresholdAudioData;
    [EditorSet] internal int _threshold = DefaultThreshold;
    int _lastThresholdStep;

    readonly Subject<Unit> _onPointerDownSubject = new();
    readonly Subject<Unit> _onPointerUpSubject = new();
    readonly Subject<int> _onValueChangedSubject = new();

    public float ValueRate { get; private set; } = DefaultValueRate;
    public float CurrentValueBase { get; private set; }
    public int CurrentValue { get; private set; }

    protected override void OnFirstFrame()
    {
        ValueRate = DefaultValueRate;
        _threshold = DefaultThreshold;
        _lastThresholdStep = Step(ToInt(Value));
        Observable.EveryValueChanged(this, static s => s.Value, SceneObject.World.FrameProvider())
            .Subscribe(Report)
            .AddTo(this);
    }

    int ToInt(float v) => (int)MathF.Round(ValueRate * v, MidpointRounding.ToEven);

    int Step(int value) => _threshold == 0 ? 0 : value / _threshold;

    void Report(float v)
    {
        CurrentValueBase = v;
        CurrentValue = ToInt(v);
        _onValueChangedSubject.OnNext(CurrentValue);
        int step = Step(CurrentValue);
        if (step == _lastThresholdStep) return;
        _lastThresholdStep = step;
        PlaySound(_thresholdAudioData);
    }

    public Observable<Unit> OnPointerDownAsObservable() => _onPointerDownSubject;
    public Observable<Unit> OnPointerUpAsObservable() => _onPointerUpSubject;
    public Observable<int> OnValueChangedAsObservable() => _onValueChangedSubject;

    public void SetValueRate(float valueRate = DefaultValueRate) => ValueRate = valueRate;
    public void SetThreshold(int threshold = DefaultThreshold) => _threshold = threshold;

    public void SetBeginSe(AudioLoadType audioLoadType, string accessKey) => _beginAudioData = Se(audioLoadType, accessKey);
    public void SetEndSe(AudioLoadType audioLoadType, string accessKey) => _endAudioData = Se(audioLoadType, accessKey);

    public void SetThresholdSe(AudioLoadType audioLoadType, string accessKey, int? threshold = null)
    {
        _thresholdAudioData = Se(audioLoadType, accessKey);
        if (threshold is { } t) _threshold = t;
    }

    static PlayAudioData Se(AudioLoadType loadType, string accessKey) => new() { kind = AudioKind.Se, loadType = loadType, accessKey = accessKey };

    public void SetValue(int value, bool isConvert = true) => Value = isConvert ? ConvertValue(value) : value;
    public void SetValue(float value, bool isConvert = true) => Value = isConvert ? ConvertValue(value) : value;

    public float ConvertValue(int value) => value / ValueRate;
    public float ConvertValue(float value) => value / ValueRate;

    public override void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        PlaySound(_beginAudioData);
        _onPointerDownSubject.OnNext(Unit.Default);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        PlaySound(_endAudioData);
        _onPointerUpSubject.OnNext(Unit.Default);
    }

    static void PlaySound(PlayAudioData? data)
    {
        if (data is null || string.IsNullOrEmpty(data.accessKey) || AudioManager.Instance is not { } audio) return;
        audio.PlayAsync(data, 0f).Forget();
    }

    protected override void OnDestroyed()
    {
        _onPointerDownSubject.Dispose();
        _onPointerUpSubject.Dispose();
        _onValueChangedSubject.Dispose();
        base.OnDestroyed();
    }
}
