using System.Runtime.ExceptionServices;
using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// Moves the app from scene to scene by kind. Each load records the scene with one data object for it
/// (read with <see cref="TryGetData{T}"/>), can be wrapped in a fade with hooks, and leaves a tracked
/// scene in a bounded history that <see cref="BackSceneAsync"/> returns to.
/// </summary>
/// <remarks>
/// One load at a time: a load, preload, activation or back step asked for while another runs is refused
/// with a log line. A load that fails leaves the records as they were before it, since the scene on
/// screen is still the old one.
/// </remarks>
public sealed class SceneManager : Singleton<SceneManager>
{
    const string Header = nameof(SceneManager);

    public const int StackSize = 50;
    public const float FadeDuration = 0.5f;

    SceneData? _currentScene;
    FixedStack<SceneData> _sceneHistory = new(StackSize);
    Action? _onTransactionStartAtLoadStartAction;
    Action? _onTransactionCompleteAtLoadStartAction;
    Action? _onLoadStartAction;
    Action? _onLoadCompleteAction;
    Action? _onTransactionStartAtLoadCompleteAction;
    Action? _onTransactionCompleteAtLoadCompleteAction;
    SceneLoadOperation? _asyncLoad;
    bool _isTransaction;

    /// <summary>A load or preload is running.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>A preload is running and has not reached its held state yet.</summary>
    public bool IsPreload { get; private set; }

    /// <summary>The record of the last load that was asked for; null before the first.</summary>
    public SceneData? CurrentScene => _currentScene;

    public int HistoryCount => _sceneHistory.Count();

    protected override void Initialize()
    {
        _sceneHistory = new FixedStack<SceneData>(StackSize);
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>
    /// Loads the scene of <paramref name="kind"/> and gives its record once it is active; null when the
    /// load was refused because another one runs. A failed engine load fails the task.
    /// </summary>
    public async Task<SceneData?> LoadSceneAsync(SceneInfo.Kind kind, object? data = null, bool isTracking = true,
        bool isLoadOnly = false, bool isAdditive = false)
    {
        if (Refuse("LoadSceneAsync", kind)) return null;
        IsLoading = true;
        var leaving = _currentScene;
        var record = MakeRecord(kind, data, isTracking, isLoadOnly, isAdditive);
        _currentScene = record;
        try
        {
            await RunTransactionAsync(record, LoadStepAsync);
            AddHistory(leaving);
            return record;
        }
        catch
        {
            if (ReferenceEquals(_currentScene, record)) _currentScene = leaving;
            throw;
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>Starts loading a scene and holds it, loaded but not active, for <see cref="ActivatePreloadedScene"/>.</summary>
    public void PreloadSceneAsync(SceneInfo.Kind kind, object? data = null, bool isTracking = true,
        bool isLoadOnly = false, bool isAdditive = false)
    {
        if (Refuse("PreloadSceneAsync", kind)) return;
        PreloadAsync(kind, data, isTracking, isLoadOnly, isAdditive).Forget();
    }

    async Task PreloadAsync(SceneInfo.Kind kind, object? data, bool isTracking, bool isLoadOnly, bool isAdditive)
    {
        IsLoading = true;
        IsPreload = true;
        var leaving = _currentScene;
        var record = MakeRecord(kind, data, isTracking, isLoadOnly, isAdditive);
        _currentScene = record;
        try
        {
            if (!string.IsNullOrEmpty(record.name))
            {
                var op = StartEngineLoad(record);
                while (op.Progress < 0.9f && !op.IsDone) await Frames.Next();
                Rethrow(op);
            }
            AddHistory(leaving);
        }
        catch (Exception e)
        {
            if (ReferenceEquals(_currentScene, record)) _currentScene = leaving;
            _asyncLoad = null;
            CustomLogger.Error("FrameworkError", Header, $"{record.name} : シーンのロードに失敗しました。 {e.Message}");
        }
        finally
        {
            IsLoading = false;
            IsPreload = false;
        }
    }

    /// <summary>Starts the activation of the preloaded scene, with the fade and hooks of its record.</summary>
    public void ActivatePreloadedScene()
    {
        if (_asyncLoad is null || _currentScene is null) return;
        if (_isTransaction)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "A scene change is running; the preloaded scene was not activated.");
            return;
        }
        RunTransactionAsync(_currentScene, ActivateStepAsync).Forget();
    }

    /// <summary>Goes back to the newest scene of the history; nothing when the history is empty.</summary>
    public async Task BackSceneAsync()
    {
        if (Busy)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "A scene change is running; going back was refused.");
            return;
        }
        var back = _sceneHistory.Get();
        if (back is null) return;
        var leaving = _currentScene;
        var record = back.Copy();
        _currentScene = record;
        try
        {
            await RunTransactionAsync(record, LoadStepAsync);
        }
        catch
        {
            if (ReferenceEquals(_currentScene, record)) _currentScene = leaving;
            _sceneHistory.Add(back);
            throw;
        }
    }

    // ---- hooks and data -------------------------------------------------------------------------

    public void SetLoadAction(Action? transactionStartAtLoadStartAction = null, Action? transactionCompleteAtLoadStartAction = null,
        Action? loadStartAction = null, Action? loadCompleteAction = null,
        Action? transactionStartAtLoadCompleteAction = null, Action? transactionCompleteAtLoadCompleteAction = null)
    {
        ResetLoadAction();
        _onTransactionStartAtLoadStartAction = transactionStartAtLoadStartAction;
        _onTransactionCompleteAtLoadStartAction = transactionCompleteAtLoadStartAction;
        _onLoadStartAction = loadStartAction;
        _onLoadCompleteAction = loadCompleteAction;
        _onTransactionStartAtLoadCompleteAction = transactionStartAtLoadCompleteAction;
        _onTransactionCompleteAtLoadCompleteAction = transactionCompleteAtLoadCompleteAction;
    }

    public void ResetLoadAction()
    {
        _onTransactionStartAtLoadStartAction = null;
        _onTransactionCompleteAtLoadStartAction = null;
        _onLoadStartAction = null;
        _onLoadCompleteAction = null;
        _onTransactionStartAtLoadCompleteAction = null;
        _onTransactionCompleteAtLoadCompleteAction = null;
    }

    public bool TryGetData<T>(out T? data)
    {
        if (_currentScene?.data is T value)
        {
            data = value;
            return true;
        }
        data = default;
        return false;
    }

    public bool IsData<T>() => _currentScene?.data is T;

    public T? GetData<T>()
    {
        if (_currentScene?.data is null) return default;
        return (T)_currentScene.data;
    }

    /// <summary>The loaded engine scene of the record's name.</summary>
    public Scene GetLoadScene(SceneData sceneData) =>
        World.Current.GetScene(sceneData.name) ?? throw new InvalidOperationException(sceneData.name + " : シーンのロードに失敗しました。");

    public Task UnloadSceneAdditivelyAsync(SceneData sceneData) => UnloadSceneAdditivelyAsync(sceneData.name);

    public Task UnloadSceneAdditivelyAsync(SceneInfo.Kind kind) => UnloadSceneAdditivelyAsync(kind.GetName());

    public Task UnloadSceneAdditivelyAsync(string name)
    {
        var world = World.Current;
        var scene = world.GetScene(name);
        if (scene is null)
        {
            CustomLogger.Warning("FrameworkWarning", Header, $"{name} is not loaded; nothing was unloaded.");
            return Task.CompletedTask;
        }
        return world.UnloadSceneAsync(scene);
    }

    /// <summary>Empties the history.</summary>
    public void Reset() => _sceneHistory.RemoveAll();

    // ---- the transaction ------------------------------------------------------------------------

    bool Busy => IsLoading || _isTransaction || (_asyncLoad is { IsDone: false, AllowActivation: false });

    bool Refuse(string operation, SceneInfo.Kind kind)
    {
        if (!Busy) return false;
        string reason = _asyncLoad is { IsDone: false, AllowActivation: false } && !IsLoading && !_isTransaction
            ? $"a preloaded scene ({_asyncLoad.SceneName}) waits for its activation"
            : $"a scene change to {_currentScene?.name} is running";
        CustomLogger.Warning("FrameworkWarning", Header, $"{operation}({kind.GetName()}) was refused: {reason}.");
        return true;
    }

    static SceneData MakeRecord(SceneInfo.Kind kind, object? data, bool isTracking, bool isLoadOnly, bool isAdditive) => new()
    {
        name = kind.GetName(),
        kind = kind,
        data = data,
        // Additive scenes are never tracked: going back to one would drop the scene under it.
        isTracking = isTracking && !isAdditive,
        isLoadOnly = isLoadOnly,
        isAdditive = isAdditive,
        parameter = isAdditive ? SceneLoadMode.Additive : SceneLoadMode.Single,
    };

    void AddHistory(SceneData? leaving)
    {
        if (leaving is null || !leaving.isTracking) return;
        var newest = _sceneHistory.Get(isRemove: false);
        if (IsSame(leaving, newest)) return;
        _sceneHistory.Add(leaving);
    }

    static bool IsSame(SceneData? a, SceneData? b) =>
        a is not null && b is not null && a.name == b.name && Equals(a.data, b.data) && a.parameter == b.parameter;

    async Task RunTransactionAsync(SceneData record, Func<SceneData, Task> loadStep)
    {
        _isTransaction = true;
        try
        {
            if (record.isLoadOnly)
            {
                _onLoadStartAction?.Invoke();
                await loadStep(record);
                _onLoadCompleteAction?.Invoke();
                return;
            }
            _onTransactionStartAtLoadStartAction?.Invoke();
            await FadeAsync(cover: true);
            _onTransactionCompleteAtLoadStartAction?.Invoke();
            _onLoadStartAction?.Invoke();
            await loadStep(record);
            _onLoadCompleteAction?.Invoke();
            _onTransactionStartAtLoadCompleteAction?.Invoke();
            await FadeAsync(cover: false);
            _onTransactionCompleteAtLoadCompleteAction?.Invoke();
        }
        finally
        {
            _isTransaction = false;
        }
    }

    static Task FadeAsync(bool cover)
    {
        var transition = Transition.Instance;
        if (transition is null)
        {
            // Without a fader the scene still changes; it only does so without the fade.
            CustomLogger.Warning("FrameworkWarning", Header, "No Transition is loaded; the scene changes without a fade.");
            return Task.CompletedTask;
        }
        return cover ? transition.FadeOutAsync(FadeDuration) : transition.FadeInAsync(FadeDuration);
    }

    SceneLoadOperation StartEngineLoad(SceneData record)
    {
        var op = World.Current.LoadScene(record.name, record.parameter);
        op.AllowActivation = false;
        _asyncLoad = op;
        return op;
    }

    async Task LoadStepAsync(SceneData record)
    {
        if (string.IsNullOrEmpty(record.name)) return;
        var op = StartEngineLoad(record);
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f) op.AllowActivation = true;
            await Frames.Next();
        }
        Rethrow(op);
    }

    async Task ActivateStepAsync(SceneData record)
    {
        if (string.IsNullOrEmpty(record.name) || _asyncLoad is null) return;
        while (IsPreload) await Frames.Next();
        if (_asyncLoad is { } op) op.AllowActivation = true;
    }

    static void Rethrow(SceneLoadOperation op)
    {
        if (op.Error is { } error) ExceptionDispatchInfo.Capture(error).Throw();
    }
}
