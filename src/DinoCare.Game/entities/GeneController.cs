using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>A gene sample hanging from an arm: one look per gene, always turned towards the camera; a tap shows the gene's description.</summary>
[TemplateComponent("GeneController")]
public sealed class GeneController : SVTouchBehavior
{
    /// <summary>One look per gene (Toxic, Camo, Bio).</summary>
    public SceneObject[] genes = [];

    [NotCopied]
    public int mIndex;

    [NotCopied]
    public DnaController? mDnaController;

    [NotCopied]
    public ArmController? mArmController;

    /// <summary>Keeps the gene, machine and arm and shows only the gene's look.</summary>
    public void Init(int index, DnaController? dnaController, ArmController? armController)
    {
        mIndex = index;
        mDnaController = dnaController;
        mArmController = armController;
        for (int i = 0; i < genes.Length; i++)
        {
            genes[i]?.SetActive(i == index);
        }
    }

    /// <summary>A tap shows the gene's description unless the lab forbids it, when the tap goes on.</summary>
    public override bool OnTouch(SVGestureEvent e)
    {
        if (e is not SVTapEvent || mDnaController == null || !mDnaController.CanClickGene())
        {
            return false;
        }

        DnaController.PlayFx(DnaController.SOUND_CLICK);
        mDnaController.ShowGeneDesc(mIndex);
        return true;
    }

    protected override void OnUpdate()
    {
        if (Runtime.Graphics.MainCamera is not { } camera)
        {
            return;
        }

        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat));
        }
    }
}
