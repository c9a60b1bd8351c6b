using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// Makes the materials of the renderers on its object pulse through their emission: the glow keeps the hue and
/// saturation of <see cref="color"/> while its brightness (HSV value) rises from <see cref="minBrightness"/> to
/// <see cref="maxBrightness"/> and falls back, <see cref="rate"/> rises or falls a second. Templates carry it; no
/// flow of the game starts or stops it. Each renderer gets its own copy of its material at start, so that the
/// pulse stays on this object.
/// </summary>
[TemplateComponent("Glinting")]
public sealed class Glinting : Component
{
    /// <summary>The emission keyword, the one this engine's materials know.</summary>
    public const string EMISSION_KEYWORD = "_EMISSION";

    /// <summary>The emission colour property, the one this engine's materials know.</summary>
    public const string EMISSION_COLOR = "_EmissionColor";

    public const float MIN_RATE = 0.2f;

    public const float MAX_RATE = 30f;

    public Color color = new(61f / 255f, 226f / 255f, 0f, 1f);

    public float minBrightness;

    public float maxBrightness = 0.5f;

    /// <summary>Rises or falls a second.</summary>
    public float rate = 1f;

    public bool _autoStart = true;

    public string _keyword = EMISSION_KEYWORD;

    public string _colorName = EMISSION_COLOR;

    [NotCopied]
    private Material[] mMaterials = [];

    [NotCopied]
    private Color[] mEmissions = [];

    [NotCopied]
    private bool mPulsing;

    [NotCopied]
    private bool mRising;

    [NotCopied]
    private float mValue;

    [NotCopied]
    private float mHue;

    [NotCopied]
    private float mSaturation;

    /// <summary>True while the pulse runs.</summary>
    public bool IsGlinting => mPulsing;

    /// <summary>The HSV value written last.</summary>
    public float Brightness => mValue;

    /// <summary>Turns the emission on and starts the pulse again from <see cref="minBrightness"/>.</summary>
    public void StartGlinting()
    {
        SetKeyword(true);
        var (h, s, _) = ToHsv(color);
        mHue = h;
        mSaturation = s;
        mValue = minBrightness;
        mRising = true;
        mPulsing = true;
        Write();
    }

    /// <summary>Turns the emission off (back to what each material had) and stops the pulse.</summary>
    public void StopGlinting()
    {
        SetKeyword(false);
        mPulsing = false;
    }

    /// <summary>Brings edited settings back into range, with one error line for each one reset.</summary>
    public void OnValidate()
    {
        if (minBrightness < 0f || minBrightness > 1f)
        {
            minBrightness = 0f;
            Log.Error("最低亮度超出取值范围[0, 1]，已重置为0。");
        }

        if (maxBrightness < 0f || maxBrightness > 1f)
        {
            maxBrightness = 1f;
            Log.Error("最高亮度超出取值范围[0, 1]，已重置为1。");
        }

        if (maxBrightness <= minBrightness)
        {
            minBrightness = 0f;
            maxBrightness = 1f;
            Log.Error("最低亮度[MinBrightness]必须低于最高亮度[MaxBrightness]，已分别重置为0/1！");
        }

        if (rate < MIN_RATE || rate > MAX_RATE)
        {
            rate = 1f;
            Log.Error("闪烁频率超出取值范围[0.2, 30.0]，已重置为1.0。");
        }
    }

    /// <summary>The hue (0..1), saturation and value of <paramref name="c"/>.</summary>
    public static (float H, float S, float V) ToHsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        float h = 0f;
        if (d > 0f)
        {
            h = max == c.R ? ((c.G - c.B) / d) % 6f : max == c.G ? ((c.B - c.R) / d) + 2f : ((c.R - c.G) / d) + 4f;
            h /= 6f;
            if (h < 0f)
            {
                h += 1f;
            }
        }

        return (h, max <= 0f ? 0f : d / max, max);
    }

    /// <summary>The opaque colour of hue <paramref name="h"/> (0..1), saturation <paramref name="s"/> and value <paramref name="v"/>.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        float c = v * s;
        float hp = (h - MathF.Floor(h)) * 6f;
        float x = c * (1f - MathF.Abs((hp % 2f) - 1f));
        var (r, g, b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = v - c;
        return new Color(r + m, g + m, b + m, 1f);
    }

    protected override void OnStart()
    {
        var renderers = SceneObject.GetComponents<MeshRenderer>();
        var materials = new List<Material>(renderers.Count);
        foreach (var renderer in renderers)
        {
            if (renderer.Material is { } shared)
            {
                var own = new Material { Name = shared.Name, BaseColor = shared.BaseColor, Texture = shared.Texture, Emission = shared.Emission, Unlit = shared.Unlit };
                renderer.Material = own;
                materials.Add(own);
            }
        }

        mMaterials = [.. materials];
        mEmissions = [.. materials.Select(m => m.Emission)];
        if (_autoStart)
        {
            StartGlinting();
        }
    }

    protected override void OnUpdate()
    {
        if (!mPulsing)
        {
            return;
        }

        float step = (maxBrightness - minBrightness) * Time.DeltaTime * rate;
        if (mRising)
        {
            mValue += step;
            if (mValue > maxBrightness)
            {
                mRising = false;
            }
        }
        else
        {
            mValue -= step;
            if (mValue <= minBrightness)
            {
                mRising = true;
            }
        }

        Write();
    }

    private void SetKeyword(bool on)
    {
        if (_keyword != EMISSION_KEYWORD)
        {
            return;
        }

        if (!on)
        {
            for (int i = 0; i < mMaterials.Length; i++)
            {
                mMaterials[i].Emission = mEmissions[i];
            }
        }
    }

    private void Write()
    {
        if (_colorName != EMISSION_COLOR)
        {
            return;
        }

        var glow = FromHsv(mHue, mSaturation, mValue);
        foreach (var material in mMaterials)
        {
            material.Emission = glow;
        }
    }
}
