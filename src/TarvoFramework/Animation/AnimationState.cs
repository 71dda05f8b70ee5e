namespace TarvoFramework;

/// <summary>The phase of one animator play, from its start to its end.</summary>
public enum AnimationState
{
    Undefined = 0,
    StartBefore = 1,
    StartAfter = 2,
    EndBefore = 3,
    EndAfter = 4,
}
