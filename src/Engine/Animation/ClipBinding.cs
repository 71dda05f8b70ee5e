namespace Engine.Animation;

/// <summary>
/// A clip tied to one object tree: its curves resolved to properties once, so sampling it costs only the
/// curve evaluations and one write per property.
/// </summary>
public sealed class ClipBinding
{
    readonly PoseTable _table;
    readonly BoundCurve[] _curves;

    public ClipBinding(AnimationClip clip, SceneObject root)
    {
        Clip = clip;
        _table = new PoseTable(root);
        _curves = BindAll(_table, clip);
    }

    public AnimationClip Clip { get; }
    public SceneObject Root => _table.Root;
    /// <summary>How many of the clip's curves found their property.</summary>
    public int BoundCurveCount => _curves.Length;

    internal static BoundCurve[] BindAll(PoseTable table, AnimationClip clip)
    {
        var list = new List<BoundCurve>(clip.Curves.Count);
        foreach (var c in clip.Curves)
            if (table.Bind(clip, c) is { } b) list.Add(b);
        return list.ToArray();
    }

    /// <summary>Applies the pose at a play time in seconds (wrapped by the clip's wrap mode).</summary>
    public void Sample(float time)
    {
        _table.Begin();
        SampleInto(_table, _curves, Clip.WrapTime(time), 1f);
        _table.End();
    }

    internal static void SampleInto(PoseTable table, BoundCurve[] curves, float clipTime, float weight)
    {
        for (int i = 0; i < curves.Length; i++)
            table.Blend(curves[i], curves[i].Sample(clipTime), weight);
    }

    /// <summary>
    /// Delivers the events passed when play time moves from <paramref name="from"/> to <paramref name="to"/>
    /// seconds; an event at <paramref name="from"/> itself fires only when <paramref name="includeStart"/>.
    /// </summary>
    public void FireEvents(float from, float to, bool includeStart = false) =>
        ClipEvents.Fire(Clip, Clip.Wrap, from, to, includeStart, Root);
}

internal static class ClipEvents
{
    // Enough for any real clip; a tiny looping clip under a long frame does not spin here.
    const int MaxPasses = 64;

    public static void Fire(AnimationClip clip, ClipWrap wrap, float from, float to, bool includeStart, SceneObject receiverObject)
    {
        var events = clip.Events;
        if (events.Count == 0 || (to == from && !includeStart)) return;
        float len = clip.Length;

        if (wrap is ClipWrap.Once or ClipWrap.ClampForever || len <= 0)
        {
            float a = Math.Clamp(from, 0, len), b = Math.Clamp(to, 0, len);
            if (b >= a)
            {
                for (int i = 0; i < events.Count; i++)
                {
                    float t = events[i].Time;
                    if ((t > a || (includeStart && t == a)) && t <= b) Deliver(clip, events[i], receiverObject);
                }
            }
            else
            {
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    float t = events[i].Time;
                    if ((t < a || (includeStart && t == a)) && t >= b) Deliver(clip, events[i], receiverObject);
                }
            }
            return;
        }

        // Looping clips fire on forward play only; each pass is one stretch of clip time.
        if (to < from) return;
        long first = (long)MathF.Floor(from / len), last = (long)MathF.Floor(to / len);
        if (last - first > MaxPasses) first = last - MaxPasses;
        bool pingPong = wrap == ClipWrap.PingPong;
        for (long pass = first; pass <= last; pass++)
        {
            float lo = pass == first ? MathF.Max(0, from - pass * len) : 0;
            float hi = pass == last ? to - pass * len : len;
            bool startIncluded = pass == first ? includeStart : !pingPong;
            if (pingPong && (pass & 1) == 1)
            {
                // Backward pass: clip time runs from len - lo down to len - hi.
                float a = len - lo, b = len - hi;
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    float t = events[i].Time;
                    if ((t < a || (startIncluded && t == a)) && t >= b) Deliver(clip, events[i], receiverObject);
                }
            }
            else
            {
                for (int i = 0; i < events.Count; i++)
                {
                    float t = events[i].Time;
                    if ((t > lo || (startIncluded && t == lo)) && t <= hi) Deliver(clip, events[i], receiverObject);
                }
            }
        }
    }

    static void Deliver(AnimationClip clip, ClipEvent e, SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var args = new AnimationEventArgs(e.Name, e.Text, e.Number, e.Time, clip);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || !comps[i].IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(args); }
            catch (Exception ex) { Log.Exception(ex, $"Animation event '{e.Name}' of clip '{clip.Name}' on '{obj.Name}' failed"); }
        }
    }
}
