using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Async;
using Engine.Hosting;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using TarvoFramework;
using Vantel.Tests.GameData;

namespace Vantel.Tests.Anomaly;

/// <summary>
/// The shift-scene side of a shift, built in code over the repository's own Assets/: the main camera
/// with its view and shake, the HUD manager with the infrared switch, the registry and the ambience, the
/// "Main" clock running, and the project's layers named. A scratch save folder and a seeded random source.
/// </summary>
public sealed class ShiftRig : IDisposable
{
    readonly GameRandom _previousRandom;
    readonly string? _previousDataDirectory;
    readonly string _saveRoot;

    public ShiftRig(ulong seed = 7, int frameRate = 30)
    {
        DropAll();
        _saveRoot = Directory.CreateTempSubdirectory("vantel-anomaly-").FullName;
        Host = new HeadlessHost(frameRate);
        Host.World.Assets = new AssetCatalog(GameDataWorld.Repository);
        Host.World.MakeCurrent();
        _previousDataDirectory = SaveFile.DataDirectory;
        SaveFile.DataDirectory = _saveRoot;
        _previousRandom = PlatformServices.Random;
        PlatformServices.Random = new GameRandom(seed);
        ProjectSettings.Instance.Settings!.ApplyLayers();
        TimeManager.Instance.Setup();
        GameManager.Instance.IsPlay = true;
        InGameContext.IsAnomalyTimeLimit = false;

        var cameraObject = new SceneObject("Main Camera") { Tag = CameraManager.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 540;
        View = cameraObject.AddComponent<CameraViewController>();
        Shake = cameraObject.AddComponent<CameraShake>();

        var managerObject = new SceneObject("CameraManager");
        managerObject.SetActive(false);
        managerObject.AddComponent<CameraManager>()._mainCamera = Camera;
        managerObject.SetActive(true);

        var uiObject = new SceneObject("InGameUIManager");
        uiObject.SetActive(false);
        var overlay = new SceneObject("InfraredOverlay", uiObject.Transform);
        Display = uiObject.AddComponent<DisplayModeController>();
        Display._onImageObject = overlay;
        Ring = uiObject.AddComponent<LeftClickEffectController>();
        UI = uiObject.AddComponent<InGameUIManager>();
        UI._displayModeController = Display;
        UI._leftClickEffectController = Ring;
        Registry = uiObject.AddComponent<AnomalyManager>();
        Ambience = uiObject.AddComponent<InGameAmbienceSoundController>();
        uiObject.SetActive(true);
        Host.Run(UI.SetupAsync(0, View, Shake).AsTask());
        Host.Run(AudioAsync());
        Host.Run(LocalizationManager.Instance.SetupAsync(LanguageType.Ja));
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; }
    public CameraViewController View { get; }
    public CameraShake Shake { get; }
    public InGameUIManager UI { get; }
    public DisplayModeController Display { get; }
    public LeftClickEffectController Ring { get; }
    public AnomalyManager Registry { get; }
    public InGameAmbienceSoundController Ambience { get; }

    public bool IsInfrared => UI.IsDisplayMode(AnomalyDisplayType.Infrared);

    /// <summary>Eight game hours over the given real time, running from now.</summary>
    public void StartClock(int realMilliseconds = 600_000, float gameHours = 8f)
    {
        Host.Run(TimeManager.Instance.PreparationAsync(InGameUIManager.MainClockKey, gameHours, realMilliseconds).AsTask());
        TimeManager.Instance.Start(InGameUIManager.MainClockKey);
    }

    /// <summary>The length of the drawn schedule: its start buffer, every slot's window and its end buffer.</summary>
    public static int ShiftLength()
    {
        var row = InGameMasterManager.Instance.AnomalyDistributionMaster!.CurrentData!;
        long total = row.StartBuffer + row.EndBuffer;
        for (int i = 0; i < row.DistributionList.Length; i++) total += row.DistributionList[i] * row.DistributionMaxAt[i];
        return (int)total;
    }

    public int RealMs => TimeManager.Instance.GetRealMilliseconds(InGameUIManager.MainClockKey);
    public int GameMs => TimeManager.Instance.GetGameMilliseconds(InGameUIManager.MainClockKey);

    /// <summary>Camera locations one plate apart, as the scenery lays them out.</summary>
    public void Locations(int count, int shown = 0)
    {
        var list = Enumerable.Range(0, count).Select(i => new CameraLocation
        {
            isActive = true,
            rawLocationName = $"<{81001 + i}>",
            position = new Vector3(1920 * i, 0, -10),
        }).ToList();
        View.Setup(list, shown);
    }

    /// <summary>The run-wide and per-shift masters of a stage, as the shift's start flow loads them.</summary>
    public InGameSceneData LoadMasters(long groupId = 100001, long difficulty = 0)
    {
        Host.Run(MasterManager.Instance.LoadMasters());
        var row = MasterManager.Instance.StageListMaster!.GetStageByStageId(groupId, difficulty);
        var data = new InGameSceneData();
        data.SetData(groupId, difficulty, row);
        InGameMasterManager.Instance.Setup(data);
        Host.Run(InGameMasterManager.Instance.LoadMasters());
        Host.Run(OptionManager.Instance.Setup());
        return data;
    }

    public async Task AudioAsync()
    {
        var audio = AudioManager.Instance!;
        if (!audio.IsInitialized) await audio.Setup();
    }

    /// <summary>Switches infrared and waits until the switch took effect.</summary>
    public void ToggleInfrared()
    {
        bool before = IsInfrared;
        Host.Run(Display.ChangeAsync(AnomalyDisplayType.Infrared));
        if (IsInfrared == before) throw new InvalidOperationException("the infrared switch did not take effect");
    }

    public void ChangeCamera(bool isPrev = false) => Host.Run(View.ChangeAsync(isPrev));

    /// <summary>Steps frames while updating the given controllers each frame, as the controller manager does.</summary>
    public void Frames(int frames, params BaseAnomalyController[] controllers)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var c in controllers) c.UpdateAsync(Host.FrameTime).Forget();
            Host.Step();
        }
    }

    /// <summary>Steps until the clock's real time reaches <paramref name="realMs"/>.</summary>
    public void FramesUntil(int realMs, params BaseAnomalyController[] controllers)
    {
        int guard = 0;
        while (RealMs < realMs && guard++ < 200_000) Frames(1, controllers);
    }

    /// <summary>A sprite object that reports can hit, at a world point, under a parent.</summary>
    public static AnomalyObject Sprite(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<SpriteRenderer>();
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        return o.AddComponent<AnomalyObject>();
    }

    public static void DropAll() => Singletons.DropAll();

    public void Dispose()
    {
        TimeManager.Instance.Dispose();
        DropAll();
        PlatformServices.Random = _previousRandom;
        SaveFile.DataDirectory = _previousDataDirectory;
        Host.Dispose();
        try { Directory.Delete(_saveRoot, recursive: true); } catch (IOException) { }
    }
}
