using System.Collections;
using System.Globalization;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The fossil atlas over the tools world: twelve cards, one per kind, a row per species and a column per gene.
/// A kind the visitor raised or called to the front in the park (the server keeps which) shows in its gene's
/// colour, and chosen it turns on the viewer's stand with its name, how it was seen, its facts and the species'
/// and gene's texts; the others are night-blue silhouettes. The stand's four models are loaded on the first
/// opening and kept; Back leads to the park.
/// </summary>
[TemplateComponent("UIAtlas")]
public sealed class UIAtlas : UIGeneric, IUIRefresh
{
    /// <summary>Told once the cards show what the server said was seen.</summary>
    public const string STATE_SHOWN = "atlas_shown";

    public const int TEXT_TITLE = 140;
    public const int TEXT_UNSEEN = 141;
    public const int TEXT_RAISED = 142;
    public const int TEXT_CALLED = 143;
    public const int TEXT_COUNT = 144;
    public const int TEXT_HINT = 145;

    /// <summary>Language entries of each species' facts (species 0 first) and of the species' descriptions.</summary>
    public const int TEXT_FACTS_0 = 150;
    public const int TEXT_SPECIES_ABOUT_0 = 27;

    /// <summary>Language entries of the genes' descriptions by gene index.</summary>
    public static readonly int[] TEXT_GENE_ABOUT = [35, 34, 36];

    /// <summary>The genes' colours by gene index: toxic lime, camo olive, bio cyan.</summary>
    public static readonly Color[] GENE_COLORS = [Color.FromRgb(0x8CC63Fu), Color.FromRgb(0x9C8551u), Color.FromRgb(0x39BCD0u)];

    public static readonly Color UNSEEN_FACE = Color.FromRgb(LookPalette.NIGHT);

    public static readonly Color UNSEEN_PICTURE = Color.FromRgb(0x4A4D68u);

    public static readonly Color SEEN_FACE = Color.White;

    public static readonly Color CHOSEN_EDGE = Color.FromRgb(LookPalette.CORAL);

    /// <summary>The stand's models a little smaller than in the viewer: the info card covers the stand's front.</summary>
    public const float MODEL_SCALE = 0.8f;

    public Button? button_back;

    public Text? text_back;

    public Text? text_title;

    public Text? text_count;

    public Text? text_name;

    public Text? text_seen;

    public Text? text_facts;

    public Text? text_about;

    /// <summary>The silhouette on the stand while the chosen kind is not seen yet.</summary>
    public Image? image_stand;

    public Button[] card_buttons = [];

    public Image[] card_faces = [];

    public Image[] card_pictures = [];

    public Text[] card_texts = [];

    /// <summary>The kinds raised and called to the front, by id, as the server last said.</summary>
    [NotCopied]
    public HashSet<string> mRaised = new(StringComparer.Ordinal);

    [NotCopied]
    public HashSet<string> mCalled = new(StringComparer.Ordinal);

    /// <summary>The chosen card, or -1.</summary>
    [NotCopied]
    public int mSelected = -1;

    /// <summary>The stand's model of each species (null while loading or when missing) and the skins each wears.</summary>
    [NotCopied]
    public SceneObject?[] mModels = new SceneObject?[Config.FOSSIL_MAX];

    [NotCopied]
    private readonly Material[][] mSkins = Enumerable.Range(0, Config.FOSSIL_MAX).Select(_ => Array.Empty<Material>()).ToArray();

    [NotCopied]
    public TouchController? mTouchController;

    [NotCopied]
    public bool mLoading;

    [NotCopied]
    private int mOpening;

    /// <summary>The card of species <paramref name="fossil"/> and gene <paramref name="gene"/>.</summary>
    public static int CardIndex(int fossil, int gene) => (fossil * Config.GENE_MAX) + gene;

    /// <summary>Opens the atlas: the tools world and the stand, every card a silhouette until the server's answer says which were seen.</summary>
    public void Init()
    {
        int opening = ++mOpening;
        mRaised.Clear();
        mCalled.Clear();
        mSelected = -1;
        RefreshUI();
        OpenStand();
        HttpHelper.Atlas(atlas =>
        {
            if (IsDestroyed || opening != mOpening)
            {
                return;
            }

            Show(atlas);
            Log.Info("atlas: raised " + string.Join(", ", mRaised.Order(StringComparer.Ordinal)) + "; called " + string.Join(", ", mCalled.Order(StringComparer.Ordinal))
                + "; seen cards " + string.Join(", ", Enumerable.Range(0, card_faces.Length).Where(IsSeen)));
            GameStates.For(Runtime).Tell(STATE_SHOWN);
        });
    }

    /// <summary>The cards as <paramref name="atlas"/> says, the visitor's own kind (or the first seen) chosen.</summary>
    public void Show(AtlasModel atlas)
    {
        mRaised = new HashSet<string>(atlas.raised ?? [], StringComparer.Ordinal);
        mCalled = new HashSet<string>(atlas.called ?? [], StringComparer.Ordinal);
        Select(FirstChoice());
    }

    /// <summary>Chooses card <paramref name="index"/>.</summary>
    public void Choose(int index) => Select(index);

    /// <summary>Whether the kind of card <paramref name="index"/> was raised or called to the front.</summary>
    public bool IsSeen(int index) => KindId(index) is { } id && (mRaised.Contains(id) || mCalled.Contains(id));

    public void OnCardClick(int index)
    {
        DialogText.PlayClick();
        Select(index);
    }

    /// <summary>Back to the park behind the transition; the atlas, its models and the tools world are hidden, not destroyed.</summary>
    public void OnBackButtonClick()
    {
        DialogText.PlayClick();
        mOpening++;
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        ui.PlayTransition(() =>
        {
            ShowModel(-1, 0);
            LoadScene(AnimationTools.UIDinosaur.SCENE_HUD);
            ui.HideDialog(Config.UI_ATLAS, false);
            var global = GlobalManager.Instance;
            global?.HideWorld(GameWorld.TOOLS, false);
            ui.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud);
            global?.ShowWorld(GameWorld.HUD);
            EntityManager.Instance?.ResetHudStatus();
        });
    }

    public void RefreshUI()
    {
        SetText(text_title, TEXT_TITLE);
        SetText(text_back, AnimationTools.UIDinosaur.TEXT_BACK);
        Select(mSelected);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_back?.OnClick.AddListener(OnBackButtonClick);
        for (int i = 0; i < card_buttons.Length; i++)
        {
            int index = i;
            card_buttons[i]?.OnClick.AddListener(() => OnCardClick(index));
        }
    }

    protected override void OnDisable()
    {
        mTouchController?.TurnOff();
        base.OnDisable();
    }

    /// <summary>The visitor's own kind when it is seen, else the first kind seen, else the first card.</summary>
    private int FirstChoice()
    {
        var mine = UserView.Current?.GetMyDinosaur();
        if (mine != null && int.TryParse(mine.main_type, CultureInfo.InvariantCulture, out var fossil) && int.TryParse(mine.sub_type, CultureInfo.InvariantCulture, out var gene)
            && IsSeen(CardIndex(fossil, gene)))
        {
            return CardIndex(fossil, gene);
        }

        var first = Enumerable.Range(0, card_faces.Length).FirstOrDefault(IsSeen, -1);
        return first >= 0 ? first : 0;
    }

    /// <summary>Paints every card, marks <paramref name="index"/> as chosen and shows its kind on the stand and the info card.</summary>
    private void Select(int index)
    {
        mSelected = index;
        var data = DataManager.Instance;
        int seenCount = 0;
        for (int i = 0; i < card_faces.Length; i++)
        {
            bool seen = IsSeen(i);
            seenCount += seen ? 1 : 0;
            int gene = i % Config.GENE_MAX;
            if (card_faces[i] is { } face)
            {
                face.Color = seen ? SEEN_FACE : UNSEEN_FACE;
            }

            if (card_buttons[i]?.GetComponent<Image>() is { } edge)
            {
                edge.Color = i == index ? CHOSEN_EDGE : LookPalette.PANEL_BORDER;
            }

            if (card_pictures[i] is { } picture)
            {
                picture.Color = seen ? GENE_COLORS[gene] : UNSEEN_PICTURE;
            }

            if (card_texts[i] is { } caption)
            {
                caption.Color = seen ? LookPalette.TEXT : LookPalette.TEXT_ON_BUTTON;
                caption.Value = seen ? DialogText.Get(caption, AnimationTools.UIDinosaur.TEXT_SKINS[gene]) : "?";
            }
        }

        if (text_count != null)
        {
            text_count.Value = DialogText.Get(text_count, TEXT_COUNT, seenCount);
        }

        if (index < 0 || index >= card_faces.Length)
        {
            return;
        }

        int fossilIndex = index / Config.GENE_MAX;
        int geneIndex = index % Config.GENE_MAX;
        bool chosenSeen = IsSeen(index);
        if (image_stand != null)
        {
            image_stand.Sprite = LogIcons.Silhouette(fossilIndex);
            image_stand.SceneObject.SetActive(!chosenSeen);
        }

        ShowModel(chosenSeen ? fossilIndex : -1, geneIndex);
        if (!chosenSeen || data == null)
        {
            SetText(text_name, TEXT_UNSEEN);
            SetText(text_seen, TEXT_HINT);
            Clear(text_facts);
            Clear(text_about);
            return;
        }

        if (text_name != null)
        {
            data.Set(text_name);
            text_name.Value = UILifeLog.KindName(fossilIndex, geneIndex);
        }

        var id = KindId(index)!;
        if (text_seen != null)
        {
            data.Set(text_seen);
            var how = new List<string>();
            if (mRaised.Contains(id))
            {
                how.Add(data.Get(TEXT_RAISED));
            }

            if (mCalled.Contains(id))
            {
                how.Add(data.Get(TEXT_CALLED));
            }

            text_seen.Value = string.Join(" · ", how);
        }

        SetText(text_facts, TEXT_FACTS_0 + fossilIndex);
        if (text_about != null)
        {
            data.Set(text_about);
            text_about.Value = data.Get(TEXT_SPECIES_ABOUT_0 + fossilIndex) + "\n" + data.Get(TEXT_GENE_ABOUT[geneIndex]);
        }
    }

    private static string? KindId(int index) =>
        index < 0 ? null : UserView.Current?.GetDinosaur(index / Config.GENE_MAX, index % Config.GENE_MAX)?.id;

    /// <summary>The tools world with the stand; the models are loaded on the first opening.</summary>
    private void OpenStand()
    {
        var global = GlobalManager.Instance;
        if (global == null)
        {
            Log.Error("UIAtlas: no GlobalManager");
            return;
        }

        if (global.GetWorldAsset(GameWorld.TOOLS) == null)
        {
            global.LoadTools(() =>
            {
                if (!IsDestroyed)
                {
                    OpenStand();
                }
            });
            return;
        }

        LoadScene(AnimationTools.UIDinosaur.SCENE_TOOLS);
        var world = global.ShowWorld(GameWorld.TOOLS);
        var holder = world?.Transform.FindDeep(AnimationTools.UIDinosaur.TOUCH_CONTROLLER)?.SceneObject;
        mTouchController = holder?.GetComponent<TouchController>() ?? holder?.AddComponent<TouchController>();
        if (mTouchController == null)
        {
            Log.Error("UIAtlas: the tools world has no " + AnimationTools.UIDinosaur.TOUCH_CONTROLLER);
            return;
        }

        mTouchController.scaleLimit = true;
        StartRoutine(TurnOnLater());
        if (mModels.All(m => m == null) && !mLoading)
        {
            LoadModels(global);
        }

        ShowModel(mSelected >= 0 && IsSeen(mSelected) ? mSelected / Config.GENE_MAX : -1, Math.Max(mSelected, 0) % Config.GENE_MAX);
    }

    private IEnumerator TurnOnLater()
    {
        yield return new WaitSeconds(AnimationTools.UIDinosaur.TURN_ON_SECONDS);
        mTouchController?.TurnOn();
    }

    /// <summary>The viewer models of species 0 to 3, one after the other.</summary>
    private void LoadModels(GlobalManager global)
    {
        mLoading = true;
        void Next(int i)
        {
            if (i == Config.FOSSIL_MAX)
            {
                mLoading = false;
                if (!IsDestroyed && mSelected >= 0 && IsSeen(mSelected))
                {
                    ShowModel(mSelected / Config.GENE_MAX, mSelected % Config.GENE_MAX);
                }

                return;
            }

            global.LoadUI(i.ToString(CultureInfo.InvariantCulture), Config.AB_MODEL_TOOLS, template =>
            {
                if (template != null && !IsDestroyed && mTouchController != null)
                {
                    var model = SceneObject.Instantiate(template, mTouchController.Transform, Runtime);
                    model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                    model.Transform.LocalScale = new System.Numerics.Vector3(MODEL_SCALE);
                    model.SetActive(false);
                    mModels[i] = model;
                }
                else if (template == null)
                {
                    Log.Error("UIAtlas: no viewer model of species " + i.ToString(CultureInfo.InvariantCulture));
                }

                Next(i + 1);
            });
        }

        Next(0);
    }

    /// <summary>Only species <paramref name="fossil"/>'s model on the stand, in gene <paramref name="gene"/>'s skin; none for -1.
    /// The viewer's own models under the stand are put away meanwhile.</summary>
    private void ShowModel(int fossil, int gene)
    {
        if (mTouchController != null && fossil >= 0)
        {
            foreach (var child in mTouchController.Transform.Children)
            {
                if (!mModels.Contains(child.SceneObject))
                {
                    child.SceneObject.SetActive(false);
                }
            }
        }

        for (int i = 0; i < mModels.Length; i++)
        {
            if (mModels[i] is not { } model)
            {
                continue;
            }

            bool shown = i == fossil;
            model.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var mesh = model.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            mSkins[i] = DinoSkins.Apply(model, mesh, mSkins[i], i, gene, DataManager.Instance?.GetFossil(i) ?? "");
            if (model.GetComponentInChildren<ClipPlayer>(includeInactive: true) is { Clips.Count: > 0 } clips && !clips.IsPlaying)
            {
                clips.Play(clips.Clips[0].Name);
            }
        }
    }

    private static void SetText(Text? text, int id)
    {
        if (text != null)
        {
            text.Value = DialogText.Get(text, id);
        }
    }

    private static void Clear(Text? text)
    {
        if (text != null)
        {
            text.Value = "";
        }
    }

    private void LoadScene(string name)
    {
        var scenes = Runtime.Scenes;
        if (scenes.Contains(name))
        {
            scenes.Load(name);
        }
    }
}
