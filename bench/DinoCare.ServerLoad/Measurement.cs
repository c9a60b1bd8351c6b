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

    public string Report(double seconds)
    {
        lock (_lock)
        {
            _milliseconds.Sort();
            double Percentile(double p) => _milliseconds.Count == 0 ? double.NaN : _milliseconds[(int)Math.Min(_milliseconds.Count - 1, p * _milliseconds.Count)];
            var statuses = string.Join(", ", _statuses.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}"));
            return $"{Name,-26} {Count / seconds,9:0} req/s   p50 {Percentile(0.50),6:0.00} ms   p99 {Percentile(0.99),6:0.00} ms   ({statuses})";
        }
    }
}
