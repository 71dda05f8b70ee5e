namespace Engine.Video;

/// <summary>The video players of one world that have started (playing, paused or at their end), for the renderer.</summary>
public sealed class VideoSystem
{
    internal readonly List<VideoPlayer> ShowingList = new();

    internal VideoSystem() { }

    public static VideoSystem Of(World world) => world.Video;

    /// <summary>Enabled players that have started, in the order they started.</summary>
    public IReadOnlyList<VideoPlayer> Showing => ShowingList;
}
