/*
 * Turns a SliderEx's press, release and value streams into plain callbacks. The base methods
 * subscribe, ObserveEvent chooses press or release by ButtonMode, and the AddTo variants bind the
 * subscription to an owner's lifetime. Value changes have their own methods because their action
 * takes an integer.
 */
using Engine;
using Engine.Reactive;
using R3;

namespace TarvoFramework;

/// <summary>Binds actions to a slider's streams, optionally for as long as an owner lives.</summary>
public static class SliderExFunc
{
    /// <summary>
    /// Runs only for a left press while the slider is interactable, after the begin sound has been
    /// requested.
    /// </summary>
    public static IDisposable ObservePointerDown(SliderEx slider, Action action) => slider.OnPointerDownAsObservable().Subscribe(_ => action());
    public static IDisposable ObservePointerUp(SliderEx slider, Action action) => slider.OnPointerUpAsObservable().Subscribe(_ => action());
    /// <summary>
    /// The action gets the scaled integer: at the default rate of 100, a value of 0.25 arrives as
    /// 25. Nothing is replayed to a late subscriber, which can read CurrentValue instead.
    /// </summary>
    public static IDisposable ObserveValueChanged(SliderEx slider, Action<int> action) => slider.OnValueChangedAsObservable().Subscribe(action);

    /// <summary>
    /// ButtonMode.Click has no slider stream, so it throws here like an undefined value, before
    /// anything is subscribed.
    /// </summary>
    public static IDisposable ObserveEvent(SliderEx slider, ButtonMode buttonMode, Action action) => buttonMode switch
    {
        ButtonMode.PointerDown => ObservePointerDown(slider, action),
        ButtonMode.PointerUp => ObservePointerUp(slider, action),
        _ => throw new ArgumentOutOfRangeException(nameof(buttonMode), buttonMode, null),
    };

    public static IDisposable ObservePointerDownAddTo(SliderEx slider, Action action, Component owner) => ObservePointerDown(slider, action).AddTo(owner);
    public static IDisposable ObservePointerDownAddTo(SliderEx slider, Action action, SceneObject owner) => ObservePointerDown(slider, action).AddTo(owner);
    public static IDisposable ObservePointerUpAddTo(SliderEx slider, Action action, Component owner) => ObservePointerUp(slider, action).AddTo(owner);
    public static IDisposable ObservePointerUpAddTo(SliderEx slider, Action action, SceneObject owner) => ObservePointerUp(slider, action).AddTo(owner);
    public static IDisposable ObserveValueChangedAddTo(SliderEx slider, Action<int> action, Component owner) => ObserveValueChanged(slider, action).AddTo(owner);
    public static IDisposable ObserveValueChangedAddTo(SliderEx slider, Action<int> action, SceneObject owner) => ObserveValueChanged(slider, action).AddTo(owner);
    public static IDisposable ObserveEventAddTo(SliderEx slider, ButtonMode buttonMode, Action action, Component owner) => ObserveEvent(slider, buttonMode, action).AddTo(owner);
    public static IDisposable ObserveEventAddTo(SliderEx slider, ButtonMode buttonMode, Action action, SceneObject owner) => ObserveEvent(slider, buttonMode, action).AddTo(owner);
}
