using System.Numerics;
using Engine.Tweening;

namespace Engine.Text;

/// <summary>
/// Per-character animation of one label: reads its laid-out characters and makes tweens of one
/// character's alpha, colour, uniform scale or offset, or sets those fields and its corners directly.
/// Every tween has the label as its target, so <see cref="Tweens.IsTweening"/> and
/// <see cref="Tweens.KillOf"/> on the label find them.
/// </summary>
/// <remarks>
/// The animator belongs to the characters it was built over. Once the label lays out new characters
/// (new text, font or style: <see cref="TextLabel.ContentVersion"/> moves) or is destroyed, the animator is
/// stale: its tweens end themselves at their next step, killed where they stand, and its setters do nothing
/// and return false. Nothing it does throws because the text changed under it. A layout for a new
/// rectangle alone keeps the characters, so the animation goes on.
/// </remarks>
public sealed class TextAnimator
{
    readonly List<Tween> _tweens = new();
    readonly int _contentVersion;
    bool _stopped;
    int _pruneAt = 64;

    public TextAnimator(TextLabel label)
    {
        Label = label ?? throw new ArgumentNullException(nameof(label));
        label.EnsureLayout();
        _contentVersion = label.ContentVersion;
        CharacterCount = label.CharacterCount;
    }

    public TextLabel Label { get; }

    /// <summary>Characters of the layout it was built over, visible or not (spaces and line breaks count).</summary>
    public int CharacterCount { get; }

    /// <summary>The label laid out new characters, was destroyed, or <see cref="Stop"/> was called.</summary>
    public bool IsStale
    {
        get
        {
            if (_stopped) return true;
            if (Label.IsDestroyed) return true;
            Label.EnsureLayout();
            return Label.ContentVersion != _contentVersion;
        }
    }

    /// <summary>Whether a tween of this animator still runs.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var t in _tweens) if (t.IsActive) return true;
            return false;
        }
    }

    /// <summary>Whether the character has ink and is shown by the layout (false for spaces, or when stale).</summary>
    public bool IsVisible(int index) => TryCharacter(index, out var c) && c.IsVisible;

    /// <summary>A copy of the character as it stands; false when the index is out of range or the animator is stale.</summary>
    public bool TryGetCharacter(int index, out TextCharacter character)
    {
        if (TryCharacter(index, out var c)) { character = c; return true; }
        character = default;
        return false;
    }

    public bool SetAlpha(int index, float alpha)
    {
        if (!CanWrite(index)) return false;
        Label.GetCharacter(index).Alpha = alpha;
        return true;
    }

    public bool SetColor(int index, Color color)
    {
        if (!CanWrite(index)) return false;
        Label.GetCharacter(index).Color = color;
        return true;
    }

    public bool SetScale(int index, float scale)
    {
        if (!CanWrite(index)) return false;
        Label.GetCharacter(index).Scale = new Vector2(scale);
        return true;
    }

    public bool SetOffset(int index, Vector3 offset)
    {
        if (!CanWrite(index)) return false;
        Label.GetCharacter(index).Offset = offset;
        return true;
    }

    public bool SetRotation(int index, float degrees)
    {
        if (!CanWrite(index)) return false;
        Label.GetCharacter(index).Rotation = degrees;
        return true;
    }

    /// <summary>Moves the four corners of the character's quad each on its own, drawn without a new layout.</summary>
    public bool SetCorners(int index, CornerOffsets corners)
    {
        if (!CanWrite(index)) return false;
        Label.GetCharacter(index).Corners = corners;
        return true;
    }

    /// <summary>Alpha from its current value (or a from-value given with StartingFrom) to <paramref name="to"/>.</summary>
    public ValueTween<float> FadeCharacter(int index, float to, float duration) =>
        Track(Tween.To(() => Read(index, static c => c.Alpha, 1f), v => SetAlpha(index, v), to, duration, TweenMaths.Float, Label));

    public ValueTween<Color> ColorCharacter(int index, Color to, float duration) =>
        Track(Tween.To(() => Read(index, static c => c.Color, Color.White), v => SetColor(index, v), to, duration, TweenMaths.Color, Label));

    /// <summary>Uniform scale about the character's centre.</summary>
    public ValueTween<float> ScaleCharacter(int index, float to, float duration) =>
        Track(Tween.To(() => Read(index, static c => c.Scale.X, 1f), v => SetScale(index, v), to, duration, TweenMaths.Float, Label));

    /// <summary>A kick of the character's offset towards <paramref name="punch"/> that swings back and settles at rest.</summary>
    public PunchTween<Vector3> PunchCharacterOffset(int index, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Track(Tween.Punch(() => Read(index, static c => c.Offset, Vector3.Zero), v => SetOffset(index, v), punch, duration, vibrato, elasticity, Label));

    /// <summary>Kills this animator's tweens where they stand (they are not completed) and makes it stale; returns how many ran.</summary>
    public int Stop()
    {
        _stopped = true;
        return KillTweens();
    }

    int KillTweens()
    {
        int n = 0;
        // A kill runs callbacks that may start tweens; those are not walked.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!_tweens[i].IsActive) continue;
            _tweens[i].Kill();
            n++;
        }
        _tweens.RemoveAll(static t => !t.IsActive);
        return n;
    }

    T Track<T>(T tween) where T : Tween
    {
        if (IsStale) tween.Kill();
        else
        {
            // Ended tweens are dropped now and then, so a long-lived animator's list stays near its running count.
            if (_tweens.Count >= _pruneAt)
            {
                _tweens.RemoveAll(static t => !t.IsActive);
                _pruneAt = Math.Max(64, _tweens.Count * 2);
            }
            _tweens.Add(tween);
        }
        return tween;
    }

    bool CanWrite(int index)
    {
        if (IsStale)
        {
            // The text moved on: the tweens that would write here end rather than touch the new characters.
            KillTweens();
            return false;
        }
        return (uint)index < (uint)CharacterCount;
    }

    bool TryCharacter(int index, out TextCharacter c)
    {
        c = default;
        if (IsStale || (uint)index >= (uint)CharacterCount) return false;
        c = Label.Characters[index];
        return true;
    }

    T Read<T>(int index, Func<TextCharacter, T> read, T fallback) => TryCharacter(index, out var c) ? read(c) : fallback;
}
