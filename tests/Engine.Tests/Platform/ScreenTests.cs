/*
 * Checks that the static Screen clips its safe area, derives Dpi from Density and announces
 * changes; Dispose resets it for the next test.
 */
using Xunit;

namespace Engine.Tests.Platform;

public sealed class ScreenTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    [Fact]
    public void Safe_area_is_kept_on_screen_and_changes_are_announced()
    {
        int changes = 0;
        void OnChanged() => changes++;
        Screen.Changed += OnChanged;
        try
        {
            Screen.SafeArea = new RectF(-10, 40, 5000, 1000);
            // Clipped to 1920 by 1080: x -10 becomes 0 and width 5000 becomes 1920, while 40 +
            // 1000 still fits.
            Assert.Equal(new RectF(0, 40, 1920, 1000), Screen.SafeArea);
            Screen.Density = 2;
            Assert.Equal(192f, Screen.Dpi);
            Screen.SetSize(800, 600);
            Assert.Equal(new RectF(0, 0, 800, 600), Screen.SafeArea);
            // SetSize also resets the safe area, yet raises one event.
            Assert.Equal(3, changes);
            Assert.Throws<ArgumentOutOfRangeException>(() => Screen.Dpi = 0);
        }
        finally { Screen.Changed -= OnChanged; }
    }
}
