namespace TarvoFramework;

/// <summary>The languages of the localization table; only Ja and En have texts.</summary>
public enum LanguageType
{
    Ja = 0,
    En = 1,
    ZhHans = 2,
    ZhHant = 3,
    Ko = 4,
    Es = 5,
    De = 6,
    Fr = 7,
    Ru = 8,
    PtBr = 9,
}
