/*
 * Sets up input tests: the constructor drops the GameManager instance before it creates the host,
 * then attaches the script to that host's world. A test schedules keys on Script by frame number
 * and calls Step to reach them.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace TarvoFramework.Tests.EventManager;

/// <summary>A headless world with scripted input and a run state whose save lives in a temporary folder.</summary>
public sealed class InputWorld : IDisposable
{
    readonly SaveSandbox _save = new();

    public InputWorld(int frameRate = 60)
    {
        GameManager.DropInstance();
        Host = new HeadlessHost(frameRate);
        Script = new ScriptedInput().AttachTo(Host.World);
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Script { get; }
    public World World => Host.World;
    public long Frame => Host.World.Time.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames);

    public T Add<T>(string name = "Manager") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Dispose()
    {
        // The host goes first, while the manager and the save folder still exist.
        Host.Dispose();
        GameManager.DropInstance();
        _save.Dispose();
    }
}
