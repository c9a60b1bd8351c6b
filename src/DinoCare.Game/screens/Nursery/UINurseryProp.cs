using System.Globalization;
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// One slot of a nursery panel: its fixed picture, the bound toy or treat, the prop's energy drawn with the
/// digit sprites, and the selected marker. A slot that was never bound keeps its look and ignores taps.
/// </summary>
[TemplateComponent("UINurseryProp")]
public sealed class UINurseryProp : UIGeneric
{
    /// <summary>Prefix of the digit sprites, followed by one digit.</summary>
    public const string NUM_PART = "nursery_num_";

    /// <summary>Where the units digit sits when it stands alone (one digit, moved left to the middle).</summary>
    public static readonly Vector2 UNITS_ALONE = new(-10f, 0f);

    /// <summary>Selected marker of the slot.</summary>
    public SceneObject? highlight;

    /// <summary>[0] units digit, [1] tens digit of the prop's energy.</summary>
    public Image[] image_energy_values = [];

    /// <summary>The slot's picture; it never changes.</summary>
    public Image? image_icon;

    /// <summary>The slot's button.</summary>
    public Button? button;

    [NotCopied]
    public NurseryPropModel? mNurseryProp;

    [NotCopied]
    public NurseryState mNurseryState;

    [NotCopied]
    public UINursery? mUINursery;

    [NotCopied]
    public string mNumPart = NUM_PART;

    /// <summary>The slot's rectangle, which the panel moves.</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Binds the slot to <paramref name="prop"/> and shows its energy.</summary>
    public void Init(NurseryState state, NurseryPropModel prop, UINursery nursery)
    {
        mNurseryState = state;
        mNurseryProp = prop;
        mUINursery = nursery;
        ShowEnergy(prop.energy);
    }

    /// <summary>
    /// The energy number: a value of one digit (-9..9) shows only the units, moved 10 units left; any other shows
    /// the tens (truncated toward zero) and the units (remainder with the value's sign) side by side.
    /// </summary>
    public void ShowEnergy(int value)
    {
        var units = image_energy_values.Length > 0 ? image_energy_values[0] : null;
        var tens = image_energy_values.Length > 1 ? image_energy_values[1] : null;
        if (value is >= -9 and <= 9)
        {
            tens?.SceneObject.SetActive(false);
            if (units != null)
            {
                units.RectTransform.AnchoredPosition = UNITS_ALONE;
            }
        }
        else
        {
            if (tens != null)
            {
                tens.SceneObject.SetActive(true);
                tens.Sprite = NurseryArt.Load(mNumPart + (value / 10).ToString(CultureInfo.InvariantCulture));
            }

            if (units != null)
            {
                units.RectTransform.AnchoredPosition = Vector2.Zero;
            }
        }

        if (units != null)
        {
            units.Sprite = NurseryArt.Load(mNumPart + (value % 10).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The marker shows exactly when this slot holds <paramref name="prop"/> (by id); an unbound slot is left alone.</summary>
    public void Select(NurseryPropModel prop)
    {
        if (mNurseryProp == null)
        {
            return;
        }

        highlight?.SetActive(string.Equals(mNurseryProp.id, prop.id, StringComparison.Ordinal));
    }

    public void Clean() => highlight?.SetActive(false);

    /// <summary>A tap on the slot: a bound slot hands its prop to the screen.</summary>
    public void OnButtonClick()
    {
        if (mNurseryProp != null && mUINursery != null)
        {
            mUINursery.OnPropSelected(mNurseryState, mNurseryProp);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(OnButtonClick);
    }
}
