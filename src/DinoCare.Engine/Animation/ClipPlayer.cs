using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Animation;

/// <summary>
/// Plays named clips over the hierarchy below its object. Clips are kept in the order they were added and
/// addressed by name; each has a <see cref="ClipState"/> with its time, speed, length and wrap mode.
/// <para>
/// Timing: a clip started (by <see cref="Play"/>, <see cref="CrossFade"/> or the queue) is at its start time
/// in the frame it starts; each later frame adds the frame's game time × its speed. The pose is sampled in
/// the late pass of every frame, after per-frame updates, routines, delayed calls and tweens. A clip that
/// plays once stops at its end pose, which stays, and then reports not playing; a loop wraps.
/// </para>
/// </summary>
[Content.TemplateComponent("ClipPlayer")]
public sealed class ClipPlayer : Component
{
    // The clips, the wrap mode and the clip to start with travel in templates.
    [Content.TemplateField]
    private List<AnimationClip> _clips = [];

    [Content.TemplateField]
    private WrapMode _wrapMode = WrapMode.Default;

    [Content.TemplateField]
    private string _playOnStart = "";

    [NotCopied]
    private readonly Queue<ClipState> _queue = new();

    [NotCopied]
    private ClipMixer? _mixer;

    [NotCopied]
    private ClipState? _current;

    /// <summary>The clips in the order they were added.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The number of clips.</summary>
    public int ClipCount => _clips.Count;

    /// <summary>
    /// The wrap mode set last (Default until set). Setting it sets the wrap mode of every clip state, the
    /// playing one included, so a clip that was started looping can be made to end, and the other way round.
    /// </summary>
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            var states = Mixer.States;
            for (int i = 0; i < states.Count; i++)
            {
                var s = states[i];
                s.WrapMode = value == WrapMode.Default ? s.Clip.WrapMode : value;
            }
        }
    }

    /// <summary>Name of a clip started when the component starts; empty for none.</summary>
    public string PlayOnStart
    {
        get => _playOnStart;
        set => _playOnStart = value ?? "";
    }

    /// <summary>True while any clip plays (including one fading out).</summary>
    public bool IsPlaying => Mixer.AnyPlaying;

    /// <summary>The clip started last by play, cross-fade or the queue, or null.</summary>
    public ClipState? Current => _current;

    /// <summary>Number of clips waiting behind the current one.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>The state of the clip named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">The player holds no clip of that name.</exception>
    public ClipState this[string name] => GetState(name) ??
        throw new KeyNotFoundException($"'{SceneObject.Name}' has no clip named '{name}'.");

    /// <summary>Adds a clip at the end of the list.</summary>
    /// <exception cref="ArgumentException">A clip of the same name is already held.</exception>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (HasClip(clip.Name))
        {
            throw new ArgumentException($"'{SceneObject.Name}' already has a clip named '{clip.Name}'.", nameof(clip));
        }

        _clips.Add(clip);
        if (_mixer != null)
        {
            var state = _mixer.Add(clip);
            if (_wrapMode != WrapMode.Default)
            {
                state.WrapMode = _wrapMode;
            }
        }
    }

    /// <summary>True when a clip of this name is held.</summary>
    public bool HasClip(string name)
    {
        foreach (var c in _clips)
        {
            if (c.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public ClipState? GetState(string name)
    {
        var states = Mixer.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }

        return null;
    }

    /// <summary>True while the clip named <paramref name="name"/> plays.</summary>
    public bool IsPlayingClip(string name) => GetState(name)?.IsPlaying ?? false;

    /// <summary>
    /// Plays the clip alone at full weight and stops every other clip; the queue is emptied. A clip that is
    /// already playing at full weight goes on from its time; otherwise it starts from the beginning.
    /// </summary>
    /// <returns>False (and nothing changes) when there is no clip of that name.</returns>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            return false;
        }

        _queue.Clear();
        bool keep = state.IsPlaying && state.Weight >= 1f && state.FadeDuration <= 0f;
        Mixer.Play(state, keep ? state.Time : 0f, FrameNow);
        _current = state;
        return true;
    }

    /// <summary>
    /// Fades the clip in over <paramref name="seconds"/> while every other clip fades out and stops; the
    /// queue is emptied. A clip that is not playing starts from the beginning; one that is goes on from its
    /// time. Zero seconds is the same as <see cref="Play"/>.
    /// </summary>
    /// <returns>False (and nothing changes) when there is no clip of that name.</returns>
    public bool CrossFade(string name, float seconds)
    {
        var state = Find(name);
        if (state == null)
        {
            return false;
        }

        _queue.Clear();
        Mixer.CrossFade(state, seconds, restart: false, FrameNow);
        _current = state;
        return true;
    }

    /// <summary>
    /// Plays the clip after the current one ends: at its end for a clip played once, at the end of its
    /// current cycle for a loop; the time past that end carries over into the queued clip. With nothing
    /// playing the clip starts at once. Several clips queue in order.
    /// </summary>
    /// <returns>False (and nothing changes) when there is no clip of that name.</returns>
    public bool PlayQueued(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            return false;
        }

        if (!IsPlaying)
        {
            _queue.Clear();
            Mixer.Play(state, 0f, FrameNow);
            _current = state;
            return true;
        }

        _queue.Enqueue(state);
        return true;
    }

    /// <summary>Stops every clip and empties the queue; the pose stays where it is.</summary>
    public void Stop()
    {
        _queue.Clear();
        Mixer.StopAll();
    }

    /// <summary>Stops the clip named <paramref name="name"/>; the pose stays where it is.</summary>
    public void Stop(string name)
    {
        var state = GetState(name);
        if (state != null)
        {
            Mixer.Stop(state);
        }
    }

    /// <summary>Binds the clips' node paths again; call after renaming or moving objects below this one.</summary>
    public void Rebind() => Mixer.Rebind();

    protected internal override void OnStart()
    {
        if (_playOnStart.Length > 0 && !IsPlaying)
        {
            Play(_playOnStart);
        }
    }

    protected internal override void OnLateUpdate() => Step(Time.DeltaTime, Time.FrameCount);

    private ClipMixer Mixer
    {
        get
        {
            if (_mixer == null)
            {
                _mixer = new ClipMixer(Transform);
                foreach (var clip in _clips)
                {
                    var state = _mixer.Add(clip);
                    if (_wrapMode != WrapMode.Default)
                    {
                        state.WrapMode = _wrapMode;
                    }
                }
            }

            return _mixer;
        }
    }

    private long FrameNow => SceneObject.Runtime?.Time.FrameCount ?? 0;

    private void Step(float deltaSeconds, long frame)
    {
        var mixer = Mixer;
        mixer.Advance(deltaSeconds, frame);
        var current = _current;
        if (current != null && current.EndedThisFrame && _queue.Count > 0)
        {
            var next = _queue.Dequeue();
            mixer.Play(next, current.Overshoot, frame);
            next.SampleThisFrame = true;
            _current = next;
        }

        mixer.Apply();
    }

    private ClipState? Find(string name)
    {
        var state = GetState(name);
        if (state == null)
        {
            EngineLog.Warning($"'{SceneObject.Name}' has no clip named '{name}'.");
        }

        return state;
    }
}
