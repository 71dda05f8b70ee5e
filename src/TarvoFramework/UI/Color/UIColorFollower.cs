/*
 * Looks up the graphic and label on its own object once, at creation, and writes each colour
 * passed to ApplyColor to whichever are alive.
 */
using Engine;
using Engine.Text;
using Engine.UI;

namespace TarvoFramework;

/// <summary>A graphic or label that takes every colour its button applies.</summary>
public class UIColorFollower : AsyncComponent
{
    Graphic? _graphic;
    TextLabel? _textLabel;

    protected override void OnCreated()
    {
        _graphic = GetComponent<Graphic>();
        _textLabel = GetComponent<TextLabel>();
    }

    public void ApplyColor(Color color)
    {
        if (EngineObject.Alive(_graphic)) _graphic!.Color = color;
        // Skips a second write when both lookups returned the same component.
        if (EngineObject.Alive(_textLabel) && !ReferenceEquals(_textLabel, _graphic)) _textLabel!.Color = color;
    }
}
