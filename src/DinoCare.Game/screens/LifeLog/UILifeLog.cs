using System.Globalization;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The dinosaur's life log as a timeline, newest entry first: each entry's date in the visitor's language, what
/// happened and the change it made. The log is the server's; it is fetched each time the dialog opens and the
/// texts are made again when the language changes. Close hides the dialog.
/// </summary>
[TemplateComponent("UILifeLog")]
public sealed class UILifeLog : UIGeneric, IUIRefresh
{
    /// <summary>Told once the entries are laid out in the timeline.</summary>
    public const string STATE_SHOWN = "life_log_shown";

    /// <summary>The rows are named by their place in the timeline: "row_0" is the newest entry.</summary>
    public const string ROW_PREFIX = "row_";

    public Text? text_title;

    public Text? text_close;

    public Text? text_empty;

    public Button? button_close;

    public RectTransform? content;

    public ScrollRect? scroll;

    /// <summary>The rows in the timeline's order (newest first).</summary>
    [NotCopied]
    public List<UILifeLogRow> mRows = [];

    /// <summary>The entries as the server gave them (oldest first), or null before they arrive.</summary>
    [NotCopied]
    public List<LifeLogEntryModel>? mEntries;

    /// <summary>Counts the openings, so that a late answer to an earlier one is dropped.</summary>
    [NotCopied]
    private int mOpening;

    /// <summary>Empties the timeline and asks the server for the log; the rows come when it answers.</summary>
    public void Init()
    {
        int opening = ++mOpening;
        mEntries = null;
        ClearRows();
        RefreshUI();
        HttpHelper.LifeLog(entries =>
        {
            if (IsDestroyed || opening != mOpening)
            {
                return;
            }

            Show(entries);
            Log.Info("life log: " + entries.Count.ToString(CultureInfo.InvariantCulture) + " entries in the timeline: " + string.Join(", ", entries.Select(e => e.kind)));
            GameStates.For(Runtime).Tell(STATE_SHOWN);
        });
    }

    /// <summary>Lays out <paramref name="entries"/> (oldest first, as the server gives them) newest first.</summary>
    public void Show(List<LifeLogEntryModel> entries)
    {
        mEntries = entries;
        ShowEntries();
    }

    public void RefreshUI()
    {
        SetText(text_title, LifeLogLines.TEXT_TITLE);
        SetText(text_close, LifeLogLines.TEXT_CLOSE);
        SetText(text_empty, LifeLogLines.TEXT_EMPTY);
        if (mEntries != null)
        {
            ShowEntries();
        }
    }

    public void OnCloseButtonClick()
    {
        DialogText.PlayClick();
        mOpening++;
        UIManager.Instance?.HideDialog(Config.UI_LIFE_LOG, false);
    }

    /// <summary>The lines of the timeline in the current language, on the visitor's clock.</summary>
    public static LifeLogLines Lines()
    {
        var data = DataManager.Instance;
        return new LifeLogLines(id => data?.Get(id) ?? "", (id, arg) => data?.Get(id, arg) ?? "", data?.GetLanguageStatus() == true, TimeZoneInfo.Local);
    }

    /// <summary>A kind's name by its id, as the atlas and the timeline write it: "Triceratops (Bio gene)", "三角龙（发光基因）".</summary>
    public static string KindName(string kindId)
    {
        var kind = UserView.Current?.GetDinosaurModels()?.Find(d => d.id == kindId);
        if (kind == null || !int.TryParse(kind.main_type, CultureInfo.InvariantCulture, out var fossil) || !int.TryParse(kind.sub_type, CultureInfo.InvariantCulture, out var gene))
        {
            return "";
        }

        return KindName(fossil, gene);
    }

    public static string KindName(int fossil, int gene)
    {
        var data = DataManager.Instance;
        if (data == null || gene < 0 || gene >= AnimationTools.UIDinosaur.TEXT_SKINS.Length)
        {
            return "";
        }

        var species = data.Get(AnimationTools.UIDinosaur.TEXT_SPECIES_0 + fossil);
        var geneName = data.Get(AnimationTools.UIDinosaur.TEXT_SKINS[gene]);
        return data.GetLanguageStatus() ? species + " (" + geneName + ")" : species + "（" + geneName + "）";
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_close?.OnClick.AddListener(OnCloseButtonClick);
    }

    private void ShowEntries()
    {
        var entries = mEntries ?? [];
        text_empty?.SceneObject.SetActive(entries.Count == 0);
        var template = AssetManager.Instance?.LoadUI(LifeLogRowTemplate.UI_LIFE_LOG_ROW) ?? UITemplates.Get(LifeLogRowTemplate.UI_LIFE_LOG_ROW);
        if (template == null || content == null)
        {
            Log.Error("UILifeLog: no " + LifeLogRowTemplate.UI_LIFE_LOG_ROW + " or no list");
            return;
        }

        while (mRows.Count < entries.Count)
        {
            var made = SceneObject.Instantiate(template, content.Transform, Runtime).GetComponent<UILifeLogRow>();
            if (made == null)
            {
                return;
            }

            made.SceneObject.Name = ROW_PREFIX + mRows.Count.ToString(CultureInfo.InvariantCulture);
            mRows.Add(made);
        }

        while (mRows.Count > entries.Count)
        {
            mRows[^1].SceneObject.Destroy();
            mRows.RemoveAt(mRows.Count - 1);
        }

        var lines = Lines();
        var view = UserView.Current;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[entries.Count - 1 - i];
            var what = lines.What(entry, KindName, id => ItemName(view, id), id => GameName(view, id));
            mRows[i].Show(entry, lines.Date(entry.time), what, lines.Change(entry), DotColor(entry.kind));
        }

        if (scroll != null)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    private void ClearRows()
    {
        foreach (var row in mRows)
        {
            row.SceneObject.Destroy();
        }

        mRows.Clear();
    }

    private static string ItemName(UserView? view, string id)
    {
        var prop = view?.GetFoodModels()?.Find(p => p.id == id) ?? view?.GetToyModels()?.Find(p => p.id == id);
        return prop?.name is { } name && LifeLogLines.ITEM_TEXTS.TryGetValue(name, out var text) ? DataManager.Instance?.Get(text) ?? "" : "";
    }

    private static string GameName(UserView? view, string id)
    {
        var game = view?.GetQteModels()?.Find(q => q.id == id);
        return game?.type is { } type && LifeLogLines.GAME_TEXTS.TryGetValue(type, out var text) ? DataManager.Instance?.Get(text) ?? "" : "";
    }

    /// <summary>The dot of each kind of entry.</summary>
    public static Color DotColor(string? kind) => kind switch
    {
        LifeLogLines.KIND_CREATED => Color.FromRgb(LookPalette.SKY_BLUE),
        LifeLogLines.KIND_NAMED => Color.FromRgb(LookPalette.CORAL),
        LifeLogLines.KIND_TREAT => Color.FromRgb(LookPalette.LEAF),
        LifeLogLines.KIND_TOY => Color.FromRgb(LookPalette.ORANGE),
        LifeLogLines.KIND_WON => Color.FromRgb(LookPalette.GOLD),
        LifeLogLines.KIND_LOST => Color.FromRgb(LookPalette.MUTED),
        LifeLogLines.KIND_RELEASED => Color.FromRgb(LookPalette.NIGHT),
        _ => Color.FromRgb(LookPalette.LEAF_EDGE),
    };

    private static void SetText(Text? text, int id)
    {
        if (text != null)
        {
            text.Value = DialogText.Get(text, id);
        }
    }
}
