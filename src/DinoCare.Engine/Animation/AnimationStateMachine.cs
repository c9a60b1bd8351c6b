using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Animation;

/// <summary>
/// Drives the hierarchy below its object through named states, each playing one of the machine's clips, with
/// boolean parameters and transitions conditioned on them. There is a single layer, 0.
/// <para>
/// When it becomes active and enabled with no current state, the machine enters its default state (the one
/// named by <see cref="DefaultState"/>, else the first added). In the late pass of every frame it advances
/// the current state (a state entered in a frame is at time 0 in that frame), takes at most one transition
/// whose conditions hold, and writes the pose. <see cref="Play"/> enters a state at once from its start,
/// whatever the transitions say. Parameters keep their values while the machine is disabled.
/// </para>
/// <para>
/// The machine is template-bound: its clips (as clip assets, like a clip player's), states, parameters with
/// their starting values, transitions and default state travel with a copy and in a template file. The
/// current state, its time and parameter values set at run time do not: every copy starts as a new machine.
/// </para>
/// </summary>
[Content.TemplateComponent("AnimationStateMachine")]
public sealed class AnimationStateMachine : Component
{
    /// <summary>The only layer this machine has.</summary>
    public const int BaseLayer = 0;

    // The definition travels in templates; a copy or a template read back starts from it as a new machine does.
    [Content.TemplateField]
    private List<AnimationClip> _clips = [];

    [Content.TemplateField]
    private List<MachineState> _states = [];

    [Content.TemplateField]
    private List<StateTransition> _transitions = [];

    [Content.TemplateField]
    private List<MachineParameter> _parameters = [];

    [Content.TemplateField]
    private string _defaultState = "";

    [NotCopied]
    private ClipMixer? _mixer;

    [NotCopied]
    private ClipState?[] _stateClips = [];

    [NotCopied]
    private bool[] _values = [];

    [NotCopied]
    private int[] _transitionFrom = [];

    [NotCopied]
    private int[] _transitionTo = [];

    [NotCopied]
    private int[][] _conditionParameters = [];

    [NotCopied]
    private bool _resolved;

    [NotCopied]
    private int _current = -1;

    /// <summary>The clips the states can play, in the order added.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips ??= [];

    public IReadOnlyList<MachineState> States => _states ??= [];

    public IReadOnlyList<StateTransition> Transitions => _transitions ??= [];

    /// <summary>The boolean parameters with their starting values, in the order added.</summary>
    public IReadOnlyList<MachineParameter> Parameters => _parameters ??= [];

    /// <summary>Names of the boolean parameters, in the order added.</summary>
    public IReadOnlyList<string> ParameterNames => [.. Parameters.Select(p => p.Name)];

    /// <summary>The state entered first; empty means the first state added.</summary>
    public string DefaultState
    {
        get => _defaultState ??= "";
        set => _defaultState = value ?? "";
    }

    /// <summary>Name of the current state, or empty before the first state is entered.</summary>
    public string CurrentStateName => _current >= 0 ? _states[_current].Name : "";

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        (_clips ??= []).Add(clip);
        _resolved = false;
    }

    /// <exception cref="ArgumentException">A state of the same name exists.</exception>
    public void AddState(MachineState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (IndexOfState(state.Name) >= 0)
        {
            throw new ArgumentException($"State '{state.Name}' already exists.", nameof(state));
        }

        (_states ??= []).Add(state);
        _resolved = false;
    }

    public void AddTransition(StateTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        (_transitions ??= []).Add(transition);
        _resolved = false;
    }

    /// <summary>Declares a boolean parameter with its starting value.</summary>
    /// <exception cref="ArgumentException">A parameter of the same name exists.</exception>
    public void AddBool(string name, bool initialValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (HasParameter(name))
        {
            throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        }

        (_parameters ??= []).Add(new MachineParameter(name, initialValue));
        _resolved = false;
    }

    public bool HasParameter(string name) => IndexOfParameter(name) >= 0;

    /// <summary>Sets a boolean parameter; an undeclared name logs a warning and changes nothing.</summary>
    public void SetBool(string name, bool value)
    {
        int i = IndexOfParameter(name);
        if (i < 0)
        {
            EngineLog.Warning($"'{SceneObject.Name}' has no state-machine parameter '{name}'.");
            return;
        }

        Values[i] = value;
    }

    /// <summary>The value of a boolean parameter; false for an undeclared name.</summary>
    public bool GetBool(string name)
    {
        int i = IndexOfParameter(name);
        return i >= 0 && Values[i];
    }

    /// <summary>Enters the state at once from its start (no blend), whatever the transitions say.</summary>
    /// <returns>False (and nothing changes) when there is no state of that name.</returns>
    public bool Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Enters the state from its start, cross-fading from the current pose over <paramref name="seconds"/>.</summary>
    /// <returns>False (and nothing changes) when there is no state of that name.</returns>
    public bool CrossFade(string stateName, float seconds)
    {
        Resolve();
        int index = IndexOfState(stateName);
        if (index < 0)
        {
            EngineLog.Warning($"'{SceneObject.Name}' has no state '{stateName}'.");
            return false;
        }

        Enter(index, seconds);
        return true;
    }

    /// <summary>The current state of <paramref name="layer"/> (only layer 0 exists).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer other than 0.</exception>
    public StateInfo GetCurrentStateInfo(int layer)
    {
        if (layer != BaseLayer)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "The state machine has only layer 0.");
        }

        if (_current < 0)
        {
            return new StateInfo("", 0f, 0f, false);
        }

        var state = _states[_current];
        var clip = _stateClips[_current];
        float speed = MathF.Abs(state.Speed);
        float length = clip == null ? 0f : speed > 0f ? clip.Length / speed : float.PositiveInfinity;
        float normalized = clip == null ? 1f : clip.Length > 0f ? MathF.Abs(clip.Time) / clip.Length : 1f;
        return new StateInfo(state.Name, length, normalized, state.Loop);
    }

    /// <summary>
    /// Adds to <paramref name="target"/> a new machine with this one's clips, states, parameters (at their
    /// starting values), transitions and default state, as a copy of a template would have it; the current
    /// state, its time and parameter values set since are not carried over. For objects made in code that take
    /// their machine from a template, such as a scene's main camera.
    /// </summary>
    public AnimationStateMachine CopyTo(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tidy();
        var copy = new AnimationStateMachine
        {
            _clips = [.. _clips],
            _states = [.. _states],
            _transitions = [.. _transitions],
            _parameters = [.. _parameters],
            _defaultState = _defaultState,
        };
        copy.SetEnabledRaw(Enabled);
        return target.AddComponent(copy);
    }

    protected internal override void OnEnable() => EnterDefault();

    protected internal override void OnLateUpdate()
    {
        if (_current < 0)
        {
            // A machine that went live before it had states enters its default state once it has one.
            if (EnterDefault())
            {
                if (_stateClips[_current] is { } entered)
                {
                    entered.SampleThisFrame = true;
                }

                Mixer.Apply();
            }

            return;
        }

        var mixer = Mixer;
        long frame = Time.FrameCount;
        mixer.Advance(Time.DeltaTime, frame);
        int next = FindTransition(out float blend);
        if (next >= 0)
        {
            Enter(next, blend);
            var entered = _stateClips[next];
            if (entered != null && blend <= 0f)
            {
                entered.SampleThisFrame = true;
            }
        }

        mixer.Apply();
    }

    private ClipMixer Mixer => _mixer ??= new ClipMixer(Transform);

    private bool[] Values
    {
        get
        {
            var parameters = Parameters;
            if (_values.Length != parameters.Count)
            {
                int old = _values.Length;
                Array.Resize(ref _values, parameters.Count);
                for (int i = old; i < _values.Length; i++)
                {
                    _values[i] = parameters[i].InitialValue;
                }
            }

            return _values;
        }
    }

    private bool EnterDefault()
    {
        Tidy();
        if (_current >= 0 || _states.Count == 0)
        {
            return false;
        }

        Resolve();
        int index = _defaultState.Length > 0 ? IndexOfState(_defaultState) : 0;
        Enter(index < 0 ? 0 : index, 0f);
        return true;
    }

    private long FrameNow => SceneObject.Runtime?.Time.FrameCount ?? 0;

    private void Enter(int index, float blendSeconds)
    {
        _current = index;
        var state = _states[index];
        var clip = _stateClips[index];
        if (clip == null)
        {
            Mixer.StopAll();
            return;
        }

        clip.WrapMode = state.Loop ? WrapMode.Loop : WrapMode.Once;
        clip.Speed = state.Speed;
        Mixer.CrossFade(clip, blendSeconds, restart: true, FrameNow);
        if (state.Speed < 0f)
        {
            clip.Time = clip.Length;
        }
    }

    private int FindTransition(out float blend)
    {
        blend = 0f;
        var values = Values;
        var info = GetCurrentStateInfo(BaseLayer);
        for (int t = 0; t < _transitions.Count; t++)
        {
            int from = _transitionFrom[t];
            int to = _transitionTo[t];
            if (to < 0 || to == _current || (from != -1 && from != _current) || from == -2)
            {
                continue;
            }

            var transition = _transitions[t];
            if (transition.ExitTime is float exit && info.NormalizedTime < exit)
            {
                continue;
            }

            var parameters = _conditionParameters[t];
            bool holds = true;
            for (int c = 0; c < parameters.Length; c++)
            {
                int p = parameters[c];
                if (p < 0 || values[p] != transition.Conditions[c].Value)
                {
                    holds = false;
                    break;
                }
            }

            if (holds)
            {
                blend = transition.BlendSeconds;
                return to;
            }
        }

        return -1;
    }

    // Binds names to indices once (again after anything is added).
    private void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        Tidy();
        var mixer = Mixer;
        var byName = new Dictionary<string, ClipState>(StringComparer.Ordinal);
        foreach (var s in mixer.States)
        {
            byName[s.Name] = s;
        }

        foreach (var clip in _clips)
        {
            if (!byName.ContainsKey(clip.Name))
            {
                byName[clip.Name] = mixer.Add(clip);
            }
        }

        _stateClips = new ClipState?[_states.Count];
        for (int i = 0; i < _states.Count; i++)
        {
            if (!byName.TryGetValue(_states[i].ClipName, out _stateClips[i]))
            {
                EngineLog.Warning($"'{SceneObject.Name}': state '{_states[i].Name}' names no clip '{_states[i].ClipName}'.");
            }
        }

        _transitionFrom = new int[_transitions.Count];
        _transitionTo = new int[_transitions.Count];
        _conditionParameters = new int[_transitions.Count][];
        for (int t = 0; t < _transitions.Count; t++)
        {
            var tr = _transitions[t];

            // -1: from any state; -2: from a state that does not exist (never taken).
            _transitionFrom[t] = tr.From == null ? -1 : IndexOfState(tr.From) is int f and >= 0 ? f : -2;
            _transitionTo[t] = IndexOfState(tr.To);
            var parameters = new int[tr.Conditions.Count];
            for (int c = 0; c < parameters.Length; c++)
            {
                parameters[c] = IndexOfParameter(tr.Conditions[c].Parameter);
            }

            _conditionParameters[t] = parameters;
        }

        _ = Values;
        _resolved = true;
    }

    // A template read from a file may hold null for a list or an entry; either counts as nothing.
    private void Tidy()
    {
        _clips ??= [];
        _states ??= [];
        _transitions ??= [];
        _parameters ??= [];
        _defaultState ??= "";
        _clips.RemoveAll(c => c == null);
        _states.RemoveAll(s => s == null);
        _transitions.RemoveAll(t => t == null);
        _parameters.RemoveAll(p => p.Name == null);
    }

    private int IndexOfParameter(string name)
    {
        var parameters = Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
