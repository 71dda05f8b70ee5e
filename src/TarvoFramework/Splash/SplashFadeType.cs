namespace TarvoFramework;

/// <summary>Which fades a splash step runs.</summary>
public enum SplashFadeType
{
    FadeInOut = 0,
    FadeInOnly = 1,
    FadeOutOnly = 2,
}
