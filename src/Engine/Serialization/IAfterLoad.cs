namespace Engine.Serialization;

/// <summary>
/// A record read from a scene, template or settings file that derives state from its loaded values.
/// The loader calls <see cref="OnAfterLoad"/> once the record's members are written (inner records first);
/// components use <see cref="Component.OnFieldsLoaded"/> instead.
/// </summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}
