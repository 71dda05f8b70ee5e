using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Text;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// A frame of a label whose every character runs a fade tween, as a typewriter does: the cost per frame and
/// the bytes allocated per frame once the tweens exist (they should be none).
/// </summary>
public sealed class TextAnimationBenchmark : IBenchmark
{
    public string Name => "text-animation";
    public string Description => "frames of a 200 to 1,600 character label with one running fade per character";

    public void Run(string[] args)
    {
        Console.WriteLine($"{"characters",10} {"µs/frame",10} {"B/frame",9}");
        foreach (var n in new[] { 200, 400, 800, 1600 })
        {
            using var host = new HeadlessHost(60);
            var o = new SceneObject("label", rect: true);
            o.RectTransform!.SizeDelta = new Vector2(1800, 1000);
            var label = o.AddComponent<TextLabel>();
            label.Font = Font.BuiltIn;
            label.FontSize = 24;
            label.Text = string.Concat(Enumerable.Repeat("abcdefghij", n / 10));
            var animator = new TextAnimator(label);
            // Long enough that every tween is still running while the frames are measured.
            for (int i = 0; i < animator.CharacterCount; i++) animator.FadeCharacter(i, 1f, 1000f).StartingFrom(0f).WithEase(Ease.OutBack);
            var r = Measure.Steps(() => host.Step(), warmup: 30, steps: 300);
            Console.WriteLine($"{n,10} {r.MicrosecondsPerStep,10:F1} {r.BytesPerStep,9:F0}");
        }
    }
}
