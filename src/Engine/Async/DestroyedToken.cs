using System.Runtime.CompilerServices;

namespace Engine.Async;

public static class DestroyedTokenExtensions
{
    sealed class Source : IDisposable
    {
        public readonly CancellationTokenSource Cts = new();
        public void Dispose() => Cts.Cancel();
    }

    static readonly ConditionalWeakTable<EngineObject, Source> s_sources = new();

    /// <summary>A token cancelled when the object is destroyed, so frame waits begun for it end with it.</summary>
    public static CancellationToken DestroyedToken(this EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed) return new CancellationToken(true);
        return s_sources.GetValue(obj, static o =>
        {
            var s = new Source();
            o.BindToLife(s);
            return s;
        }).Cts.Token;
    }
}
