using Engine;

namespace TarvoFramework;

/// <summary>Base of every camera add-on, so that the camera manager can list them by camera.</summary>
public abstract class BaseCameraComponent : Component
{
}
