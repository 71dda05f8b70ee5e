using Engine.Input;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectionTransition { None, ColorTint }

/// <summary>The tint of each state, multiplied over the target graphic's colour.</summary>
public readonly record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float Multiplier = 1f)
{
    public static StateColors Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: an interactable flag (also switched off by canvas groups above), a state
/// worked out from the pointer and the selection, and a colour tint of a target graphic per state.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    bool _interactable = true;
    SelectionState _applied = (SelectionState)(-1);

    [EditorSet] public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; RefreshState(); } }
    }

    [EditorSet] public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    /// <summary>The graphic tinted by state; the object's own graphic when none is set.</summary>
    [EditorSet] public Graphic? TargetGraphic { get; set; }
    [EditorSet] public StateColors Colors { get; set; } = StateColors.Default;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Usable now: own flag, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UISystem.GroupsAllowInteraction(SceneObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>Applies the state's tint when the state changed (also run for every control before drawing).</summary>
    public void RefreshState()
    {
        if (SceneObject is null) return;
        var s = State;
        if (s == _applied) return;
        _applied = s;
        if (Transition == SelectionTransition.ColorTint && TargetGraphic is { IsDestroyed: false } g)
            g.Tint = Colors.For(s) * Colors.Multiplier;
        OnStateChanged(s);
    }

    /// <summary>Runs when the state changed.</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnabled()
    {
        UISystem.Of(SceneObject.World).Selectables.Add(this);
        _applied = (SelectionState)(-1);
        RefreshState();
    }

    protected internal override void OnDisabled()
    {
        UISystem.Of(SceneObject.World).Selectables.Remove(this);
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        if (Transition == SelectionTransition.ColorTint && TargetGraphic is { IsDestroyed: false } g) g.Tint = Color.White;
        _applied = (SelectionState)(-1);
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        if (IsInteractable()) IsPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        IsPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect()
    {
        HasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        RefreshState();
    }
}

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it with the left button.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code (keys, tests); nothing while it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
