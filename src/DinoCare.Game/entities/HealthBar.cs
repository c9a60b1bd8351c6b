using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// A bar on the screen canvas that hangs over a scene object: its slider shows <see cref="HealthPoint"/> of
/// <see cref="MaxHealthPoint"/>, red below half, green from half up. Templates may carry one; no flow of the game
/// makes one or sets its values.
/// </summary>
[TemplateComponent("HealthBar")]
public sealed class HealthBar : Component
{
    /// <summary>Below this share of the maximum the fill is red.</summary>
    public const float LOW_SHARE = 0.5f;

    public static readonly Color LOW_COLOR = new(1f, 0f, 0f);

    public static readonly Color HIGH_COLOR = new(0f, 1f, 0f);

    private static readonly Vector2 CENTRE = new(0.5f, 0.5f);

    /// <summary>The screen canvas the bar moves onto (template).</summary>
    public Canvas? Canvas;

    /// <summary>The object the bar hangs over; it carries a mesh renderer (template).</summary>
    public SceneObject? FollowTarget;

    /// <summary>The bar's fill (template).</summary>
    public Image? m_FillImage;

    [NotCopied]
    public Slider? m_Slider;

    [NotCopied]
    public RectTransform? m_SliderRectTransform;

    /// <summary>The height of the target's mesh bounds.</summary>
    [NotCopied]
    public float m_ObjectHeight;

    [NotCopied]
    private bool mReady;

    public float HealthPoint
    {
        get => m_Slider?.Value ?? 0f;
        set
        {
            if (m_Slider != null)
            {
                m_Slider.Value = value;
            }
        }
    }

    public float MaxHealthPoint
    {
        get => m_Slider?.MaxValue ?? 0f;
        set
        {
            if (m_Slider != null)
            {
                m_Slider.MaxValue = value;
            }
        }
    }

    protected override void OnStart()
    {
        if (Canvas == null)
        {
            Log.Error("Please set a canvas for health bar.");
            return;
        }

        m_Slider = GetComponent<Slider>();
        m_SliderRectTransform = GetComponent<RectTransform>();
        Transform.SetParent(Canvas.Transform, keepWorld: false);
        var renderer = FollowTarget?.GetComponentInChildren<MeshRenderer>();
        if (renderer?.Mesh is { } body)
        {
            m_ObjectHeight = (body.BoundsMax.Y - body.BoundsMin.Y) * renderer.Transform.LossyScale.Y;
        }

        Log.Info("object height." + m_ObjectHeight.ToString(CultureInfo.InvariantCulture));
        mReady = true;
    }

    protected override void OnUpdate()
    {
        if (!mReady || FollowTarget == null || m_SliderRectTransform == null || Runtime.Graphics.MainCamera is not { } camera)
        {
            return;
        }

        var p = FollowTarget.Transform.Position;
        var screen = camera.WorldToScreenPoint(new Vector3(p.X, p.Y + m_ObjectHeight, p.Z));
        // Anchored at the canvas centre, as the canvas counts (y up).
        m_SliderRectTransform.AnchorMin = CENTRE;
        m_SliderRectTransform.AnchorMax = CENTRE;
        m_SliderRectTransform.AnchoredPosition = Canvas!.WindowToCanvas(new Vector2(screen.X, screen.Y));
    }

    protected override void OnLateUpdate()
    {
        if (!mReady || m_Slider == null)
        {
            return;
        }

        if (m_FillImage != null)
        {
            m_FillImage.Color = m_Slider.Value < m_Slider.MaxValue * LOW_SHARE ? LOW_COLOR : HIGH_COLOR;
        }

        if (m_Slider.Value <= 0f)
        {
            Log.Info(Name + " is dead");
        }
    }
}
