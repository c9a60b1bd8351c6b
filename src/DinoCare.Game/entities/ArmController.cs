using System.Collections;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>One gene arm under a turntable anchor: it lowers its gene sample into the machine ("put_in") and lifts it out ("put_out").</summary>
[TemplateComponent("ArmController")]
public sealed class ArmController : Component
{
    public const string PUT_IN = "put_in";

    public const string PUT_OUT = "put_out";

    /// <summary>The arm's state machine with the states and booleans "put_in" and "put_out".</summary>
    public AnimationStateMachine? animator_arm;

    /// <summary>Where the gene sample hangs.</summary>
    public SceneObject? gene_node;

    [NotCopied]
    public int mGeneIndex;

    [NotCopied]
    public DnaController? mDnaController;

    [NotCopied]
    public bool mAnimatorPlaying;

    [NotCopied]
    public GeneController? mGeneController;

    /// <summary>Hangs the gene sample of this arm's gene under <see cref="gene_node"/>, once.</summary>
    public void CreateGene()
    {
        if (mGeneController != null && !mGeneController.IsDestroyed)
        {
            return;
        }

        var template = GlobalManager.Instance?.GetMachineAsset(GameMachine.GENE);
        if (template == null)
        {
            Log.Error("ArmController: the gene sample is not loaded");
            return;
        }

        var made = DnaController.Place(template, (gene_node ?? SceneObject).Transform);
        mGeneController = made.GetComponent<GeneController>() ?? made.AddComponent<GeneController>();
        mGeneController.Init(mGeneIndex, mDnaController, this);
    }

    /// <summary>Lowers (<paramref name="isDown"/>) or raises the arm; <paramref name="cb"/> gets <paramref name="isDown"/> when the move has played.</summary>
    public void PlayAnimator(bool isDown, Action<bool>? cb) => StartRoutine(HandlePlay(isDown, cb));

    public IEnumerator HandlePlay(bool isDown, Action<bool>? cb)
    {
        mAnimatorPlaying = true;
        var name = isDown ? PUT_IN : PUT_OUT;
        var animator = animator_arm ?? GetComponent<AnimationStateMachine>();
        if (animator != null)
        {
            if (animator.HasParameter(name))
            {
                animator.SetBool(name, true);
            }

            animator.Play(name);
        }

        yield return null;
        float length = animator?.GetCurrentStateInfo(AnimationStateMachine.BaseLayer).Length ?? 0f;
        if (length > 0f && float.IsFinite(length))
        {
            yield return new WaitSeconds(length);
        }

        mAnimatorPlaying = false;
        cb?.Invoke(isDown);
    }
}
