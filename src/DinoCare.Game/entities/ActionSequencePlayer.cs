using DinoCare.Engine.Animation;

namespace DinoCare.Game;

/// <summary>
/// The action sequence a dinosaur plays, the park's and the nursery's alike: its steps (step 0 is the one playing),
/// the step started last, and when a step that plays once has run its length. A looped step never ends on its own.
/// Due times are game seconds checked each frame by the dinosaur, so that playing allocates nothing.
/// </summary>
public sealed class ActionSequencePlayer
{
    /// <summary>A due time this close counts as reached, in seconds.</summary>
    public const double TIME_TOLERANCE_SECONDS = 1e-6;

    /// <summary>The steps; step 0 is the one playing.</summary>
    public List<DinoActionItem> Steps { get; } = [];

    /// <summary>The step started last; kept when the sequence is reset.</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>When the playing step ends, in game seconds; NaN when none is due.</summary>
    public double StepDue { get; private set; } = double.NaN;

    /// <summary>True when <paramref name="due"/> is set (not NaN) and <paramref name="now"/> has reached it.</summary>
    public static bool Due(double due, double now) => !double.IsNaN(due) && now >= due - TIME_TOLERANCE_SECONDS;

    /// <summary>The playing step has run its length by <paramref name="now"/>.</summary>
    public bool IsStepOver(double now) => Due(StepDue, now);

    /// <summary>Makes the steps those of <paramref name="sequence"/> (none: no steps); nothing starts.</summary>
    public void Load(List<DinoActionItem>? sequence)
    {
        Steps.Clear();
        if (sequence == null)
        {
            return;
        }

        for (int i = 0; i < sequence.Count; i++)
        {
            Steps.Add(sequence[i]);
        }
    }

    /// <summary>Abandons the sequence: no steps, the clip stopped, the step's end cancelled.</summary>
    public void Reset(ClipPlayer? anim)
    {
        Steps.Clear();
        anim?.Stop();
        StepDue = double.NaN;
    }

    /// <summary>
    /// Starts step 0: its clip (cross-faded in over <paramref name="fadeSeconds"/>, or at once for 0) with its wrap
    /// mode, and, when it plays once, its end its length after <paramref name="now"/>. The step's name, for its sound;
    /// none when there are no steps.
    /// </summary>
    public string? Start(ClipPlayer? anim, float fadeSeconds, double now)
    {
        if (Steps.Count == 0)
        {
            return null;
        }

        var item = Steps[0];
        CurrentName = item.name;
        if (anim != null)
        {
            if (fadeSeconds > 0f)
            {
                anim.CrossFade(item.name, fadeSeconds);
            }
            else
            {
                anim.Play(item.name);
            }

            anim.WrapMode = item.mode;
        }

        if (item.mode != WrapMode.Loop)
        {
            StepDue = now + item.size;
        }

        return item.name;
    }

    /// <summary>
    /// The playing step is over: its end cancelled, the clip stopped, the step dropped. True when a next step is left
    /// to start; false when the last step has ended or there was none (<paramref name="hadSteps"/> tells which).
    /// </summary>
    public bool Complete(ClipPlayer? anim, out bool hadSteps)
    {
        StepDue = double.NaN;
        anim?.Stop();
        hadSteps = Steps.Count > 0;
        if (!hadSteps)
        {
            return false;
        }

        Steps.RemoveAt(0);
        return Steps.Count > 0;
    }
}
