using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The game's static tables, loaded once at start-up from the built-in "Data/" folder, and the lookups on
/// them: dinosaur kinds by fossil and gene, the animation sequences of the park and the nursery, fights,
/// idle weights, the texts of both languages and the QR-code keys. Also holds the current language.
/// </summary>
/// <remarks>
/// A table that is missing or is not a JSON array of its records loads as empty, with one error line naming
/// it; the lookups then find nothing. Lookups that can find nothing return none and the caller checks.
/// </remarks>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>Settings key of the language: 0 Chinese, 1 English.</summary>
    public const string LANGUAGE_KEY = "language";

    /// <summary>What a text with this in it shows as a line break (not in the format variants).</summary>
    public const string LINE_BREAK = "[n]";

    /// <summary>What <see cref="GetDinoIndex(string, string)"/> gives when no kind matches (dinosaur indexes start at 1).</summary>
    public const int NO_DINO_INDEX = 0;

    /// <summary>Display name of a fossil or gene index outside the tables.</summary>
    public const string UNKNOWN_DINO_NAME = "未知";

    private static readonly string[] sFossils = ["Raptor", "Steg", "Rex", "Trike"];

    private static readonly string[] sGenes = ["Toxic", "Camo", "Bio"];

    private static readonly string[,] sDinoNames =
    {
        { "迅猛龙（斑点）", "迅猛龙（变色）", "迅猛龙（发光）" },
        { "剑龙（斑点）", "剑龙（变色）", "剑龙（发光）" },
        { "霸王龙（斑点）", "霸王龙（变色）", "霸王龙（发光）" },
        { "三角龙（斑点）", "三角龙（变色）", "三角龙（发光）" },
    };

    private static readonly JsonSerializerOptions sJson = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(TableJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    private readonly HashSet<string> mMissingFonts = new(StringComparer.Ordinal);

    public LanguageStatus mLanguageStatus = LanguageStatus.Chinese;

    public List<DinoIndexData> mDinoIndexDataList = [];

    public List<DinoWeightData> mDinoWeightDataList = [];

    public List<DinoActionData> mDinoMainPlayerDataList = [];

    public List<DinoActionData> mDinoMainSelfDataList = [];

    public List<DinoMainFightData> mDinoMainFightDataList = [];

    public List<DinoNurseryActionData> mDinoNurseryLoyaltyDataList = [];

    public List<DinoNurseryActionData> mDinoNurseryVitalityDataList = [];

    public List<DinoActionData> mDinoNurseryPromptPlayerDataList = [];

    public List<DinoSingleActionData> mDinoNurseryEatDataList = [];

    public List<DinoSingleActionData> mDinoNurseryNotEatDataList = [];

    public List<DinoActionData> mDinoNurseryPlayBallDataList = [];

    public List<DinoNurseryPlayRopeData> mDinoNurseryPlayRopeDataList = [];

    public List<DinoNurseryFightData> mDinoNurseryFightDataList = [];

    public Dictionary<int, LanguageData> mLanguageDataDic = [];

    public Dictionary<string, QrCodeData> mQrCodeDataDic = new(StringComparer.Ordinal);

    /// <summary>The random choices among rows (set a seeded one to make them repeatable).</summary>
    public Random mRandom = new(RandomNumberGenerator.GetInt32(int.MaxValue));

    // Loading and language.

    /// <summary>Sets the language and loads every table: the thirteen animation tables, then the texts, then the QR codes.</summary>
    public void Load(LanguageStatus status)
    {
        mLanguageStatus = status;
        Log.Info("mLanguageStatus: " + status);

        mDinoIndexDataList = LoadList<DinoIndexData>(Config.DATA_DINO_INDEX);
        mDinoWeightDataList = LoadList<DinoWeightData>(Config.DATA_DINO_WEIGHT);
        mDinoMainPlayerDataList = LoadList<DinoActionData>(Config.DATA_DINO_MAIN_PLAYER);
        mDinoMainSelfDataList = LoadList<DinoActionData>(Config.DATA_DINO_MAIN_SELF);
        mDinoMainFightDataList = LoadList<DinoMainFightData>(Config.DATA_DINO_MAIN_FIGHT);
        mDinoNurseryLoyaltyDataList = LoadList<DinoNurseryActionData>(Config.DATA_DINO_NURSERY_LOYALTY);
        mDinoNurseryVitalityDataList = LoadList<DinoNurseryActionData>(Config.DATA_DINO_NURSERY_VITALITY);
        mDinoNurseryPromptPlayerDataList = LoadList<DinoActionData>(Config.DATA_DINO_NURSERY_PROMPT_PLAYER);
        mDinoNurseryEatDataList = LoadList<DinoSingleActionData>(Config.DATA_DINO_NURSERY_EAT);
        mDinoNurseryNotEatDataList = LoadList<DinoSingleActionData>(Config.DATA_DINO_NURSERY_NOT_EAT);
        mDinoNurseryPlayBallDataList = LoadList<DinoActionData>(Config.DATA_DINO_NURSERY_PLAY_BALL);
        mDinoNurseryPlayRopeDataList = LoadList<DinoNurseryPlayRopeData>(Config.DATA_DINO_NURSERY_PLAY_ROPE);
        mDinoNurseryFightDataList = LoadList<DinoNurseryFightData>(Config.DATA_DINO_NURSERY_FIGHT);
        CheckDinoIndexOrder();

        mLanguageDataDic = [];
        foreach (var row in LoadList<LanguageData>(Config.DATA_LANGUAGE))
        {
            mLanguageDataDic.TryAdd(row.id, row);
        }

        mQrCodeDataDic = new(StringComparer.Ordinal);
        foreach (var row in LoadList<QrCodeData>(Config.DATA_QRCODE))
        {
            if (row.key != null)
            {
                mQrCodeDataDic.TryAdd(row.key, row);
            }
        }
    }

    /// <summary>The QR-code link handed over last (the launch's, or a scanned one), or none.</summary>
    public string? mQrCodeUrl;

    /// <summary>Takes a QR-code link the visitor came with; the link names the dinosaur kind it stands for.</summary>
    public void SetQrCodeUrl(string url)
    {
        mQrCodeUrl = url;
        Log.Info("SetQrCodeUrl: " + url);
    }

    /// <summary>True when the language is English.</summary>
    public bool GetLanguageStatus() => mLanguageStatus == LanguageStatus.English;

    /// <summary>Switches the language, lets the open screens re-read their texts and stores the choice under "language".</summary>
    public void ChangeLanguage(LanguageStatus status)
    {
        mLanguageStatus = status;

        // Told once the new language is set, before it is stored: the UI manager re-applies the open screens' texts.
        GameStates.For(Runtime).ChangeLanguage();
        var storage = StorageManager.Instance;
        if (storage == null)
        {
            Log.Error("ChangeLanguage: no StorageManager, the language " + status + " is not stored");
            return;
        }

        storage.Save(LANGUAGE_KEY, (int)status);
    }

    /// <summary><see cref="ChangeLanguage(LanguageStatus)"/> with English when <paramref name="isEnglish"/>, else Chinese.</summary>
    public void ChangeLanguage(bool isEnglish) => ChangeLanguage(isEnglish ? LanguageStatus.English : LanguageStatus.Chinese);

    // Texts.

    /// <summary>Text <paramref name="id"/> in the current language with every "[n]" a line break; "" for an unknown id.</summary>
    public string Get(int id) => TryGetText(id, out var text) ? text.Replace(LINE_BREAK, "\n", StringComparison.Ordinal) : "";

    /// <summary>
    /// Text <paramref name="id"/> as a format pattern with <paramref name="arg"/> as argument 0 ("[n]" kept as it
    /// stands); "" for an unknown id. A pattern that does not format comes back unformatted, with an error line.
    /// </summary>
    public string Get(int id, object? arg)
    {
        if (!TryGetText(id, out var pattern))
        {
            return "";
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, arg);
        }
        catch (FormatException)
        {
            Log.Error("Language text " + id.ToString(CultureInfo.InvariantCulture) + " is not a format pattern with one argument: " + pattern);
            return pattern;
        }
    }

    /// <summary><see cref="Get(int)"/>, and the text component's font switched to the language's (not for an unknown id).</summary>
    public string Get(Text textComponent, int id)
    {
        if (!mLanguageDataDic.ContainsKey(id))
        {
            return "";
        }

        Set(textComponent);
        return Get(id);
    }

    /// <summary><see cref="Get(int, object)"/>, and the text component's font switched to the language's (not for an unknown id).</summary>
    public string Get(Text textComponent, int id, object? arg)
    {
        if (!mLanguageDataDic.ContainsKey(id))
        {
            return "";
        }

        Set(textComponent);
        return Get(id, arg);
    }

    /// <summary>
    /// Switches the text component's font to the current language's: the regular face when its font name has
    /// "regular" in it (in any case), else the medium one. A face that cannot be loaded leaves the font as it is,
    /// with one error line per face.
    /// </summary>
    public void Set(Text textComponent)
    {
        ArgumentNullException.ThrowIfNull(textComponent);
        bool regular = textComponent.FontName.Contains("regular", StringComparison.OrdinalIgnoreCase);
        string fontName = GetLanguageStatus()
            ? (regular ? Config.FONT_REGULAR_EN : Config.FONT_MEDIUM_EN)
            : (regular ? Config.FONT_REGULAR_CN : Config.FONT_MEDIUM_CN);
        if (textComponent.FontName == fontName)
        {
            return;
        }

        var font = AssetManager.Instance?.LoadFont(fontName);
        if (font == null)
        {
            if (mMissingFonts.Add(fontName))
            {
                Log.Error("Font " + fontName + " cannot be loaded; texts keep their font");
            }

            return;
        }

        textComponent.FontName = fontName;
    }

    // Table accessors.

    public List<DinoIndexData> GetDinoIndexDataList() => mDinoIndexDataList;

    public List<DinoActionData> GetDinoMainPlayerDataList() => mDinoMainPlayerDataList;

    public List<DinoActionData> GetDinoMainSelfDataList() => mDinoMainSelfDataList;

    public List<DinoMainFightData> GetDinoMainFightDataList() => mDinoMainFightDataList;

    public List<DinoNurseryActionData> GetDinoNurseryLoyaltyDataList() => mDinoNurseryLoyaltyDataList;

    public List<DinoNurseryActionData> GetDinoNurseryVitalityDataList() => mDinoNurseryVitalityDataList;

    public List<DinoActionData> GetDinoNurseryPromptPlayerDataList() => mDinoNurseryPromptPlayerDataList;

    public List<DinoSingleActionData> GetDinoNurseryEatDataList() => mDinoNurseryEatDataList;

    public List<DinoSingleActionData> GetDinoNurseryNotEatDataList() => mDinoNurseryNotEatDataList;

    public List<DinoActionData> GetDinoNurseryPlayBallDataList() => mDinoNurseryPlayBallDataList;

    public List<DinoNurseryPlayRopeData> GetDinoNurseryPlayRopeDataList() => mDinoNurseryPlayRopeDataList;

    // Kinds.

    /// <summary>The kind at position <paramref name="dinoIndex"/> − 1 of "dino_index"; none (with an error line) outside the table.</summary>
    public DinoIndexData? GetDinoIndexData(int dinoIndex)
    {
        if (dinoIndex < 1 || dinoIndex > mDinoIndexDataList.Count)
        {
            Log.Error("No dinosaur kind at index " + dinoIndex.ToString(CultureInfo.InvariantCulture) + " (the table has "
                + mDinoIndexDataList.Count.ToString(CultureInfo.InvariantCulture) + ")");
            return null;
        }

        return mDinoIndexDataList[dinoIndex - 1];
    }

    /// <summary>The kind of a fossil and a gene index; none for indexes outside the name tables.</summary>
    public DinoIndexData? GetDinoIndexData(int fossilIndex, int geneIndex) => GetDinoIndexData(GetFossil(fossilIndex), GetGene(geneIndex));

    /// <summary>The first kind whose fossil and gene names are these, or none.</summary>
    public DinoIndexData? GetDinoIndexData(string type, string gene) =>
        mDinoIndexDataList.Find(d => d.type == type && d.gene == gene);

    /// <summary>The dinosaur index of a fossil and a gene index, or 0 when there is no such kind.</summary>
    public int GetDinoIndex(int fossilIndex, int geneIndex) => GetDinoIndexData(fossilIndex, geneIndex)?.index ?? NO_DINO_INDEX;

    /// <summary>The dinosaur index of the first kind with these names, or 0.</summary>
    public int GetDinoIndex(string type, string gene) => GetDinoIndexData(type, gene)?.index ?? NO_DINO_INDEX;

    // Lookups by kind.

    public DinoWeightData? GetDinoWeightData(int fossilIndex, int geneIndex)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return mDinoWeightDataList.Find(d => d.index == index);
    }

    /// <summary>Every park idle sequence of the kind, in file order.</summary>
    public List<DinoActionData> GetMainSelfDataList(int fossilIndex, int geneIndex)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return mDinoMainSelfDataList.FindAll(d => d.dino_index == index);
    }

    public DinoActionData? GetMainPlayerData(int fossilIndex, int geneIndex)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return mDinoMainPlayerDataList.Find(d => d.dino_index == index);
    }

    /// <summary>The park fight of two kinds, in either order, or none.</summary>
    public DinoMainFightData? GetMainFightData(int index1, int index2)
    {
        int low = Math.Min(index1, index2);
        int high = Math.Max(index1, index2);
        return mDinoMainFightDataList.Find(d => d.dino_1 == low && d.dino_2 == high);
    }

    /// <summary>Every nursery idle sequence of the kind whose range holds <paramref name="vitality"/> (both ends included).</summary>
    public List<DinoNurseryActionData> GetNurseryVitalityDataList(int fossilIndex, int geneIndex, int vitality)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return mDinoNurseryVitalityDataList.FindAll(d => d.dino_index == index && d.min <= vitality && vitality <= d.max);
    }

    /// <summary>The first nursery interaction of the kind whose range holds <paramref name="loyalty"/> (both ends included), or none.</summary>
    public DinoNurseryActionData? GetNurseryLoyaltyData(int fossilIndex, int geneIndex, int loyalty)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return mDinoNurseryLoyaltyDataList.Find(d => d.dino_index == index && d.min <= loyalty && loyalty <= d.max);
    }

    /// <summary>One of the kind's ways of eating, chosen at random; none when it has none.</summary>
    public DinoSingleActionData? GetNurseryEatData(int fossilIndex, int geneIndex) => Choose(OfKind(mDinoNurseryEatDataList, fossilIndex, geneIndex));

    /// <summary>One of the kind's ways of refusing food, chosen at random; none when it has none.</summary>
    public DinoSingleActionData? GetNurseryNotEatData(int fossilIndex, int geneIndex) => Choose(OfKind(mDinoNurseryNotEatDataList, fossilIndex, geneIndex));

    public List<DinoActionData> GetNurseryPlayBallDataList(int fossilIndex, int geneIndex)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return mDinoNurseryPlayBallDataList.FindAll(d => d.dino_index == index);
    }

    /// <summary>
    /// The opponent of a random one of the nursery fights of <paramref name="dinoIndex"/>. A kind without any
    /// gives 0 (no dinosaur index) and an error line.
    /// </summary>
    public int GetNurseryEnemyIndex(int dinoIndex)
    {
        var fights = mDinoNurseryFightDataList.FindAll(d => d.dino_1 == dinoIndex);
        var fight = Choose(fights);
        if (fight == null)
        {
            Log.Error("No nursery fight for dinosaur index " + dinoIndex.ToString(CultureInfo.InvariantCulture));
            return NO_DINO_INDEX;
        }

        return fight.dino_2;
    }

    /// <summary>The first nursery fight of <paramref name="dinoIndex"/> against <paramref name="enemyIndex"/> (in this order), or none.</summary>
    public DinoNurseryFightData? GetNurseryFightData(int dinoIndex, int enemyIndex) =>
        mDinoNurseryFightDataList.Find(d => d.dino_1 == dinoIndex && d.dino_2 == enemyIndex);

    // Fixed names.

    /// <summary>"Raptor", "Steg", "Rex", "Trike" for 0 to 3; "" otherwise.</summary>
    public string GetFossil(int index) => index >= 0 && index < sFossils.Length ? sFossils[index] : "";

    /// <summary>"Toxic", "Camo", "Bio" for 0 to 2; "" otherwise.</summary>
    public string GetGene(int index) => index >= 0 && index < sGenes.Length ? sGenes[index] : "";

    /// <summary>The fossil index of a fossil name (exact match), or -1.</summary>
    public int GetFossilIndex(string? name) => name == null ? -1 : Array.IndexOf(sFossils, name);

    /// <summary>The gene index of a gene name (exact match), or -1.</summary>
    public int GetGeneIndex(string? name) => name == null ? -1 : Array.IndexOf(sGenes, name);

    /// <summary>The Chinese display name of a kind ("霸王龙（发光）"), or "未知" for indexes outside the tables.</summary>
    public string GetDinoName(int fossilIndex, int geneIndex) =>
        fossilIndex >= 0 && fossilIndex < sDinoNames.GetLength(0) && geneIndex >= 0 && geneIndex < sDinoNames.GetLength(1)
            ? sDinoNames[fossilIndex, geneIndex]
            : UNKNOWN_DINO_NAME;

    // Animation steps.

    /// <summary>
    /// The playable steps of an action list, in order: a step with count 0 is one looped item, count n &gt; 0 n
    /// once-items, a negative count nothing. Clip names are looked up with their spaces removed; a step whose
    /// clip the model does not have is left out, with an error line.
    /// </summary>
    public List<DinoActionItem> ConvertActionsToItems(IReadOnlyList<DinoAnimData>? actions, ClipPlayer anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        var items = new List<DinoActionItem>();
        if (actions == null || actions.Count == 0)
        {
            return items;
        }

        foreach (var action in actions)
        {
            if (action == null || action.count < 0)
            {
                continue;
            }

            string name = (action.name ?? "").Replace(" ", "", StringComparison.Ordinal);
            var clip = anim.GetClip(name);
            if (clip == null)
            {
                Log.Error("Animation step " + name + ": '" + anim.SceneObject.Name + "' has no such clip");
                continue;
            }

            if (action.count == 0)
            {
                items.Add(new DinoActionItem(name, WrapMode.Loop, clip.Length));
                continue;
            }

            for (int i = 0; i < action.count; i++)
            {
                items.Add(new DinoActionItem(name, WrapMode.Once, clip.Length));
            }
        }

        return items;
    }

    private static TextAsset? LoadTable(string name) =>
        AssetManager.Instance is { } assets
            ? assets.LoadData(name)
            : BuiltInResources.Default.Load<TextAsset>(Config.PREFIX_DATA + name);

    private static List<T> LoadList<T>(string name)
        where T : class
    {
        var asset = LoadTable(name);
        if (asset == null)
        {
            Log.Error("Data table " + name + " is missing; it loads as empty");
            return [];
        }

        try
        {
            var rows = JsonSerializer.Deserialize<List<T?>>(asset.Text, sJson);
            if (rows == null)
            {
                throw new JsonException("null instead of an array");
            }

            return rows.OfType<T>().ToList();
        }
        catch (JsonException e)
        {
            Log.Error("Data table " + name + " is not a JSON array of its records (" + e.Message + "); it loads as empty");
            return [];
        }
    }

    private void CheckDinoIndexOrder()
    {
        for (int i = 0; i < mDinoIndexDataList.Count; i++)
        {
            if (mDinoIndexDataList[i].index != i + 1)
            {
                Log.Error("Data table " + Config.DATA_DINO_INDEX + ": row " + (i + 1).ToString(CultureInfo.InvariantCulture) + " has index "
                    + mDinoIndexDataList[i].index.ToString(CultureInfo.InvariantCulture) + "; kinds found by index may be the wrong ones");
                return;
            }
        }
    }

    private bool TryGetText(int id, out string text)
    {
        if (!mLanguageDataDic.TryGetValue(id, out var row))
        {
            text = "";
            return false;
        }

        text = (GetLanguageStatus() ? row.en : row.ch) ?? "";
        return true;
    }

    private List<DinoSingleActionData> OfKind(List<DinoSingleActionData> rows, int fossilIndex, int geneIndex)
    {
        int index = GetDinoIndex(fossilIndex, geneIndex);
        return rows.FindAll(d => d.dino_index == index);
    }

    private T? Choose<T>(List<T> rows)
        where T : class => rows.Count == 0 ? null : rows[mRandom.Next(0, rows.Count)];
}
