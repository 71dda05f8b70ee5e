/*
 * Resolves tags to cameras and add-ons, and edits the main camera's overlay stack. Public tags go
 * through GetCameraTag, after which "MainCamera" leads to the main camera's own fields and other
 * keys to two dictionaries. Those two are independent: add-ons can be registered under a tag that
 * has no camera yet, and removing a camera leaves its add-ons listed. Initialize takes the stack
 * from the main camera, and until then stack edits have no effect.
 */
using Engine;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>
/// The scene's camera registry: cameras by a short tag ("Main", "UI", "Dummy"; "Camera" is appended to a
/// tag that does not end in it) and their add-ons by class, plus the main camera's overlay stack.
/// </summary>
public sealed class CameraManager : SingletonComponent<CameraManager>
{
    const string Header = nameof(CameraManager);
    public const string MainCameraTag = "MainCamera";
    const string NotFound = "カメラが見つかりません: ";

    [EditorSet] internal Camera? _mainCamera;

    List<BaseCameraComponent> _mainCameraComponents = new();
    // The main camera's overlay stack, drawn over its picture in list order.
    List<Camera>? _mainCameraData;
    Dictionary<string, Camera> _otherCameras = new(StringComparer.Ordinal);
    Dictionary<string, List<BaseCameraComponent>> _otherCameraComponents = new(StringComparer.Ordinal);

    protected override bool IsDontDestroy => false;

    /// <summary>
    /// A destroyed main camera reads as null, so callers need only a null check.
    /// </summary>
    public Camera? MainCamera => EngineObject.Alive(_mainCamera) ? _mainCamera : null;

    protected override void Initialize()
    {
        _otherCameras = new Dictionary<string, Camera>(StringComparer.Ordinal);
        _otherCameraComponents = new Dictionary<string, List<BaseCameraComponent>>(StringComparer.Ordinal);
        _mainCameraComponents = new List<BaseCameraComponent>();
        // The main camera is optional. Without it _mainCameraData stays null, Stack is empty and
        // the stack methods change nothing.
        if (_mainCamera is null) return;
        // Only add-ons on the main camera's own object are collected; others must be added by tag.
        _mainCameraComponents.AddRange(_mainCamera.SceneObject.GetComponents<BaseCameraComponent>());
        _mainCameraData = _mainCamera.Stack;
    }

    /// <summary>
    /// A destroyed camera counts as not found, though its entry stays in the dictionary.
    /// </summary>
    public Camera? GetCamera(string tag)
    {
        var key = GetCameraTag(tag);
        if (key == MainCameraTag) return MainCamera;
        if (_otherCameras.TryGetValue(key, out var camera) && EngineObject.Alive(camera)) return camera;
        CustomLogger.Info("FrameworkInfo", Header, NotFound + key);
        return null;
    }

    /// <summary>
    /// The object's tag becomes the key as it stands, without the suffix being added, so an object
    /// must be tagged "UICamera" for GetCamera("UI") to find it. A later camera with the same tag
    /// replaces the earlier one.
    /// </summary>
    public void AddCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.SceneObject.Tag == MainCameraTag)
        {
            CustomLogger.Info("FrameworkInfo", Header, "メインカメラは追加できません");
            return;
        }
        _otherCameras[camera.SceneObject.Tag] = camera;
    }

    /// <summary>
    /// Forgets the camera only; its place in the overlay stack and its add-ons remain. The main
    /// camera cannot be removed.
    /// </summary>
    public void RemoveCamera(string tag)
    {
        var key = GetCameraTag(tag);
        if (key == MainCameraTag) return;
        _otherCameras.Remove(key);
    }

    public void AddStack(string tag, int index = -1)
    {
        var camera = GetCamera(tag);
        if (camera is null)
        {
            CustomLogger.Info("FrameworkInfo", Header, NotFound + tag);
            return;
        }
        AddCameraStack(camera, index);
    }

    public void RemoveStack(string tag)
    {
        var camera = GetCamera(tag);
        if (camera is null)
        {
            CustomLogger.Info("FrameworkInfo", Header, NotFound + tag);
            return;
        }
        _mainCameraData?.Remove(camera);
    }

    internal void RemoveFromStack(Camera camera) => _mainCameraData?.Remove(camera);

    /// <summary>
    /// Compares by reference, so a camera that goes away late does not remove a newer one that took
    /// over its tag. The tag is tried as given first, since AddCamera stores it that way, then with
    /// the suffix.
    /// </summary>
    internal void RemoveCameraIfSame(string tag, Camera camera)
    {
        if (_otherCameras.TryGetValue(tag, out var stored) && ReferenceEquals(stored, camera)) _otherCameras.Remove(tag);
        else if (_otherCameras.TryGetValue(GetCameraTag(tag), out stored) && ReferenceEquals(stored, camera)) _otherCameras.Remove(GetCameraTag(tag));
    }

    /// <summary>The main camera's overlay stack (empty without a main camera).</summary>
    public IReadOnlyList<Camera> Stack => _mainCameraData ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    void AddCameraStack(Camera camera, int index)
    {
        var stack = _mainCameraData;
        if (stack is null) return;
        // Taken out first, so that adding a stacked camera again moves it instead of drawing it
        // twice. The index counts after the removal: with A, B, C, moving A to 1 gives B, A, C,
        // while 2 is past the end and appends, giving B, C, A.
        stack.Remove(camera);
        if (index >= 0 && index < stack.Count) stack.Insert(index, camera);
        else stack.Add(camera);
    }

    // ---- add-ons ----------------------------------------------------------------------------------

    public void AddCameraComponent<T>(string tag, T component) where T : BaseCameraComponent =>
        AddCameraComponent(tag, component, typeof(T));

    /// <summary>Adds the component under its own class.</summary>
    public void AddCameraComponent(string tag, BaseCameraComponent? component)
    {
        if (component is null) return;
        AddCameraComponent(tag, component, component.GetType());
    }

    public void AddCameraComponents(string tag, IEnumerable<BaseCameraComponent?> components)
    {
        // The variable has the base type, so this call binds to the non-generic overload and each
        // add-on is registered under its run-time class.
        foreach (var c in components)
            if (c is not null) AddCameraComponent(tag, c);
    }

    void AddCameraComponent(string tag, BaseCameraComponent component, Type type)
    {
        ArgumentNullException.ThrowIfNull(component);
        var list = GetComponentList(tag, create: true)!;
        // The first one wins: an add-on is dropped silently when the list already holds one of
        // that class or of a class derived from it. Order matters, since a derived add-on is still
        // accepted after its base class.
        foreach (var c in list)
            if (type.IsInstanceOfType(c)) return;
        list.Add(component);
    }

    /// <summary>The first add-on of the camera that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetCameraComponent<T>(string tag) where T : class
    {
        var list = GetComponentList(tag, create: false);
        if (list is null) return null;
        // Destroyed add-ons are passed over but stay listed. T may also be an interface that an
        // add-on implements.
        foreach (var c in list)
            if (c is T t && EngineObject.Alive(c)) return t;
        return null;
    }

    public void RemoveCameraComponent<T>(string tag) where T : BaseCameraComponent => RemoveCameraComponent(tag, typeof(T));

    public void RemoveCameraComponent(string tag, Type type)
    {
        var list = GetComponentList(tag, create: false);
        if (list is null) return;
        // Matches derived classes too and removes only the first hit, so asking for a base class
        // can take out a derived add-on.
        int i = list.FindIndex(type.IsInstanceOfType);
        if (i >= 0) list.RemoveAt(i);
    }

    public void RemoveCameraComponents(string tag, IEnumerable<BaseCameraComponent?> components)
    {
        // Removal goes by class, not by reference: the listed add-on that goes may be another
        // instance than the one passed in.
        foreach (var c in components)
            if (c is not null) RemoveCameraComponent(tag, c.GetType());
    }

    /// <summary>
    /// Only adding passes create, so lookups and removals with an unknown tag leave no empty list
    /// behind.
    /// </summary>
    List<BaseCameraComponent>? GetComponentList(string tag, bool create)
    {
        var key = GetCameraTag(tag);
        if (key == MainCameraTag) return _mainCameraComponents;
        if (_otherCameraComponents.TryGetValue(key, out var list)) return list;
        if (!create) return null;
        list = new List<BaseCameraComponent>();
        _otherCameraComponents[key] = list;
        return list;
    }

    /// <summary>
    /// "UI" becomes "UICamera" and "MainCamera" stays as it is; null and "" both become "Camera".
    /// The test is case-sensitive, so "uicamera" becomes "uicameraCamera".
    /// </summary>
    static string GetCameraTag(string tag)
    {
        tag ??= "";
        return tag.EndsWith("Camera", StringComparison.Ordinal) ? tag : tag + "Camera";
    }
}
