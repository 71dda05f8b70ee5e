using Engine;
using Engine.Text;
using Engine.UI;

namespace TarvoFramework;

/// <summary>Copies a base image's colour, in its 8-bit form, to a target once a frame.</summary>
public class ColorInterlocking : Component
{
    [EditorSet] internal Image? _baseImage;
    protected Color32 _targetColor;

    protected override void OnFrame()
    {
        if (!EngineObject.Alive(_baseImage)) return;
        SetColor(ToColor32(_baseImage!.Color));
    }

    public virtual void SetColor(Color32 color) { }

    /// <summary>Each component clamped to 0..1, times 255, rounded to the nearest integer with halves to even.</summary>
    public static Color32 ToColor32(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static byte Byte(float v) => (byte)Math.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255.0, MidpointRounding.ToEven);
}

/// <summary>Gives the base image's colour to another image whenever it changes.</summary>
public class ColorInterlockingImage : ColorInterlocking
{
    [EditorSet] internal Image? _targetImage;

    protected override void OnFirstFrame()
    {
        if (EngineObject.Alive(_targetImage)) _targetColor = ToColor32(_targetImage!.Color);
    }

    public override void SetColor(Color32 color)
    {
        if (color == _targetColor) return;
        _targetColor = color;
        if (EngineObject.Alive(_targetImage)) _targetImage!.Color = color.ToColor();
    }
}

/// <summary>Gives the base image's colour to a label whenever it changes.</summary>
public class ColorInterlockingText : ColorInterlocking
{
    [EditorSet] internal TextLabel? _targetText;

    protected override void OnFirstFrame()
    {
        if (EngineObject.Alive(_targetText)) _targetColor = ToColor32(_targetText!.Color);
    }

    public override void SetColor(Color32 color)
    {
        if (color == _targetColor) return;
        _targetColor = color;
        if (EngineObject.Alive(_targetText)) _targetText!.Color = color.ToColor();
    }
}
