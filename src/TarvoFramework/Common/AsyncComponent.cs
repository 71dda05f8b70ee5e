using Engine;

namespace TarvoFramework;

/// <summary>
/// A component with two asynchronous steps that its owner (a scene entry or a controller) calls
/// explicitly; the engine never calls them. The steps return <see cref="ValueTask"/> so that overrides
/// run each frame can use a pooled builder and allocate nothing.
/// </summary>
public class AsyncComponent : Component
{
    /// <summary>Called once by the owner before the first update; overrides call the base first.</summary>
    public virtual ValueTask InitializeAsync(float deltaTime) => ValueTask.CompletedTask;

    /// <summary>Called by the owner each frame, often without awaiting; overrides guard against overlapping runs.</summary>
    public virtual ValueTask UpdateAsync(float deltaTime) => ValueTask.CompletedTask;
}
