using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>The walking dinosaur marker on its own: shown walking, hidden, moved along x.</summary>
[TemplateComponent("UISplashDino")]
public sealed class UISplashDino : UIGeneric
{
    /// <summary>The marker's walk, looped while it is shown.</summary>
    public const string CLIP_WALK = "Rex_Walk_Forward";

    /// <summary>The marker; this object when not set.</summary>
    public Transform? dino;

    /// <summary>Plays the marker's clips; found on the marker when not set.</summary>
    public ClipPlayer? anim;

    public void Init() => Show();

    /// <summary>Activates the marker and loops its walk.</summary>
    public void Show()
    {
        var marker = Marker();
        marker.SceneObject.SetActive(true);
        PlayWalk(anim ?? marker.SceneObject.GetComponentInChildren<ClipPlayer>());
    }

    public void Hide() => Marker().SceneObject.SetActive(false);

    /// <summary>Sets the marker's local x; y and z stay.</summary>
    public void UpdateDino(float x)
    {
        var marker = Marker();
        var p = marker.LocalPosition;
        marker.LocalPosition = p with { X = x };
    }

    /// <summary>Loops "Rex_Walk_Forward" on <paramref name="player"/>; false when it has no such clip.</summary>
    public static bool PlayWalk(ClipPlayer? player)
    {
        if (player == null || !player.HasClip(CLIP_WALK))
        {
            return false;
        }

        if (!player.IsPlayingClip(CLIP_WALK))
        {
            player.Play(CLIP_WALK);
        }

        player[CLIP_WALK].WrapMode = WrapMode.Loop;
        return true;
    }

    private Transform Marker() => dino ?? Transform;
}
