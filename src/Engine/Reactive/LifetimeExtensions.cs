namespace Engine.Reactive;

/// <summary>Ends subscriptions and other disposables together with an object.</summary>
public static class LifetimeExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.BindToLife(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> (or its object) is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.BindToLife(disposable);
        return disposable;
    }
}
