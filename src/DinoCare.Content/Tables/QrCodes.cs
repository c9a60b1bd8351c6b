namespace DinoCare.Content.Tables;

/// <summary>The QR-code keys: one per kind, the part of a scanned link after the short-link prefix.</summary>
internal static class QrCodes
{
    /// <summary>The key of a kind, e.g. "dinocare-rex-bio".</summary>
    public static string KeyOf(DinoKind k) => "dinocare-" + k.Prefix.ToLowerInvariant() + "-" + k.GeneName.ToLowerInvariant();

    public static List<TableRow> Rows() =>
        DinoKind.All.Select(k => new TableRow()
            .Int("id", k.Index)
            .Str("key", KeyOf(k))
            .Str("name", k.DisplayName)
            .Int("fossil", k.Fossil)
            .Int("gene", k.Gene)).ToList();
}
