using Engine;
using Engine.Input;

namespace TarvoFramework;

/// <summary>
/// Binds keys to named actions: went down, held, went up. Each frame it calls the bound actions of every
/// key with a binding, keys in the order they were first bound, bindings in registration order.
/// </summary>
public sealed class KeyEventManager : SingletonComponent<KeyEventManager>
{
    const string Header = nameof(KeyEventManager);
    public const string InvalidKeyEventDebugTag = "InvalidKeyEvent";

    public sealed class KeyBinding
    {
        public string eventName = "";
        public Key key;
        public Action? downCallback;
        public Action? stayCallback;
        public Action? upCallback;
        // Set when the binding is removed, so a pass already under way skips it.
        internal bool removed;
    }

    Dictionary<Key, int> _counterList = new();
    List<KeyBinding> _bindingList = new();
    bool _isSetup;

    // The pass runs over copies, so an action may register or unregister bindings; reused every frame.
    readonly List<Key> _keyPass = new();
    readonly List<KeyBinding> _bindingPass = new();

    protected override bool IsDontDestroy => false;

    public IReadOnlyList<KeyBinding> Bindings => _bindingList;

    /// <summary>The number of bindings of a key (0 once they are gone, or when it was never bound).</summary>
    public int CountOf(Key key) => _counterList.TryGetValue(key, out var n) ? n : 0;

    public void Setup()
    {
        foreach (var b in _bindingList) b.removed = true;
        _counterList = new Dictionary<Key, int>();
        _bindingList = new List<KeyBinding>();
        _isSetup = true;
    }

    public void Register(string eventName, Key key, Action? downCallback = null, Action? stayCallback = null, Action? upCallback = null)
    {
        _bindingList.Add(new KeyBinding
        {
            eventName = eventName,
            key = key,
            downCallback = downCallback,
            stayCallback = stayCallback,
            upCallback = upCallback,
        });
        AddCount(key);
    }

    public void Register(string eventName, Key[] keys, Action? downCallback = null, Action? stayCallback = null, Action? upCallback = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys) Register(eventName, k, downCallback, stayCallback, upCallback);
    }

    public void Register(string eventName, List<Key> keys, Action? downCallback = null, Action? stayCallback = null, Action? upCallback = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys) Register(eventName, k, downCallback, stayCallback, upCallback);
    }

    public void Unregister(string eventName)
    {
        for (int i = _bindingList.Count - 1; i >= 0; i--)
        {
            var b = _bindingList[i];
            if (!string.Equals(b.eventName, eventName, StringComparison.Ordinal)) continue;
            b.removed = true;
            _bindingList.RemoveAt(i);
            SubCount(b.key);
        }
    }

    public void UnregisterAll()
    {
        foreach (var b in _bindingList) b.removed = true;
        _counterList.Clear();
        _bindingList.Clear();
    }

    public void SetDebugInvalidKeyEvent(bool isInvalid)
    {
        CustomLogger.Info("FrameworkInfo", Header, string.Format("isDebugInvalid: {0}", isInvalid));
        GameManager.Instance.Debug(InvalidKeyEventDebugTag, isInvalid);
    }

    // Without a run state no debug tag can be set; the check then leaves the save file unopened.
    public bool IsDebugInvalidKeyEvent() => GameManager.HasInstance && GameManager.Instance.IsDebug(InvalidKeyEventDebugTag);

    void AddCount(Key key) => _counterList[key] = CountOf(key) + 1;

    void SubCount(Key key)
    {
        if (_counterList.TryGetValue(key, out var n)) _counterList[key] = Math.Max(0, n - 1);
    }

    protected override void OnFrame()
    {
        if (!_isSetup || IsDebugInvalidKeyEvent()) return;
        var input = SceneObject.World.Input;
        _keyPass.Clear();
        foreach (var (key, count) in _counterList)
            if (count >= 1) _keyPass.Add(key);
        if (_keyPass.Count == 0) return;
        _bindingPass.Clear();
        _bindingPass.AddRange(_bindingList);
        try
        {
            foreach (var key in _keyPass)
            {
                bool down = input.GetKeyDown(key), held = input.GetKey(key), up = input.GetKeyUp(key);
                if (!down && !held && !up) continue;
                foreach (var b in _bindingPass)
                {
                    if (b.key != key) continue;
                    if (down) Call(b, b.downCallback);
                    if (held) Call(b, b.stayCallback);
                    if (up) Call(b, b.upCallback);
                }
            }
        }
        finally
        {
            _bindingPass.Clear();
        }
    }

    static void Call(KeyBinding b, Action? action)
    {
        if (action is null || b.removed) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Key action '" + b.eventName + "' failed"); }
    }
}
