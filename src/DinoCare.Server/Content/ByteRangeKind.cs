namespace DinoCare.Server.Content;

internal enum ByteRangeKind
{
    /// <summary>No usable range: the whole file, 200.</summary>
    Whole,

    /// <summary>One satisfiable range: 206 with Content-Range.</summary>
    Partial,

    /// <summary>A range that starts at or past the end: 416 with "Content-Range: bytes */length".</summary>
    Unsatisfiable,
}
