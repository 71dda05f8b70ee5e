namespace Vantel;

/// <summary>The player's settings: picture and controls, and volumes.</summary>
public sealed class GameOption
{
    public GraphicOption graphicOption = new();
    public SoundOption soundOption = new();

    public enum OptionType
    {
        Graphic = 0,
        Sound = 1,
    }

    public abstract class OptionBase
    {
    }

    public sealed class GraphicOption : OptionBase
    {
        // The first three are never stored or applied; the desktop window decides them.
        public bool isFullScreen;
        public GraphicResolution? resolution;
        public bool isVsync;
        public int brightnessLevel;
        public int languageType;
        public bool isSwipeInverted;
    }

    public sealed class SoundOption : OptionBase
    {
        public int masterVolume;
        public int musicVolume;
        public int ambienceVolume;
        public int sfxVolume;
        public int uiVolume;
    }

    public sealed class GraphicResolution
    {
        public int width;
        public int height;
    }
}

/// <summary>The graphic page's values, as the options screen hands them over.</summary>
public interface IGraphicOptionContent
{
    int BrightnessLevel { get; }
    int LanguageType { get; }
    bool IsSwipeInverted { get; }
}

/// <summary>The sound page's values.</summary>
public interface ISoundOptionContent
{
    int MasterVolume { get; }
    int MusicVolume { get; }
    int AmbienceVolume { get; }
    int SFXVolume { get; }
    int UIVolume { get; }
}

/// <summary>What the options need of the audio manager.</summary>
public interface IOptionAudio
{
    bool IsAnyVolumePreview { get; }

    /// <summary>Commits the slider previews as the kept volumes.</summary>
    void ApplyPreviewVolume();

    /// <summary>Sets the kept volumes, each 0 to 1.</summary>
    void SetVolumes(float master, float music, float ambience, float sfx, float ui);
}
