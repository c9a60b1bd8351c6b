namespace DinoCare.ServerLoad;

/// <summary>Latencies and statuses of one kind of request during the measured seconds.</summary>
internal sealed class Measurement(string name)
{
    private readonly Lock _lock = new();
    private readonly List<double> _milliseconds = [];
    private readonly Dictionary<int, long> _statuses = [];

    public string Name { get; } = name;
    public long Count { get { lock (_lock) { return _milliseconds.Count; } } }

    public void Add(List<double> milliseconds, Dictionary<int, long> statuses)
    {
        lock (_lock)
        {
            _milliseconds.AddRange(milliseconds);
            foreach (var (status, count) in statuses)
            {
                _statuses[status] = _statuses.GetValueOrDefault(status) + count;
            }
        }
    }

    public double Rate(double seconds) => Count / seconds;

    public double Percentile(double p)
    {
        lock (_lock)
        {
            _milliseconds.Sort();
            return _milliseconds.Count == 0 ? double.NaN : _milliseconds[(int)Math.Min(_milliseconds.Count - 1, p * _milliseconds.Count)];
        }
    }

    public string Report(double seconds)
    {
        lock (_lock)
        {
            var statuses = string.Join(", ", _statuses.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}"));
            return $"{Name,-26} {Count / seconds,9:0} req/s   p50 {Percentile(0.50),6:0.00} ms   p99 {Percentile(0.99),6:0.00} ms   ({statuses})";
        }
    }
}

/// <summary>The measurements of one phase by kind, and the processor time the server and the harness spent in
/// its measured seconds.</summary>
internal sealed class PhaseResults : Dictionary<string, Measurement>
{
    public double ServerSeconds { get; set; }
    public double HarnessSeconds { get; set; }

    /// <summary>Per slice under attack: its genuine requests against those of the slices alone beside it.</summary>
    public List<double> SliceRatios { get; } = [];

    /// <summary>Connections the attackers' client opened in the measured seconds.</summary>
    public long AttackerConnections { get; set; }

    public string Processor(double seconds)
    {
        var requests = Values.Sum(measurement => measurement.Count);
        string PerRequest(double processorSeconds) => requests == 0 ? "-" : $"{processorSeconds * 1e6 / requests:0} µs";
        return $"{"processor",-26} server {ServerSeconds / seconds:0.0} cores ({PerRequest(ServerSeconds)} a request), " +
            $"harness {HarnessSeconds / seconds:0.0} cores ({PerRequest(HarnessSeconds)} a request)";
    }
}
