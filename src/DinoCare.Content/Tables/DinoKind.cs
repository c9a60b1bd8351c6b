namespace DinoCare.Content.Tables;

/// <summary>A dinosaur kind: species (fossil index) and gene, and its 1-based dinosaur index.</summary>
internal readonly record struct DinoKind(int Fossil, int Gene)
{
    /// <summary>The twelve kinds in dinosaur-index order: species by species, genes within each.</summary>
    public static readonly IReadOnlyList<DinoKind> All = Enumerable.Range(0, 12).Select(i => new DinoKind(i / 3, i % 3)).ToArray();

    private static readonly string[] SpeciesNames = ["迅猛龙", "剑龙", "霸王龙", "三角龙"];
    private static readonly string[] GeneNames = ["斑点", "变色", "发光"];

    public int Index => (Fossil * 3) + Gene + 1;

    public string Prefix => ClipNames.Prefixes[Fossil];

    public string GeneName => ClipNames.Genes[Gene];

    /// <summary>The display name, e.g. "霸王龙（发光）".</summary>
    public string DisplayName => SpeciesNames[Fossil] + "（" + GeneNames[Gene] + "）";

    /// <summary>A step of this kind's clip with the given suffix.</summary>
    public AnimStep S(string suffix, int count) => new(Prefix + suffix, count);
}
