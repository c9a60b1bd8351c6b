using System.Collections;
using System.Globalization;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// A request that must be answered before the game can go on: tried again after each back-off wait when no
/// answer came within the launch's <see cref="LaunchSettings.AnswerTimeout"/> or the request failed (a failure
/// ends its try at once), then the cannot-reach dialog, whose Retry starts the tries over. The first answer of any
/// try counts once, later ones are dropped. A request that can tell a refusal from silence reports it, and the
/// dialog then says so.
/// </summary>
public static class ServerRetry
{
    /// <summary>Seconds waited before the first, second and third new try.</summary>
    public static readonly IReadOnlyList<float> DEFAULT_DELAYS = [1f, 2f, 4f];

    /// <summary>Seconds of real time a try may take before it counts as unanswered, unless the launch says otherwise.</summary>
    public const float DEFAULT_ANSWER_TIMEOUT = 15f;

    /// <summary>
    /// Runs <paramref name="attempt"/>, handing it the callback that reports its answer, on <paramref name="owner"/>'s
    /// routines; <paramref name="onAnswer"/> runs once, at the first answer.
    /// </summary>
    public static void Run(Component owner, string what, Action<Action> attempt, Action? onAnswer)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        Run(owner, what, t => attempt(t.Answer), onAnswer);
    }

    /// <summary>
    /// As above, with the try itself handed to <paramref name="attempt"/>, so that the request can also report a
    /// refusal: then no new try is made, and the dialog says that the server answered but refused, with Retry.
    /// </summary>
    public static void Run(Component owner, string what, Action<ServerTry> attempt, Action? onAnswer)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(attempt);
        owner.StartRoutine(Tries(owner, what, attempt, new ServerTry(onAnswer)));
    }

    /// <summary>
    /// A change on the server (create, release, interact, rename), tried as above under a new action id that every
    /// try and every Retry sends again, so that the server applies it once however many tries reach it. The
    /// returned try is pending until the answer is in.
    /// </summary>
    public static ServerTry RunAction(Component owner, string what, Action<ServerTry> attempt, Action? onAnswer)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(attempt);
        var state = new ServerTry(onAnswer, NewActionId());
        Log.Info(what + ": action " + state.ActionId + " pending");
        owner.StartRoutine(Tries(owner, what, attempt, state));
        return state;
    }

    /// <summary>A new action id: 32 hexadecimal digits, random.</summary>
    public static string NewActionId() => Guid.NewGuid().ToString("N");

    private static IEnumerator Tries(Component owner, string what, Action<ServerTry> attempt, ServerTry state)
    {
        var launch = App.For(owner.Runtime)?.mLaunch ?? GlobalManager.For(owner.Runtime)?.mLaunch ?? LaunchSettings.DEFAULT;
        var delays = launch.RetryDelays;
        for (int i = 0; ; i++)
        {
            state.BeginTry();
            attempt(state);
            var clock = owner.Runtime.Clock;
            long start = clock.GetTimestamp();
            while (!state.IsOver && state.Failure == null && clock.GetElapsedTime(start).TotalSeconds < launch.AnswerTimeout)
            {
                yield return null;
            }

            if (state.Failure is { } failure && !state.IsOver)
            {
                Log.Info(what + ": try " + (i + 1).ToString(CultureInfo.InvariantCulture) + " failed: " + failure);
            }

            if (state.Refusal is { } refusal)
            {
                Log.Error(what + ": the server answered but refused: " + refusal);
                UIUnreachable.Show(() =>
                {
                    state.Reset();
                    owner.StartRoutine(Tries(owner, what, attempt, state));
                }, UIUnreachable.TEXT_REFUSED, null);
                yield break;
            }

            if (state.IsOver)
            {
                yield break;
            }

            if (i >= delays.Count)
            {
                break;
            }

            Log.Info(what + ": no answer, try " + (i + 2).ToString(CultureInfo.InvariantCulture) + " in " +
                delays[i].ToString(CultureInfo.InvariantCulture) + " s");
            yield return new WaitRealSeconds(delays[i]);
        }

        Log.Error(what + ": no answer after " + (delays.Count + 1).ToString(CultureInfo.InvariantCulture) + " tries");
        UIUnreachable.Show(() => owner.StartRoutine(Tries(owner, what, attempt, state)));
    }
}
