using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Snaps a scroll view to the child nearest its centre and makes that child stand out. On the scroll view's
/// object, whose content carries a layout group: it knows the content position at which each child is centred,
/// follows the nearest one while the visitor drags, glides to it when the drag ends, grows the centred child to
/// <see cref="CenterChildScale"/> and shrinks the others by <see cref="OtherChildScale"/> a step away, and, with
/// <see cref="AddMask"/>, fades a mask in over every child but the centred one. <see cref="_centerChanged"/>
/// is told each new centre. Positions, scales and opacities approach their goals by a fraction of the way each
/// frame (rate × frame time); nothing is allocated from frame to frame. With masks, the scaling ends as soon as
/// the centred child's mask has cleared, so masks are made veiled (at <see cref="MaskOpacity"/>) rather than clear.
/// </summary>
[TemplateComponent("UICenterOnChild")]
public sealed class UICenterOnChild : Component, IDragStartTarget, IDragTarget, IDragEndTarget
{
    public const float DEFAULT_MASK_OPACITY = 0.4f;
    public const float DEFAULT_TRANSFORM_SPEED = 20f;
    public const float DEFAULT_SCALE_SPEED = 20f;
    public const float DEFAULT_OPACITY_SPEED = 10f;
    public const float DEFAULT_CENTER_SCALE = 1.3f;
    public const float DEFAULT_OTHER_CHILD_SCALE = 0.1f;

    /// <summary>Smallest scale a child far from the centre is given.</summary>
    public const float MIN_CHILD_SCALE = 0.01f;

    /// <summary>How close the content and the centred mask come to their goals before the work ends.</summary>
    public const float SETTLED = 0.01f;

    public const string ERROR_NO_SCROLL_RECT = "错误：ScrollRect为空";
    public const string ERROR_NO_LAYOUT_GROUP = "错误：LayoutGroup Component为空";
    public const string ERROR_VERTICAL_LAYOUT = "错误：Vertical ScrollView正在使用HorizontalLayoutGroup";
    public const string ERROR_HORIZONTAL_LAYOUT = "错误：Horizontal ScrollView正在使用VerticalLayoutGroup";
    public const string ERROR_MASKS = "错误：没有找到遮罩资源或者部分子组件缺少遮罩资源";

    public ScrollDirection Dir;

    /// <summary>Opacity of the masks over the children that are not centred.</summary>
    public float MaskOpacity = DEFAULT_MASK_OPACITY;

    /// <summary>Whether the masks are shown.</summary>
    public bool AddMask;

    /// <summary>Approach rates, per second, of the content's position, the children's scales and the masks' opacity.</summary>
    public float TransformSpeed = DEFAULT_TRANSFORM_SPEED;

    public float ScaleSpeed = DEFAULT_SCALE_SPEED;

    public float OpacitySpeed = DEFAULT_OPACITY_SPEED;

    /// <summary>Scale of the centred child; its x is used on all three axes.</summary>
    public Vector3 CenterChildScale = new(DEFAULT_CENTER_SCALE);

    /// <summary>Scale lost per step of distance from the centred child.</summary>
    public float OtherChildScale = DEFAULT_OTHER_CHILD_SCALE;

    /// <summary>One mask per child, in the children's order.</summary>
    public List<ScrollViewImage> ChildMasks = [];

    /// <summary>The content position (x for horizontal, y for vertical) at which each child is centred.</summary>
    [NotCopied]
    public List<float> _childrenPos = [];

    /// <summary>The content position being approached.</summary>
    [NotCopied]
    public float _targetPos;

    /// <summary>The centred child; −1 from the start of a drag until its first move.</summary>
    [NotCopied]
    public int _curCenterChildIndex;

    /// <summary>The centre last announced to <see cref="_centerChanged"/>.</summary>
    [NotCopied]
    public int _lastCenterChildIndex;

    [NotCopied]
    public bool _isCentering;

    [NotCopied]
    public bool _isScaling;

    /// <summary>The masks are worked on (follows <see cref="AddMask"/> every frame).</summary>
    [NotCopied]
    public bool _needChangingCapacity;

    /// <summary>The centre is to be announced in the next frame.</summary>
    [NotCopied]
    public bool _isChangeCenter;

    /// <summary>Told every new centre's index.</summary>
    public CenterChangedCallBack? _centerChanged;

    [NotCopied]
    private readonly List<RectTransform> mChildren = [];

    [NotCopied]
    private ScrollRect? mScrollRect;

    [NotCopied]
    private RectTransform? mContent;

    /// <summary>The centred child's object, or nothing (while a drag starts, or without children).</summary>
    public SceneObject? CurCenterChildItem =>
        _curCenterChildIndex >= 0 && _curCenterChildIndex < mChildren.Count ? mChildren[_curCenterChildIndex].SceneObject : null;

    /// <summary>The children that are centred in turn, in the content's order.</summary>
    public IReadOnlyList<RectTransform> Children => mChildren;

    /// <summary>Centres child <paramref name="_index"/>: the content glides there and the scales and masks follow.</summary>
    public void SetCenterChild(int _index)
    {
        if (_index < 0 || _index >= _childrenPos.Count)
        {
            return;
        }

        _isCentering = true;
        _isScaling = true;
        _needChangingCapacity = true;
        _curCenterChildIndex = _index;
        _targetPos = _childrenPos[_index];
        if (_curCenterChildIndex != _lastCenterChildIndex)
        {
            _isChangeCenter = true;
        }
    }

    /// <summary>Tells <see cref="_centerChanged"/> that child <paramref name="_index"/> is centred.</summary>
    public void CenterChanged(int _index) => _centerChanged?.Invoke(_index);

    /// <summary>As many masks as children, and every mask has its picture.</summary>
    public bool MaskCheck()
    {
        if (ChildMasks.Count != mChildren.Count)
        {
            return false;
        }

        for (int i = 0; i < ChildMasks.Count; i++)
        {
            if (ChildMasks[i] == null || ChildMasks[i].image == null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Gives <paramref name="img"/> the colour white at <paramref name="opacity"/>.</summary>
    public void SetChildOpacity(Image img, float opacity)
    {
        ArgumentNullException.ThrowIfNull(img);
        img.Color = new Color(1f, 1f, 1f, opacity);
    }

    public void OnDragStart(UiPointerEvent e)
    {
        _isCentering = false;
        _curCenterChildIndex = -1;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (!FollowNearest())
        {
            return;
        }

        _isScaling = true;
        _needChangingCapacity = true;
        _isChangeCenter = true;
    }

    public void OnDragEnd(UiPointerEvent e)
    {
        if (!FollowNearest())
        {
            return;
        }

        _isCentering = true;
        _isScaling = true;
        _needChangingCapacity = true;
        if (_curCenterChildIndex != _lastCenterChildIndex)
        {
            _isChangeCenter = true;
        }

        // The glide to the centre takes over from the scroll view's own.
        if (mScrollRect != null)
        {
            mScrollRect.Velocity = Vector2.Zero;
        }
    }

    protected override void OnCreate()
    {
        _curCenterChildIndex = 0;
        _lastCenterChildIndex = 0;
        mScrollRect = GetComponent<ScrollRect>();
        if (mScrollRect == null)
        {
            Log.Error(ERROR_NO_SCROLL_RECT);
            return;
        }

        mContent = mScrollRect.Content;
        var layout = mContent?.SceneObject.GetComponent<LayoutGroup>();
        if (mContent == null || layout == null)
        {
            Log.Error(ERROR_NO_LAYOUT_GROUP);
            return;
        }

        mScrollRect.MovementType = ScrollMovement.Unrestricted;
        ComputeChildrenPositions(layout);
        SetCenterChild(0);
        _isChangeCenter = true;
    }

    protected override void OnUpdate()
    {
        if (_isChangeCenter)
        {
            CenterChanged(_curCenterChildIndex);
            _lastCenterChildIndex = _curCenterChildIndex;
            _isChangeCenter = false;
        }

        _needChangingCapacity = AddMask;
        float dt = Time.DeltaTime;
        if (_isScaling)
        {
            Scale(dt);
        }

        if (_isCentering && mContent != null)
        {
            Centre(dt);
        }
    }

    private void ComputeChildrenPositions(LayoutGroup layout)
    {
        mChildren.Clear();
        _childrenPos.Clear();
        var children = mContent!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (obj.ActiveSelf && !obj.IsDestroyed && obj.GetComponent<RectTransform>() is { } rt)
            {
                mChildren.Add(rt);
            }
        }

        var own = RectTransform.Of(SceneObject).Rect;
        bool vertical = Dir == ScrollDirection.Vertical;
        switch (layout)
        {
            case VerticalLayoutGroup column when vertical:
                for (int i = 0; i < mChildren.Count; i++)
                {
                    float h = mChildren[i].Size.Y;
                    _childrenPos.Add(i == 0
                        ? (h / 2f) - (own.Height / 2f)
                        : _childrenPos[i - 1] + column.Spacing + (h / 2f) + (mChildren[i - 1].Size.Y / 2f));
                }

                break;
            case GridLayoutGroup grid when vertical:
                for (int i = 0; i < mChildren.Count; i++)
                {
                    _childrenPos.Add(i == 0 ? (grid.CellSize.Y / 2f) - (own.Height / 2f) : _childrenPos[i - 1] + grid.CellSize.Y + grid.Spacing.Y);
                }

                break;
            case HorizontalLayoutGroup row when !vertical:
                for (int i = 0; i < mChildren.Count; i++)
                {
                    float w = mChildren[i].Size.X;
                    _childrenPos.Add(i == 0
                        ? (own.Width / 2f) - (w / 2f)
                        : _childrenPos[i - 1] - (row.Spacing + (w / 2f) + (mChildren[i - 1].Size.X / 2f)));
                }

                break;
            case GridLayoutGroup grid when !vertical:
                for (int i = 0; i < mChildren.Count; i++)
                {
                    _childrenPos.Add(i == 0 ? (own.Width / 2f) - (grid.CellSize.X / 2f) : _childrenPos[i - 1] - (grid.CellSize.X + grid.Spacing.X));
                }

                break;
            default:
                Log.Error(vertical ? ERROR_VERTICAL_LAYOUT : ERROR_HORIZONTAL_LAYOUT);
                break;
        }
    }

    // The centre becomes the child whose centring position is nearest the content's (ties to the lower index).
    private bool FollowNearest()
    {
        if (mContent == null || _childrenPos.Count == 0)
        {
            return false;
        }

        float at = ContentPosition();
        int nearest = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _childrenPos.Count; i++)
        {
            float d = MathF.Abs(_childrenPos[i] - at);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        _curCenterChildIndex = nearest;
        _targetPos = _childrenPos[nearest];
        return true;
    }

    private float ContentPosition() => Dir == ScrollDirection.Vertical ? mContent!.AnchoredPosition.Y : mContent!.AnchoredPosition.X;

    private void Scale(float dt)
    {
        float t = Math.Clamp(ScaleSpeed * dt, 0f, 1f);
        for (int i = 0; i < mChildren.Count; i++)
        {
            float goal = i == _curCenterChildIndex
                ? CenterChildScale.X
                : Math.Max(MIN_CHILD_SCALE, 1f - (OtherChildScale * Math.Abs(i - _curCenterChildIndex)));
            var transform = mChildren[i].Transform;
            transform.LocalScale = Vector3.Lerp(transform.LocalScale, new Vector3(goal), t);
        }

        if (!_needChangingCapacity)
        {
            for (int i = 0; i < ChildMasks.Count; i++)
            {
                if (ChildMasks[i]?.image is { } image)
                {
                    SetChildOpacity(image, 0f);
                }
            }

            return;
        }

        if (!MaskCheck())
        {
            Log.Error(ERROR_MASKS);
            AddMask = false;
            return;
        }

        float f = Math.Clamp(OpacitySpeed * dt, 0f, 1f);
        for (int i = 0; i < ChildMasks.Count; i++)
        {
            var image = ChildMasks[i].image!;
            float goal = i == _curCenterChildIndex ? 0f : MaskOpacity;
            SetChildOpacity(image, image.Color.A + ((goal - image.Color.A) * f));
        }

        if (_curCenterChildIndex >= 0 && _curCenterChildIndex < ChildMasks.Count && ChildMasks[_curCenterChildIndex].image!.Color.A <= SETTLED)
        {
            _isScaling = false;
        }
    }

    private void Centre(float dt)
    {
        float t = Math.Clamp(TransformSpeed * dt, 0f, 1f);
        var pos = mContent!.AnchoredPosition;
        float current = Dir == ScrollDirection.Vertical ? pos.Y : pos.X;
        float next = current + ((_targetPos - current) * t);
        mContent.AnchoredPosition = Dir == ScrollDirection.Vertical ? pos with { Y = next } : pos with { X = next };
        if (MathF.Abs(_targetPos - next) <= SETTLED)
        {
            _isCentering = false;
        }
    }
}
