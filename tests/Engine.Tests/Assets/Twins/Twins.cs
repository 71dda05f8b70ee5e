/*
 * Two components share the simple name Twin and differ only by namespace.
 */
namespace Engine.Tests.Assets.Twins.A
{
    public sealed class Twin : Component { }
}

namespace Engine.Tests.Assets.Twins.B
{
    public sealed class Twin : Component { }
}
