using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One choice of a drop-down.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>One row of an open drop-down's list: the option's text (for the label drawn later), its image and toggle.</summary>
public sealed class DropdownItem : Component
{
    [EditorSet] public string Text { get; set; } = "";
    [EditorSet] public Image? Image { get; set; }
    [EditorSet] public Toggle? Toggle { get; set; }
    public int Index { get; internal set; } = -1;
}

/// <summary>Closes the drop-down it belongs to when the pointer clicks anywhere outside the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner;
    public void OnPointerClick(PointerEvent e) => Owner?.Hide();
}

/// <summary>
/// A choice of one option from a list. Clicking it opens the list as a child object named
/// <see cref="ListName"/>, built from <see cref="Template"/> when set (its first descendant with a
/// <see cref="DropdownItem"/> is copied per option), else from plain rows. The list draws over everything, a
/// full-canvas blocker under it closes it on a click outside, and picking a row sets <see cref="Value"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public const string ListName = "Dropdown List";
    public const int ListSortingOrder = 30000;

    int _value;
    SceneObject? _list, _blocker;

    [EditorSet] public List<DropdownOption> Options { get; set; } = new();
    /// <summary>An inactive child laid out as the list; copied on opening.</summary>
    [EditorSet] public RectTransform? Template { get; set; }
    /// <summary>Shows the chosen option's image, when set.</summary>
    [EditorSet] public Image? CaptionImage { get; set; }
    /// <summary>Row height of lists built without a template.</summary>
    [EditorSet] public float ItemHeight { get; set; } = 40f;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The chosen option's text, for the caption label.</summary>
    public string CaptionText { get; private set; } = "";

    public bool IsExpanded => EngineObject.Alive(_list);

    /// <summary>The open list's object, or null.</summary>
    public SceneObject? List => IsExpanded ? _list : null;

    [EditorSet] public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == _value && CaptionMatches()) return;
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (notify && changed) OnValueChanged.Invoke(v);
    }

    bool CaptionMatches() => CaptionText == (Options.Count > 0 ? Options[_value].Text : "");

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (call after changing <see cref="Options"/> directly).</summary>
    public void RefreshShownValue()
    {
        if (Options.Count > 0) _value = Math.Clamp(_value, 0, Options.Count - 1);
        var option = Options.Count > 0 ? Options[_value] : null;
        CaptionText = option?.Text ?? "";
        if (CaptionImage is { IsDestroyed: false } img)
        {
            img.Sprite = option?.Image;
            img.Enabled = option?.Image is not null;
        }
        OnCaptionChanged(CaptionText, option);
    }

    /// <summary>Runs when the caption changed, for a label that draws it.</summary>
    protected virtual void OnCaptionChanged(string text, DropdownOption? option) { }

    /// <summary>Runs for each row of a list being opened, for labels that draw it.</summary>
    protected virtual void OnItemCreated(DropdownItem item, DropdownOption option) { }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        Show();
    }

    /// <summary>Opens the list; nothing while open, disabled or not interactable.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        var rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas is null) { Log.Warning($"Dropdown '{Name}' is not on a canvas; its list cannot open."); return; }

        _blocker = MakeBlocker(rootCanvas);
        var list = Template is { IsDestroyed: false } ? FromTemplate(Template) : Plain();
        if (list is null) { DestroyBlocker(); return; }
        _list = list;
        var canvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
    }

    /// <summary>Closes the list at once.</summary>
    public void Hide()
    {
        if (EngineObject.Alive(_list)) _list!.Destroy();
        _list = null;
        DestroyBlocker();
    }

    void DestroyBlocker()
    {
        if (EngineObject.Alive(_blocker)) _blocker!.Destroy();
        _blocker = null;
    }

    SceneObject MakeBlocker(Canvas rootCanvas)
    {
        var o = new SceneObject("Blocker", rootCanvas.Transform, rect: true);
        o.RectTransform!.Stretch();
        var c = o.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = ListSortingOrder - 1;
        o.AddComponent<Image>().Color = Color.Clear;
        o.AddComponent<DropdownBlocker>().Owner = this;
        return o;
    }

    SceneObject? FromTemplate(RectTransform template)
    {
        var copy = SceneObject.Instantiate(template.SceneObject, Transform);
        copy.Name = ListName;
        var itemTemplate = copy.GetComponentInChildren<DropdownItem>(includeInactive: true);
        if (itemTemplate is null || itemTemplate.SceneObject == copy)
        {
            Log.Warning($"Dropdown '{Name}': the template has no row with a DropdownItem below it.");
            copy.Destroy();
            return null;
        }
        var rowRect = itemTemplate.SceneObject.RectTransform!;
        var container = rowRect.Parent as RectTransform ?? copy.RectTransform!;
        itemTemplate.SceneObject.SetActive(false);
        float rowHeight = rowRect.Size.Y;
        bool placedByLayout = container.SceneObject.GetComponent<LayoutGroup>() is not null;
        for (int i = 0; i < Options.Count; i++)
        {
            var row = SceneObject.Instantiate(itemTemplate.SceneObject, container);
            row.Name = $"Item {i}: {Options[i].Text}";
            if (!placedByLayout)
            {
                var rt = row.RectTransform!;
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -rowHeight * (i + 1 - rt.Pivot.Y));
            }
            SetupRow(row.GetComponent<DropdownItem>()!, i);
            row.SetActive(true);
        }
        if (!placedByLayout && container != copy.RectTransform)
            container.SetSizeWithCurrentAnchors(false, rowHeight * Options.Count);
        copy.SetActive(true);
        return copy;
    }

    SceneObject Plain()
    {
        var list = new SceneObject(ListName, Transform, rect: true);
        var rt = list.RectTransform!;
        // Hangs below the drop-down, as wide as it.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, ItemHeight * Options.Count);
        list.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.95f);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ChildForceExpandHeight = false;
        for (int i = 0; i < Options.Count; i++)
        {
            var row = new SceneObject($"Item {i}: {Options[i].Text}", rt, rect: true);
            row.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var bg = row.AddComponent<Image>();
            var toggle = row.AddComponent<Toggle>();
            toggle.TargetGraphic = bg;
            var item = row.AddComponent<DropdownItem>();
            item.Toggle = toggle;
            if (Options[i].Image is { } sprite)
            {
                var icon = new SceneObject("Image", row.RectTransform, rect: true);
                var img = icon.AddComponent<Image>();
                img.Sprite = sprite;
                img.RaycastTarget = false;
                item.Image = img;
            }
            SetupRow(item, i);
        }
        UILayout.RebuildNow(rt);
        return list;
    }

    void SetupRow(DropdownItem item, int index)
    {
        var option = Options[index];
        item.Index = index;
        item.Text = option.Text;
        if (item.Image is { IsDestroyed: false } img)
        {
            img.Sprite = option.Image;
            img.Enabled = option.Image is not null;
        }
        if (item.Toggle is { IsDestroyed: false } toggle)
        {
            toggle.SetIsOnWithoutNotify(index == _value);
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.OnValueChanged.AddListener(_ => Pick(index));
        }
        OnItemCreated(item, option);
    }

    void Pick(int index)
    {
        if (!IsExpanded) return;
        Value = index;
        Hide();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }
}
