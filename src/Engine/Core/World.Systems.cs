using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Engine.Video;

namespace Engine;

// The world's systems, all made with the world, never on first use, so the order in which they run does
// not depend on which kind of object a game happened to make first:
//   update timing  animators, then tweens (a tween wins a member both write), before posted work;
//   before draw    UI layout;
//   end of frame   the hand-over of the frame's sound to the device.
// Colliders, drawing state and video players keep per-world lists and have no timing of their own.
public sealed partial class World
{
    public ColliderSet Colliders { get; private set; } = null!;
    public RenderingSystem Rendering { get; private set; } = null!;
    public VideoSystem Video { get; private set; } = null!;
    internal AnimatorSystem Animators { get; private set; } = null!;
    internal TweenRunner Tweens { get; private set; } = null!;
    public UISystem UI { get; private set; } = null!;
    public AudioSystem Audio { get; private set; } = null!;

    void BuildSystems()
    {
        Colliders = new ColliderSet();
        Rendering = new RenderingSystem();
        Video = new VideoSystem();
        Animators = new AnimatorSystem(this);
        Tweens = new TweenRunner(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this);

        UpdateTiming += Animators.Run;
        UpdateTiming += Tweens.Run;
        BeforeDraw += UI.Update;
        EndOfFrame += Audio.HandToDevice;
    }
}
