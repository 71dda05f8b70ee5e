/*
 * Turns a button's click, press and release streams into plain callbacks. Three base methods
 * subscribe to one stream each, ObserveEvent picks among them by ButtonMode, and the AddTo
 * variants also tie the resulting subscription to an owner. The class keeps no state, so the
 * returned IDisposable is the caller's handle for ending a binding early.
 */
using Engine;
using Engine.Reactive;
using R3;

namespace TarvoFramework;

/// <summary>Binds actions to a button's streams, optionally for as long as an owner lives.</summary>
public static class ButtonExFunc
{
    /// <summary>
    /// Each call adds its own subscription, so binding the same action twice runs it twice per
    /// click.
    /// </summary>
    public static IDisposable ObserveClick(ButtonEx button, Action action) => button.OnClickAsObservable().Subscribe(_ => action());
    public static IDisposable ObservePointerDown(ButtonEx button, Action action) => button.OnPointerDownAsObservable().Subscribe(_ => action());
    public static IDisposable ObservePointerUp(ButtonEx button, Action action) => button.OnPointerUpAsObservable().Subscribe(_ => action());

    /// <summary>
    /// An undefined mode such as (ButtonMode)3 throws while binding, not when the button is used.
    /// CheckBoxButton.Setup would then exit before setting IsSetup.
    /// </summary>
    public static IDisposable ObserveEvent(ButtonEx button, ButtonMode buttonMode, Action action) => buttonMode switch
    {
        ButtonMode.Click => ObserveClick(button, action),
        ButtonMode.PointerDown => ObservePointerDown(button, action),
        ButtonMode.PointerUp => ObservePointerUp(button, action),
        _ => throw new ArgumentOutOfRangeException(nameof(buttonMode), buttonMode, null),
    };

    /// <summary>
    /// The lifetime follows the owner, which need not be the button's own object.
    /// </summary>
    public static IDisposable ObserveClickAddTo(ButtonEx button, Action action, Component owner) => ObserveClick(button, action).AddTo(owner);
    public static IDisposable ObserveClickAddTo(ButtonEx button, Action action, SceneObject owner) => ObserveClick(button, action).AddTo(owner);
    public static IDisposable ObservePointerDownAddTo(ButtonEx button, Action action, Component owner) => ObservePointerDown(button, action).AddTo(owner);
    public static IDisposable ObservePointerDownAddTo(ButtonEx button, Action action, SceneObject owner) => ObservePointerDown(button, action).AddTo(owner);
    public static IDisposable ObservePointerUpAddTo(ButtonEx button, Action action, Component owner) => ObservePointerUp(button, action).AddTo(owner);
    public static IDisposable ObservePointerUpAddTo(ButtonEx button, Action action, SceneObject owner) => ObservePointerUp(button, action).AddTo(owner);
    public static IDisposable ObserveEventAddTo(ButtonEx button, ButtonMode buttonMode, Action action, Component owner) => ObserveEvent(button, buttonMode, action).AddTo(owner);
    public static IDisposable ObserveEventAddTo(ButtonEx button, ButtonMode buttonMode, Action action, SceneObject owner) => ObserveEvent(button, buttonMode, action).AddTo(owner);
}
