/*
 * Keeps a marker at a reported point and shows it only while the viewed camera location is the one
 * stored with the report. ReportingStart places the marker and starts a loop that compares the two
 * locations once per frame, until Reset, a new start or destruction ends its scope. Setup must
 * come first, because the loop does not run without a camera controller.
 */
using System.Numerics;
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>The marker left at the reported point; it shows only through the camera the report was made on.</summary>
public class LeftClickReportingController : AsyncComponent
{
    [EditorSet] RectTransform? _imageRectTransform = null;
    [EditorSet] Vector2 _offset = Vector2.Zero;

    CameraViewController? _cameraViewController;
    int _currentLocationIndex = -1;
    CtsHelper? _updateCtsHelper;

    public int CurrentLocationIndex => _currentLocationIndex;
    public bool IsShown => _imageRectTransform?.SceneObject.ActiveSelf ?? false;

    public void Setup(CameraViewController? cameraViewController)
    {
        _cameraViewController = cameraViewController;
        Reset();
    }

    /// <summary>
    /// Takes the location viewed at this moment; without a camera controller it is -1, the same
    /// value Reset leaves for no report.
    /// </summary>
    public void ReportingStart(Vector2 position) => ReportingStart(position, _cameraViewController?.LocationIndex ?? -1);

    public void ReportingStart(Vector2 position, int locationIndex)
    {
        _currentLocationIndex = locationIndex;
        if (_imageRectTransform is not null)
        {
            if (InGameUIManager.Instance?.GetUIPosition(position + _offset) is { } p) _imageRectTransform.Position = new Vector3(p, 0f);
            _imageRectTransform.SceneObject.SetActive(true);
        }
        UpdateLoopAsync().Forget();
    }

    public void ReportingEnd() => Reset();

    public void Reset()
    {
        // The loop's scope ends before the marker is hidden, so the loop cannot switch it on
        // again.
        CtsHelperEx.TryDispose(ref _updateCtsHelper);
        _imageRectTransform?.SceneObject.SetActive(false);
        _currentLocationIndex = -1;
    }

    async Task UpdateLoopAsync()
    {
        if (_cameraViewController is null) return;
        CtsHelperEx.Setup(ref _updateCtsHelper);
        // The loop holds on to its own scope, so one started later under the same field does not
        // keep this one alive.
        var scope = _updateCtsHelper;
        while (scope.IsActive)
        {
            if (EngineObject.Alive(_cameraViewController) && _imageRectTransform is not null)
                _imageRectTransform.SceneObject.SetActive(_cameraViewController.LocationIndex == _currentLocationIndex);
            if (!await Frames.TryNext(scope.Token)) return;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CtsHelperEx.TryDispose(ref _updateCtsHelper);
    }
}
