using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public class FrameTimeTests
{
    const float Max = 1f / 3f;

    [Theory]
    [InlineData(1f / 60, 1f, 1f / 60, 1f / 60)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(-0.5f, 1f, 0f, 0f)]                         // a clock that stepped back
    [InlineData(Max, 1f, Max, Max)]
    [InlineData(10f, 1f, Max, Max)]                         // a stall does not jump the game ahead
    [InlineData(float.PositiveInfinity, 1f, Max, Max)]
    [InlineData(float.NaN, 1f, 0f, 0f)]                     // never poisons the clock
    [InlineData(0.1f, 2f, 0.1f, 0.2f)]                      // the scale applies after the clamp
    [InlineData(10f, 0.5f, Max, Max / 2)]
    [InlineData(0.1f, 0f, 0.1f, 0f)]
    public void A_frame_time_is_clamped_before_it_is_scaled(float given, float scale, float unscaled, float scaled)
    {
        using var host = new HeadlessHost();
        host.World.Time.Scale = scale;
        host.World.Step(given);
        var time = host.World.Time;
        Assert.Equal(unscaled, time.UnscaledDelta, 6);
        Assert.Equal(scaled, time.Delta, 6);
        Assert.Equal(scaled, time.SinceStart, 6);
        Assert.Equal(unscaled, time.RealSinceStart, 6);
    }
}
