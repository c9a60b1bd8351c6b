namespace DinoCare.Fuzz;

/// <summary>What one reader's run came to, over all its workers.</summary>
internal sealed class ReaderResult(string reader)
{
    public string Reader { get; } = reader;

    public string Refusal { get; set; } = "";

    public long Ran { get; set; }

    public long Accepted { get; set; }

    public long Refused { get; set; }

    public double SlowestMs { get; set; }

    public long SlowestIndex { get; set; }

    public double MostMb { get; set; }

    public long MostIndex { get; set; }

    /// <summary>Each kind of fault: how often, and the first input that showed it.</summary>
    public Dictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    public void Add(string kind, long index, string sample, string saved, string detail, int count)
    {
        if (Faults.TryGetValue(kind, out var f))
        {
            f.Count += count;
            f.Lines += count;
            return;
        }

        Faults[kind] = new Fault { Count = count, Lines = count, FirstIndex = index, Sample = sample, FirstSaved = saved, Detail = detail };
    }

    /// <summary>Before the lines of a new worker: its count of a kind covers only its own lines.</summary>
    public void StartWorker()
    {
        foreach (var f in Faults.Values)
        {
            f.Lines = 0;
        }
    }

    /// <summary>A worker's own count of a kind, which includes the faults it printed no line for.</summary>
    public void CountBeyondLines(string kind, int total)
    {
        if (Faults.TryGetValue(kind, out var f) && total > f.Lines)
        {
            f.Count += total - f.Lines;
            f.Lines = total;
        }
    }

    public sealed class Fault
    {
        public int Count { get; set; }

        /// <summary>Faults of this kind the current worker printed a line for.</summary>
        public int Lines { get; set; }

        public long FirstIndex { get; set; }

        public string Sample { get; set; } = "";

        public string FirstSaved { get; set; } = "";

        public string Detail { get; set; } = "";
    }
}
