using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Async;
using Engine.Platform;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>Layout of one vertical two-column text (set per stage toggle in the scene).</summary>
public sealed class TextVerticalOption
{
    /// <summary>Angle of the rotate tag given to each ordinary character.</summary>
    public int rotate;
    /// <summary>Lines by which the upper column (the text's second part) starts later than the lower one.</summary>
    public int newlineSpace;
    /// <summary>Space before each character of the lower column; 0 or less means none.</summary>
    public int lineSpace;
}

/// <summary>
/// Text presentation shared by the front-end screens: vertical two-column text, rattling characters, a
/// rattling typewriter and a block-by-block reveal behind a fitted background.
/// </summary>
/// <remarks>
/// Rattle loops belong to the caller's token: they run until it is cancelled, one task per character.
/// Every wait runs on the frame loop in scaled time.
/// </remarks>
public static class TextControllerEx
{
    const string VerticalWarning = "テキストは \"下段<br>上段\" の2行である必要があります。";

    /// <summary>Characters that take a vertical form instead of being rotated.</summary>
    public static readonly IReadOnlyDictionary<char, string> SpecialChars = new Dictionary<char, string>
    {
        ['\u300C'] = "\uFE41", ['\u300D'] = "\uFE42", ['\u300E'] = "\uFE43", ['\u300F'] = "\uFE44",
        ['\uFF08'] = "\uFE35", ['\uFF09'] = "\uFE36", ['\uFF5B'] = "\uFE37", ['\uFF5D'] = "\uFE38",
        ['\u3014'] = "\uFE39", ['\u3015'] = "\uFE3A", ['\u3010'] = "\uFE3B", ['\u3011'] = "\uFE3C",
        ['\u300A'] = "\uFE3D", ['\u300B'] = "\uFE3E", ['\u3008'] = "\uFE3F", ['\u3009'] = "\uFE40",
        ['\uFF3B'] = "\uFE47", ['\uFF3D'] = "\uFE48",
        ['\u2015'] = "\uFF5C", ['\u2014'] = "\uFF5C", ['\u30FC'] = "\uFF5C",
    };

    // ---- vertical text ------------------------------------------------------------------------

    /// <summary>Rewrites the displayed "lower&lt;br&gt;upper" text as two vertical columns, one line per row.</summary>
    public static void ConvertToVertical2LinesText(TextController? textController, int rotate, int lineSpace, int newlineSpace)
    {
        if (textController is null || textController.IsDestroyed) return;
        string text = textController.Text;
        if (string.IsNullOrEmpty(text)) return;

        float fontSize = textController.Label?.FontSize ?? 0f;
        string newlineSpacer = "<space=" + fontSize.ToString(CultureInfo.InvariantCulture) + ">";
        string lineSpacer = "<space=" + lineSpace.ToString(CultureInfo.InvariantCulture) + ">";

        var parts = text.Split("<br>");
        if (parts.Length != 2)
        {
            CustomLogger.Warning("System", "ConvertToVerticalText", VerticalWarning);
            return;
        }
        string lower = parts[0], upper = parts[1];
        int n = newlineSpace;
        int count = Math.Max(lower.Length, n + upper.Length);
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            if (i < n) sb.Append(newlineSpacer);
            int u = i - n;
            if (u >= 0 && u < upper.Length) AppendConverted(sb, upper[u], rotate);
            if (i < lower.Length)
            {
                if (lineSpace > 0) sb.Append(lineSpacer);
                AppendConverted(sb, lower[i], rotate);
            }
            sb.Append('\n');
        }
        textController.Text = sb.ToString();
    }

    static void AppendConverted(StringBuilder sb, char c, int rotate)
    {
        if (SpecialChars.TryGetValue(c, out var replaced)) sb.Append(replaced);
        else sb.Append("<rotate=").Append(rotate.ToString(CultureInfo.InvariantCulture)).Append('>').Append(c).Append("</rotate>");
    }

    // ---- rattling -----------------------------------------------------------------------------

    /// <summary>Starts rattling at most <paramref name="maxRattlingChars"/> random visible characters and completes after one frame.</summary>
    public static Task PlayOnlyRattlingAsync(TextController textController, float rattlingMinDelay, float rattlingMaxDelay,
        float rattlingOffset, int maxRattlingChars, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(textController);
        return textController.PlayCustomAnimationAsync(async animator =>
        {
            var visible = VisibleIndices(animator);
            foreach (int index in PickRandomSubset(visible, maxRattlingChars))
                RattleAsync(animator, index, rattlingMinDelay, rattlingMaxDelay, rattlingOffset, token).Forget();
            await Frames.TryNext(token);
        }, token);
    }

    /// <summary>Fades every visible character in one after another while all of them rattle.</summary>
    public static Task PlayRattlingTypewriterAsync(TextController textController, float interval, float rattlingMinDelay,
        float rattlingMaxDelay, float rattlingOffset, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(textController);
        return textController.PlayCustomAnimationAsync(async animator =>
        {
            var visible = VisibleIndices(animator);
            foreach (int k in visible)
                animator.FadeCharacter(k, 1f, interval).StartingFrom(0f).WithDelay(k * interval).WithEase(Ease.OutBack);
            foreach (int k in visible)
                RattleAsync(animator, k, rattlingMinDelay, rattlingMaxDelay, rattlingOffset, token).Forget();
            await Frames.TryDelaySeconds(interval * animator.CharacterCount, token);
        }, token);
    }

    static List<int> VisibleIndices(TextAnimator animator)
    {
        var list = new List<int>();
        for (int i = 0; i < animator.CharacterCount; i++)
            if (animator.IsVisible(i)) list.Add(i);
        return list;
    }

    static async Task RattleAsync(TextAnimator animator, int index, float minDelay, float maxDelay, float offset, CancellationToken token)
    {
        var random = PlatformServices.Random;
        while (!token.IsCancellationRequested)
        {
            if (!await Frames.TryDelaySeconds(random.RangeInclusive(minDelay, maxDelay), token)) return;
            var p = random.InsideUnitCircle() * offset;
            animator.SetOffset(index, new Vector3(p.X, p.Y, 0));
            if (!await Frames.TryDelaySeconds(0.02f, token)) return;
            animator.SetOffset(index, Vector3.Zero);
        }
    }

    /// <summary>A random selection of min(<paramref name="count"/>, size) items in random order; the source stays as it is.</summary>
    public static List<int> PickRandomSubset(List<int> source, int count)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var copy = new List<int>(source);
        var random = PlatformServices.Random;
        int n = copy.Count;
        for (int i = 0; i < n; i++)
        {
            int j = random.Range(i, n);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy.GetRange(0, Math.Min(count, n));
    }

    // ---- block reveal -------------------------------------------------------------------------

    /// <summary>
    /// Reveals the displayed text block by block behind a background fitted to it, then hides the
    /// background; completes when it is hidden. A cancellation hides the background and completes normally.
    /// </summary>
    public static async Task PlayBlockTextWithBackgroundAsyncImproved(TextController textController, List<int>? blocks,
        List<int>? waitMilliseconds, RectTransform? background, Color backgroundColor, Vector2? backgroundMargin,
        float fadeDuration, int endDisplayMillisecond, bool fadeBackground, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(textController);
        if (blocks is null || waitMilliseconds is null || blocks.Count != waitMilliseconds.Count)
        {
            CustomLogger.Error("System", "PlayBlockTextWithBackgroundAsyncImproved", "blocks and waitMilliseconds must have the same length");
            return;
        }
        // Without a background the text is still revealed; only the backdrop is left out.
        if (background is null || background.IsDestroyed)
            CustomLogger.Warning("System", "PlayBlockTextWithBackgroundAsyncImproved", "背景がないため、背景なしでテキストを表示します。");

        var margin = backgroundMargin ?? new Vector2(20, 10);
        var textRect = textController.SceneObject.RectTransform;
        var backgroundObject = EngineObject.Alive(background) ? background!.SceneObject : null;
        backgroundObject.SetActiveSafe(true);
        var image = backgroundObject?.GetComponent<Image>();
        bool fade = fadeBackground && image is not null;
        if (fade) image!.Color = backgroundColor.WithAlpha(0f);

        string full = textController.Text;
        textController.SetEnable(false);
        textController.Text = "";
        textController.SetEnable(true);

        try
        {
            int shown = 0;
            for (int g = 0; g < blocks.Count; g++)
            {
                if (!await Frames.TryDelayMs(waitMilliseconds[g], token)) return;
                for (int k = 0; k < blocks[g] && shown < full.Length; k++)
                {
                    shown++;
                    textController.Text = full[..shown];
                }
                if (!await Frames.TryNext(token)) return;
                if (EngineObject.Alive(background) && EngineObject.Alive(textRect))
                {
                    background!.SizeDelta = textRect!.Rect.Size + margin;
                    background.Position = textRect.Position;
                }
                if (g == 0 && fade && !await FadeAsync(image!, backgroundColor, 0f, 1f, fadeDuration, backgroundColor.A, token)) return;
            }
            if (!await Frames.TryDelayMs(endDisplayMillisecond, token)) return;
            if (fade && !await FadeAsync(image!, backgroundColor, 1f, 0f, fadeDuration, 0f, token)) return;
        }
        finally
        {
            backgroundObject.SetActiveSafe(false);
        }
    }

    // Alpha runs from `from` to `to` linearly over the duration, then takes `end`.
    static async Task<bool> FadeAsync(Image image, Color color, float from, float to, float duration, float end, CancellationToken token)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (EngineObject.Alive(image)) image.Color = color.WithAlpha(from + (to - from) * (elapsed / duration));
            elapsed += Time.Delta;
            if (!await Frames.TryNext(token)) return false;
        }
        if (EngineObject.Alive(image)) image.Color = color.WithAlpha(end);
        return true;
    }
}
