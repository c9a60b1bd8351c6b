/*
 * Each clip state carries its own time, weight and fade, and this class turns those into one pose
 * per frame. Binding maps each curve to an index in a shared target list, and the accumulator,
 * weight and base arrays use the same index. A frame runs in two steps that must keep their order:
 * Advance decides which states are sampled and with what weight, then Apply sums their samples per
 * target and writes the averages. Play, CrossFade and the stop methods only change state fields,
 * so transforms move only in Apply. A new state may be started between the two steps if its sample
 * flag is set by hand, as the clip player does for queued clips.
 */
using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Animation;

/// <summary>
/// Plays and blends clip states over the hierarchy below one transform. Curve paths are bound to transforms
/// once (on first use and on <see cref="Rebind"/>); each frame <see cref="Advance"/> moves time and fades and
/// <see cref="Apply"/> writes the blended pose, both without allocating.
/// </summary>
internal sealed class ClipMixer
{
    /// <summary>
    /// Sums of fade weights can land slightly below 1 through float rounding. From this threshold
    /// up the base pose is ignored.
    /// </summary>
    private const float FullWeight = 0.9999f;

    private readonly Transform _root;
    private readonly List<ClipState> _states = [];
    private readonly List<Transform> _targets = [];
    /// <summary>
    /// These arrays run parallel to _targets and grow together in TargetIndex. They can be longer
    /// than the list, so only the first _targets.Count entries have meaning.
    /// </summary>
    private Vector3[] _accPosition = [];
    private Quaternion[] _accRotation = [];
    private Vector3[] _accScale = [];
    private float[] _weightPosition = [];
    private float[] _weightRotation = [];
    private float[] _weightScale = [];
    /// <summary>
    /// Pose that fills in for missing weight. It is captured when a target is bound and again at
    /// each cross-fade.
    /// </summary>
    private Vector3[] _basePosition = [];
    private Quaternion[] _baseRotation = [];
    private Vector3[] _baseScale = [];
    /// <summary>
    /// Frame of the latest timed cross-fade. Advance leaves fades alone in that frame, so a fade
    /// shows its starting weights first.
    /// </summary>
    private long _fadeFrame = -1;

    public ClipMixer(Transform root)
    {
        _root = root;
    }

    public IReadOnlyList<ClipState> States => _states;

    /// <summary>
    /// Binds at once, so the state has its target indices before it can be sampled.
    /// </summary>
    public ClipState Add(AnimationClip clip)
    {
        var state = new ClipState(clip);
        _states.Add(state);
        Bind(state);
        return state;
    }

    /// <summary>True while any state plays.</summary>
    public bool AnyPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
            {
                if (_states[i].IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Binds every curve path again, after the hierarchy below the root changed.</summary>
    public void Rebind()
    {
        // Clearing the list invalidates every stored index, so all states must be bound again.
        // Adding the targets anew also retakes their base pose from the current transforms.
        _targets.Clear();
        foreach (var s in _states)
        {
            Bind(s);
        }
    }

    /// <summary>Plays <paramref name="state"/> alone at full weight from <paramref name="startTime"/>; every other state stops.</summary>
    public void Play(ClipState state, float startTime, long frame)
    {
        foreach (var s in _states)
        {
            if (s != state)
            {
                StopState(s);
            }
        }

        state.Time = startTime;
        // Advance adds no time in this frame, so the clip is first shown exactly at startTime.
        state.StartFrame = frame;
        state.IsPlaying = true;
        state.Weight = 1f;
        state.FadeDuration = 0f;
        // Advance sets this again from IsPlaying. A caller that starts a state after Advance must
        // set it itself to have it in the same frame's pose.
        state.SampleThisFrame = false;
        state.EndedThisFrame = false;
    }

    /// <summary>
    /// Fades <paramref name="state"/> in to full weight over <paramref name="seconds"/> while every other
    /// playing state fades out to nothing and then stops. A state that was not playing starts at time 0
    /// (always when <paramref name="restart"/>). Where the fading states together weigh less than one, the
    /// pose blends from the one the transforms held when the fade began.
    /// </summary>
    public void CrossFade(ClipState state, float seconds, bool restart, long frame)
    {
        if (seconds <= 0f)
        {
            Play(state, restart || !state.IsPlaying ? 0f : state.Time, frame);
            return;
        }

        // Taken before any weight changes. With nothing else playing, a clip at weight 0.25 then
        // shows a quarter of itself and three quarters of this pose.
        SnapshotBase();
        _fadeFrame = frame;
        foreach (var s in _states)
        {
            if (s == state || !s.IsPlaying)
            {
                continue;
            }

            BeginFade(s, 0f, seconds);
        }

        // A state that is already playing keeps its time and weight, so its fade continues from
        // there. The reset to weight 0 must come before BeginFade, which copies the weight as the
        // starting value.
        if (restart || !state.IsPlaying)
        {
            state.Time = 0f;
            state.StartFrame = frame;
            state.Weight = 0f;
            state.IsPlaying = true;
        }

        BeginFade(state, 1f, seconds);
    }

    public void Stop(ClipState state) => StopState(state);

    public void StopAll()
    {
        foreach (var s in _states)
        {
            StopState(s);
        }
    }

    /// <summary>Moves time and fades of the playing states on by <paramref name="deltaSeconds"/> of game time.</summary>
    public void Advance(float deltaSeconds, long frame)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            s.EndedThisFrame = false;
            // Read before time moves, because AdvanceTime may clear IsPlaying. A clip that ends in
            // this frame is thus still sampled at its end pose.
            s.SampleThisFrame = s.IsPlaying;
            if (!s.IsPlaying)
            {
                continue;
            }

            if (s.StartFrame != frame)
            {
                AdvanceTime(s, deltaSeconds);
            }

            // Fades run on game time, not scaled by the clip's speed. Fading from 1 to 0 over 0.5
            // s, 0.125 s elapsed gives k = 0.25 and weight 0.75.
            if (s.FadeDuration > 0f && frame != _fadeFrame)
            {
                s.FadeElapsed += deltaSeconds;
                float k = MathF.Min(1f, s.FadeElapsed / s.FadeDuration);
                s.Weight = s.FadeFrom + ((s.FadeTo - s.FadeFrom) * k);
                if (k >= 1f)
                {
                    s.FadeDuration = 0f;
                    if (s.FadeTo <= 0f)
                    {
                        // Faded out: stops without contributing to this frame's pose.
                        StopState(s);
                    }
                }
            }
        }
    }

    /// <summary>Writes the blended pose of the states sampled this frame to the bound transforms.</summary>
    public void Apply()
    {
        int n = _targets.Count;
        // Accumulate only adds, so last frame's sums must go first. Rotations start from the zero
        // quaternion, not identity, which would bias the sum.
        Array.Clear(_weightPosition, 0, n);
        Array.Clear(_weightRotation, 0, n);
        Array.Clear(_weightScale, 0, n);
        Array.Clear(_accPosition, 0, n);
        Array.Clear(_accRotation, 0, n);
        Array.Clear(_accScale, 0, n);

        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.SampleThisFrame || s.Weight <= 0f)
            {
                continue;
            }

            any = true;
            Accumulate(s);
        }

        if (!any)
        {
            // With nothing sampled the transforms are not written and hold their last pose.
            return;
        }

        for (int t = 0; t < n; t++)
        {
            WriteTarget(t);
        }
    }

    private static void AdvanceTime(ClipState s, float deltaSeconds)
    {
        float before = s.Time;
        float after = before + (deltaSeconds * s.Speed);
        float length = s.Length;
        if (s.Loops)
        {
            s.Time = after;
            if (length > 0f && s.Speed > 0f)
            {
                float cycle = MathF.Floor(after / length);
                if (cycle > MathF.Floor(before / length))
                {
                    s.EndedThisFrame = true;
                    // With length 2, going from 3.9 to 4.1 moves from cycle 1 to 2 and leaves an
                    // overshoot of 0.1. A step across several cycles reports one end, measured
                    // from the last boundary.
                    s.Overshoot = after - (cycle * length);
                }
            }

            return;
        }

        // Time is pinned to the end and the excess kept for a queued clip: length 2 and after =
        // 2.05 give 0.05. Speed 0 reaches neither end branch, so the clip keeps playing in place.
        if (after >= length && s.Speed > 0f)
        {
            s.Overshoot = after - length;
            s.Time = length;
            s.EndedThisFrame = true;
            s.IsPlaying = false;
        }
        else if (after <= 0f && s.Speed < 0f)
        {
            s.Overshoot = -after;
            s.Time = 0f;
            s.EndedThisFrame = true;
            s.IsPlaying = false;
        }
        else
        {
            s.Time = after;
        }
    }

    private static float LocalTime(ClipState s)
    {
        float length = s.Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (s.Loops)
        {
            // The remainder keeps the sign of the time, so with length 2 a time of -0.5 gives -0.5
            // and is shifted to 1.5.
            float t = s.Time % length;
            return t < 0f ? t + length : t;
        }

        return Math.Clamp(s.Time, 0f, length);
    }

    /// <summary>
    /// Starting from the current weight avoids a jump when a running fade is replaced. The duration
    /// must be positive, since Advance reads 0 as no fade.
    /// </summary>
    private static void BeginFade(ClipState s, float to, float seconds)
    {
        s.FadeFrom = s.Weight;
        s.FadeTo = to;
        s.FadeElapsed = 0f;
        s.FadeDuration = seconds;
    }

    /// <summary>
    /// Time is left as it was. Clearing the sample flag also removes the state from a pose not yet
    /// applied this frame.
    /// </summary>
    private static void StopState(ClipState s)
    {
        s.IsPlaying = false;
        s.Weight = 0f;
        s.FadeDuration = 0f;
        s.SampleThisFrame = false;
    }

    /// <summary>
    /// Weights are summed per channel because clips may drive different ones. If only a clip at
    /// weight 0.25 has a scale curve, that target's scale weight is 0.25 even when all playing
    /// states sum to 1.
    /// </summary>
    private void Accumulate(ClipState s)
    {
        float w = s.Weight;
        float time = LocalTime(s);
        var curves = s.Clip.Curves;
        var targets = s.Targets!;
        for (int c = 0; c < curves.Count; c++)
        {
            int t = targets[c];
            if (t < 0)
            {
                continue;
            }

            var curve = curves[c];
            if (curve.Translation != null)
            {
                _accPosition[t] += curve.Translation.Sample(time) * w;
                _weightPosition[t] += w;
            }

            if (curve.Rotation != null)
            {
                var q = curve.Rotation.Sample(time);
                var acc = _accRotation[t];

                // Keep every contribution on the same hemisphere so that the weighted sum does not cancel.
                if (_weightRotation[t] > 0f && Quaternion.Dot(acc, q) < 0f)
                {
                    q = Quaternion.Negate(q);
                }

                _accRotation[t] = acc + (q * w);
                _weightRotation[t] += w;
            }

            if (curve.Scale != null)
            {
                _accScale[t] += curve.Scale.Sample(time) * w;
                _weightScale[t] += w;
            }
        }
    }

    private void WriteTarget(int t)
    {
        var transform = _targets[t];
        float wp = _weightPosition[t];
        float wr = _weightRotation[t];
        float ws = _weightScale[t];
        if (wp <= 0f && wr <= 0f && ws <= 0f)
        {
            return;
        }

        // Channels without weight are written back with their current value.
        var position = transform.LocalPosition;
        var rotation = transform.LocalRotation;
        if (wp > 0f)
        {
            // Dividing by the weight gives the average: x = 2 and x = 6 at weight 0.25 each sum to
            // 2, and 2 / 0.5 = 4. The result is then blended halfway from the base.
            var p = _accPosition[t] / wp;
            position = wp >= FullWeight ? p : Vector3.Lerp(_basePosition[t], p, wp);
        }

        if (wr > 0f)
        {
            // Normalizing removes the weight factor from the sum, so no division is needed here.
            var q = Quaternion.Normalize(_accRotation[t]);
            rotation = wr >= FullWeight ? q : Quaternion.Slerp(_baseRotation[t], q, wr);
        }

        transform.SetLocalPositionAndRotation(position, rotation);
        if (ws > 0f)
        {
            var sc = _accScale[t] / ws;
            transform.LocalScale = ws >= FullWeight ? sc : Vector3.Lerp(_baseScale[t], sc, ws);
        }
    }

    private void SnapshotBase()
    {
        for (int t = 0; t < _targets.Count; t++)
        {
            var tr = _targets[t];
            _basePosition[t] = tr.LocalPosition;
            _baseRotation[t] = tr.LocalRotation;
            _baseScale[t] = tr.LocalScale;
        }
    }

    /// <summary>
    /// An empty path means the root itself. A path that is not found gets -1, which Accumulate
    /// skips, so the clip's other curves still play.
    /// </summary>
    private void Bind(ClipState state)
    {
        var curves = state.Clip.Curves;
        var targets = new int[curves.Count];
        for (int c = 0; c < curves.Count; c++)
        {
            var path = curves[c].Path;
            var tr = path.Length == 0 ? _root : _root.Find(path);
            targets[c] = tr == null ? -1 : TargetIndex(tr);
        }

        state.Targets = targets;
    }

    /// <summary>
    /// Curves and clips that reach the same transform share one index, which is what lets their
    /// samples blend. The linear search runs only while binding.
    /// </summary>
    private int TargetIndex(Transform transform)
    {
        int index = _targets.IndexOf(transform);
        if (index >= 0)
        {
            return index;
        }

        _targets.Add(transform);
        int n = _targets.Count;
        if (_accPosition.Length < n)
        {
            // Capacity goes 0, 8, 16 and so on. Targets arrive one at a time, so doubling always
            // makes enough room, and resizing keeps the base poses already captured.
            int size = Math.Max(8, _accPosition.Length * 2);
            Array.Resize(ref _accPosition, size);
            Array.Resize(ref _accRotation, size);
            Array.Resize(ref _accScale, size);
            Array.Resize(ref _weightPosition, size);
            Array.Resize(ref _weightRotation, size);
            Array.Resize(ref _weightScale, size);
            Array.Resize(ref _basePosition, size);
            Array.Resize(ref _baseRotation, size);
            Array.Resize(ref _baseScale, size);
        }

        _basePosition[n - 1] = transform.LocalPosition;
        _baseRotation[n - 1] = transform.LocalRotation;
        _baseScale[n - 1] = transform.LocalScale;
        return n - 1;
    }
}
