using System.Numerics;
using Engine;
using Engine.Async;
using Engine.Platform;

namespace TarvoFramework;

/// <summary>
/// A decaying positional shake of the camera's object. The owner sets <see cref="IsUpdate"/> and calls
/// <see cref="UpdateShakePosition"/> once per frame; the shake itself steps at the update timing.
/// </summary>
public sealed class CameraShake : BaseCameraComponent
{
    public const float ShakeFrequency = 10f;
    const float MinDirectionLength = 0.00001f;

    Vector3? _basePosition;
    Vector3 _shakeOffset;
    bool _isShaking;
    float _currentMagnitude;
    float _currentDuration;
    float _elapsedTime;
    Vector3 _shakeDirection;
    bool _isUpdate;
    // One completion per run of the shake loop: a restart joins the running shake and its waiters.
    FrameCompletionSource? _completion;

    /// <summary>The per-frame step acts only while set; clearing it puts the camera back at its base.</summary>
    public bool IsUpdate
    {
        get => _isUpdate;
        set
        {
            if (_isUpdate && !value) RestoreBase();
            _isUpdate = value;
        }
    }

    public bool IsShaking => _isShaking;

    public Vector3 ShakeOffset => _isShaking ? _shakeOffset : Vector3.Zero;

    public Task ShakeAsync(float duration, float magnitude)
    {
        var rnd = PlatformServices.Random;
        Vector3 p;
        // A point inside the unit sphere, drawn by rejection.
        do p = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
        while (p.LengthSquared() > 1f);
        return ShakeAsync(duration, magnitude, p);
    }

    public Task ShakeHorizontalAsync(float duration, float magnitude) => ShakeAsync(duration, magnitude, Vector3.UnitX);
    public Task ShakeVerticalAsync(float duration, float magnitude) => ShakeAsync(duration, magnitude, Vector3.UnitY);
    public Task ShakeForwardAsync(float duration, float magnitude) => ShakeAsync(duration, magnitude, Vector3.UnitZ);

    /// <summary>Completes when the shake ends, is stopped, or is refused (a weaker or equal one already runs).</summary>
    public Task ShakeAsync(float duration, float magnitude, Vector3 direction)
    {
        if (_isShaking && magnitude <= _currentMagnitude) return Task.CompletedTask;
        _currentMagnitude = magnitude;
        _isShaking = true;
        _elapsedTime = 0;
        _currentDuration = duration;
        float length = direction.Length();
        _shakeDirection = length > MinDirectionLength ? direction / length : Vector3.Zero;
        if (_completion is { IsCompleted: false } running) return running.Task;

        var completion = new FrameCompletionSource();
        _completion = completion;
        RunAsync(completion).Forget();
        return completion.Task;
    }

    /// <summary>Ends a running shake at once and puts the camera back at its base position.</summary>
    public void ForceStop()
    {
        _isShaking = false;
        _currentDuration = 0;
        _elapsedTime = 0;
        RestoreBase();
    }

    /// <summary>The owner's per-frame step: places the camera at its base plus the shake's offset.</summary>
    public void UpdateShakePosition()
    {
        if (!_isUpdate) return;
        if (_isShaking)
        {
            _basePosition ??= Transform.LocalPosition;
            Transform.LocalPosition = _basePosition.Value + ShakeOffset;
        }
        else
        {
            // The shake's end already put the camera back; from here on the owner may move it freely.
            _basePosition = null;
        }
    }

    void RestoreBase()
    {
        if (_basePosition is not { } basePosition) return;
        _basePosition = null;
        if (!IsDestroyed) Transform.LocalPosition = basePosition;
    }

    async Task RunAsync(FrameCompletionSource completion)
    {
        var token = this.DestroyedToken();
        try
        {
            while (Step(World.Current.Time.Delta))
                if (!await Frames.TryNext(token)) break;
        }
        finally
        {
            _isShaking = false;
            _shakeOffset = Vector3.Zero;
            // Back at the base before the waiters resume, so a camera they move is not undone next frame.
            if (_isUpdate) RestoreBase();
            completion.TrySetResult();
        }
    }

    bool Step(float deltaTime)
    {
        if (!_isShaking || _elapsedTime >= _currentDuration) return false;
        float decay = 1f - _elapsedTime / _currentDuration;
        _shakeOffset = _shakeDirection * MathF.Sin(_elapsedTime * ShakeFrequency * 2f * MathF.PI) * decay * _currentMagnitude;
        _elapsedTime += deltaTime;
        return true;
    }
}
