using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Effects;

/// <summary>
/// A state machine written as template data: keyframed clips over the hierarchy below this object, states that
/// play them, boolean parameters and the transitions on them. A machine's states, parameters and clips are not
/// template-bound themselves, so this recipe travels in the template instead and, when its object is created,
/// gives the object an <see cref="AnimationStateMachine"/> (the one already there, or a new one) holding all of
/// it. Objects built in code can call <see cref="Apply"/> directly.
/// <para>
/// The arrays are parallel tables: clip i is <see cref="Clips"/>[i] lasting <see cref="ClipLengths"/>[i];
/// track t belongs to clip <see cref="TrackClips"/>[t], animates <see cref="TrackPaths"/>[t] (a child path,
/// "" for this object) on channel <see cref="TrackKinds"/>[t] and owns the next <see cref="TrackKeyCounts"/>[t]
/// entries of <see cref="KeyTimes"/> and <see cref="KeyValues"/>.
/// </para>
/// </summary>
[TemplateComponent("MachineRecipe")]
public sealed class MachineRecipe : Component
{
    public string[] Clips { get; set; } = [];

    /// <summary>Length of each clip in seconds.</summary>
    public float[] ClipLengths { get; set; } = [];

    public int[] TrackClips { get; set; } = [];

    public string[] TrackPaths { get; set; } = [];

    public KeyTrackKind[] TrackKinds { get; set; } = [];

    public int[] TrackKeyCounts { get; set; } = [];

    /// <summary>Key times in seconds, track after track.</summary>
    public float[] KeyTimes { get; set; } = [];

    /// <summary>Key values (positions, Euler degrees or scales), track after track.</summary>
    public Vector3[] KeyValues { get; set; } = [];

    public string[] States { get; set; } = [];

    /// <summary>The clip each state plays.</summary>
    public string[] StateClips { get; set; } = [];

    public bool[] StateLoops { get; set; } = [];

    /// <summary>Names of the boolean parameters; all start false.</summary>
    public string[] Parameters { get; set; } = [];

    /// <summary>The state entered first; empty for the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Source state of each transition; empty for any state.</summary>
    public string[] TransitionFrom { get; set; } = [];

    public string[] TransitionTo { get; set; } = [];

    /// <summary>The parameter each transition tests.</summary>
    public string[] TransitionParameters { get; set; } = [];

    /// <summary>The value the parameter must have for the transition to be taken.</summary>
    public bool[] TransitionValues { get; set; } = [];

    /// <summary>Cross-fade of each transition in seconds.</summary>
    public float[] TransitionBlends { get; set; } = [];

    /// <summary>Adds a clip; returns its index for <see cref="AddTrack"/>.</summary>
    public int AddClip(string name, float seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Clips = [.. Clips, name];
        ClipLengths = [.. ClipLengths, seconds];
        return Clips.Length - 1;
    }

    /// <summary>Adds a keyframed channel to clip <paramref name="clip"/>.</summary>
    public void AddTrack(int clip, string path, KeyTrackKind kind, float[] times, Vector3[] values)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if ((uint)clip >= (uint)Clips.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(clip), clip, "No clip with that index.");
        }

        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException("A track needs as many values as key times, and at least one.", nameof(values));
        }

        TrackClips = [.. TrackClips, clip];
        TrackPaths = [.. TrackPaths, path];
        TrackKinds = [.. TrackKinds, kind];
        TrackKeyCounts = [.. TrackKeyCounts, times.Length];
        KeyTimes = [.. KeyTimes, .. times];
        KeyValues = [.. KeyValues, .. values];
    }

    public void AddState(string name, string clip, bool loop = false)
    {
        States = [.. States, name];
        StateClips = [.. StateClips, clip];
        StateLoops = [.. StateLoops, loop];
    }

    public void AddBool(string name) => Parameters = [.. Parameters, name];

    /// <summary>A move to <paramref name="to"/> from <paramref name="from"/> (null: any state) while <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public void AddTransition(string? from, string to, string parameter, bool value = true, float blendSeconds = 0f)
    {
        TransitionFrom = [.. TransitionFrom, from ?? ""];
        TransitionTo = [.. TransitionTo, to];
        TransitionParameters = [.. TransitionParameters, parameter];
        TransitionValues = [.. TransitionValues, value];
        TransitionBlends = [.. TransitionBlends, blendSeconds];
    }

    /// <summary>
    /// Adds a recipe with the same tables to <paramref name="target"/>, which then gets its machine as this one
    /// would (for objects made in code from a recipe kept in a template, such as a scene's main camera).
    /// </summary>
    public MachineRecipe CopyTo(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var copy = new MachineRecipe
        {
            Clips = [.. Clips], ClipLengths = [.. ClipLengths], TrackClips = [.. TrackClips], TrackPaths = [.. TrackPaths],
            TrackKinds = [.. TrackKinds], TrackKeyCounts = [.. TrackKeyCounts], KeyTimes = [.. KeyTimes], KeyValues = [.. KeyValues],
            States = [.. States], StateClips = [.. StateClips], StateLoops = [.. StateLoops], Parameters = [.. Parameters],
            DefaultState = DefaultState, TransitionFrom = [.. TransitionFrom], TransitionTo = [.. TransitionTo],
            TransitionParameters = [.. TransitionParameters], TransitionValues = [.. TransitionValues], TransitionBlends = [.. TransitionBlends],
        };
        return target.AddComponent(copy);
    }

    /// <summary>The clips of the recipe, built from its tables.</summary>
    /// <exception cref="InvalidDataException">The tables do not fit together.</exception>
    public IReadOnlyList<AnimationClip> BuildClips()
    {
        int tracks = TrackClips.Length;
        if (ClipLengths.Length != Clips.Length || TrackPaths.Length != tracks || TrackKinds.Length != tracks ||
            TrackKeyCounts.Length != tracks || KeyTimes.Length != KeyValues.Length || TrackKeyCounts.Sum() != KeyTimes.Length)
        {
            throw new InvalidDataException($"'{SceneObject.Name}': the machine recipe's tables have different lengths.");
        }

        var perClip = new Dictionary<string, (Vector3Track? T, RotationTrack? R, Vector3Track? S)>[Clips.Length];
        var order = new List<string>[Clips.Length];
        for (int c = 0; c < Clips.Length; c++)
        {
            perClip[c] = new Dictionary<string, (Vector3Track?, RotationTrack?, Vector3Track?)>(StringComparer.Ordinal);
            order[c] = [];
        }

        int at = 0;
        for (int t = 0; t < tracks; t++)
        {
            int clip = TrackClips[t];
            int count = TrackKeyCounts[t];
            if ((uint)clip >= (uint)Clips.Length || count <= 0)
            {
                throw new InvalidDataException($"'{SceneObject.Name}': track {t} names no clip or has no keys.");
            }

            var times = KeyTimes[at..(at + count)];
            var values = KeyValues[at..(at + count)];
            at += count;
            var path = TrackPaths[t];
            if (!perClip[clip].TryGetValue(path, out var channels))
            {
                order[clip].Add(path);
            }

            switch (TrackKinds[t])
            {
                case KeyTrackKind.Position:
                    channels.T = new Vector3Track(times, values);
                    break;
                case KeyTrackKind.Rotation:
                    channels.R = new RotationTrack(times, [.. values.Select(v => MathUtil.FromEuler(v.X, v.Y, v.Z))]);
                    break;
                default:
                    channels.S = new Vector3Track(times, values);
                    break;
            }

            perClip[clip][path] = channels;
        }

        var clips = new AnimationClip[Clips.Length];
        for (int c = 0; c < Clips.Length; c++)
        {
            var curves = order[c].Select(p => new NodeCurve(p, perClip[c][p].T, perClip[c][p].R, perClip[c][p].S));
            clips[c] = new AnimationClip(Clips[c], curves, ClipLengths[c]);
        }

        return clips;
    }

    /// <summary>Fills <paramref name="machine"/> with the recipe's clips, states, parameters and transitions.</summary>
    public void Apply(AnimationStateMachine machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        if (StateClips.Length != States.Length || StateLoops.Length != States.Length || TransitionTo.Length != TransitionFrom.Length ||
            TransitionParameters.Length != TransitionFrom.Length || TransitionValues.Length != TransitionFrom.Length ||
            TransitionBlends.Length != TransitionFrom.Length)
        {
            throw new InvalidDataException($"'{SceneObject.Name}': the machine recipe's state or transition tables have different lengths.");
        }

        foreach (var clip in BuildClips())
        {
            machine.AddClip(clip);
        }

        for (int i = 0; i < States.Length; i++)
        {
            machine.AddState(new MachineState(States[i], StateClips[i], StateLoops[i]));
        }

        foreach (var name in Parameters)
        {
            if (!machine.HasParameter(name))
            {
                machine.AddBool(name);
            }
        }

        for (int i = 0; i < TransitionTo.Length; i++)
        {
            var from = TransitionFrom[i].Length == 0 ? null : TransitionFrom[i];
            machine.AddTransition(new StateTransition(from, TransitionTo[i], [new TransitionCondition(TransitionParameters[i], TransitionValues[i])], blendSeconds: TransitionBlends[i]));
        }

        machine.DefaultState = DefaultState;
    }

    protected internal override void OnCreate()
    {
        var machine = GetComponent<AnimationStateMachine>() ?? AddComponent<AnimationStateMachine>();
        Apply(machine);
        if (machine.IsActiveAndEnabled && machine.CurrentStateName.Length == 0 && States.Length > 0)
        {
            // The machine went live before it had states; enter the default state now.
            machine.Play(DefaultState.Length > 0 ? DefaultState : States[0]);
        }
    }
}
