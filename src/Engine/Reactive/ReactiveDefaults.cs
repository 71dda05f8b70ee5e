using System.Runtime.CompilerServices;
using R3;

namespace Engine.Reactive;

/// <summary>
/// The frame and time providers of each world, and their installation as the reactive library's defaults.
/// A world installs its own when it is made current (and so when it is created).
/// </summary>
public static class ReactiveDefaults
{
    sealed class Providers(World world)
    {
        public readonly WorldFrameProvider Frame = new(world);
        public readonly WorldTimeProvider Time = new(world);
    }

    static readonly Lock s_lock = new();
    static readonly ConditionalWeakTable<World, Providers> s_providers = new();
    static FrameProvider? s_originalFrame;
    static TimeProvider? s_originalTime;

    public static WorldFrameProvider FrameProvider(this World world) => Of(world).Frame;
    public static WorldTimeProvider TimeProvider(this World world) => Of(world).Time;

    static Providers Of(World world)
    {
        lock (s_lock) return s_providers.GetValue(world, static w => new Providers(w));
    }

    /// <summary>Makes <paramref name="world"/>'s providers the defaults of every operator that is not given one.</summary>
    public static void Install(World world)
    {
        var p = Of(world);
        lock (s_lock)
        {
            if (s_originalFrame is null)
            {
                s_originalFrame = ObservableSystem.DefaultFrameProvider;
                s_originalTime = ObservableSystem.DefaultTimeProvider;
                ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e, "Unhandled exception in an event stream"));
            }
            ObservableSystem.DefaultFrameProvider = p.Frame;
            ObservableSystem.DefaultTimeProvider = p.Time;
        }
    }

    // A disposed world's providers never tick again; leave the library's own defaults rather than those.
    internal static void Uninstall(WorldFrameProvider provider)
    {
        lock (s_lock)
            if (ObservableSystem.DefaultFrameProvider == provider && s_originalFrame is not null)
                ObservableSystem.DefaultFrameProvider = s_originalFrame;
    }

    internal static void Uninstall(WorldTimeProvider provider)
    {
        lock (s_lock)
            if (ObservableSystem.DefaultTimeProvider == provider && s_originalTime is not null)
                ObservableSystem.DefaultTimeProvider = s_originalTime;
    }
}
