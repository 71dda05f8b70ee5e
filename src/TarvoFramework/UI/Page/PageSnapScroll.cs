using Engine;
using Engine.Async;
using Engine.Input;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// Snaps a horizontal scroll view to whole pages (the content's children): a drag of more than 0.1 of the
/// normalised range turns one page in its direction, a shorter one settles on the nearest page. The owner
/// calls <see cref="UpdatePage"/> once a frame to ease the view toward the target page.
/// </summary>
/// <remarks>With fewer than two pages every page sits at position 0; targets are kept within the pages.</remarks>
[Requires(typeof(ScrollRect))]
public class PageSnapScroll : AsyncComponent, IBeginDragHandler, IEndDragHandler
{
    const float PageTurnDistance = 0.1f;
    const float Sharpness = 10f;

    [EditorSet] internal ScrollRect? _scrollRect;
    RectTransform? _content;
    int _totalPages;
    float[] _pagePositions = [];
    bool _isDragging;
    int _targetPage;
    float _dragStartPos;

    public int TargetPage => _targetPage;
    public int TotalPages => _totalPages;
    public IReadOnlyList<float> PagePositions => _pagePositions;

    ScrollRect? View => EngineObject.Alive(_scrollRect) ? _scrollRect : (_scrollRect = GetComponent<ScrollRect>());

    /// <summary>Counts the pages, works out their positions and, a frame later, shows the target page.</summary>
    public void Initialize(int targetPage) => InitializeAsync(targetPage).Forget();

    async Task InitializeAsync(int targetPage)
    {
        _isDragging = false;
        _content = View?.Content;
        _totalPages = _content?.ChildCount ?? 0;
        _pagePositions = new float[_totalPages];
        for (int i = 0; i < _totalPages; i++)
            _pagePositions[i] = _totalPages < 2 ? 0f : i / (float)(_totalPages - 1);
        _targetPage = ClampPage(targetPage);
        if (!await Frames.TryNext(this.DestroyedToken())) return;
        if (View is { } view && _totalPages > 0) view.HorizontalNormalizedPosition = _pagePositions[_targetPage];
    }

    int ClampPage(int page) => _totalPages == 0 ? 0 : Math.Clamp(page, 0, _totalPages - 1);

    float TargetPosition => _totalPages == 0 ? 0f : _pagePositions[ClampPage(_targetPage)];

    /// <summary>Moves the view one step toward the target page; gives the target page.</summary>
    public int UpdatePage()
    {
        if (!_isDragging && View is { } view && _totalPages > 0)
        {
            float position = view.HorizontalNormalizedPosition;
            float k = Math.Clamp(SceneObject.World.Time.Delta * Sharpness, 0f, 1f);
            view.HorizontalNormalizedPosition = position + (TargetPosition - position) * k;
        }
        return _targetPage;
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || View is not { } view) return;
        _isDragging = true;
        _dragStartPos = view.HorizontalNormalizedPosition;
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || View is not { } view) return;
        _isDragging = false;
        float position = view.HorizontalNormalizedPosition;
        float d = position - _dragStartPos;
        if (MathF.Abs(d) > PageTurnDistance)
            _targetPage = d > 0 ? Math.Min(_targetPage + 1, Math.Max(_totalPages - 1, 0)) : Math.Max(_targetPage - 1, 0);
        else
            _targetPage = ClosestPage(position);
    }

    int ClosestPage(float position)
    {
        if (_totalPages < 2) return 0;
        int best = 0;
        for (int i = 1; i < _totalPages; i++)
            if (MathF.Abs(_pagePositions[i] - position) < MathF.Abs(_pagePositions[best] - position)) best = i;
        return best;
    }
}
