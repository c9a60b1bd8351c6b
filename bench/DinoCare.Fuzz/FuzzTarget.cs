namespace DinoCare.Fuzz;

/// <summary>
/// One reader of bytes under test: its valid samples, the words of its format the mutator puts in, and how to run
/// it on one input. <see cref="Run"/> answers true when the reader accepted the input and false when it refused it
/// in its documented way (<see cref="Targets.Refusals"/>); anything else it throws is a fault of the reader.
/// </summary>
internal sealed class FuzzTarget(
    string name,
    IReadOnlyList<Sample> samples,
    IReadOnlyList<byte[]> tokens,
    Func<Sample, byte[], bool> run,
    Func<Random, Sample, FuzzTarget, byte[]>? mutate = null)
{
    public string Name { get; } = name;

    public IReadOnlyList<Sample> Samples { get; } = samples;

    public IReadOnlyList<byte[]> Tokens { get; } = tokens;

    private IReadOnlyList<byte[]> Others { get; } = [.. samples.Select(s => s.Bytes)];

    public bool Run(Sample sample, byte[] input) => run(sample, input);

    /// <summary>Input <paramref name="index"/> of a run with <paramref name="seed"/>: the sample it damages and its bytes.</summary>
    public (Sample Sample, byte[] Input) Make(int seed, long index)
    {
        var rng = Mutator.ForInput(seed, index);
        var sample = Samples[rng.Next(Samples.Count)];
        var input = mutate != null && rng.Next(3) != 0 ? mutate(rng, sample, this) : Damage(rng, sample.Bytes);
        return (sample, input);
    }

    /// <summary>Plain damage to any bytes of this reader's kind, for a structure-aware mutation to use on a part.</summary>
    public byte[] Damage(Random rng, byte[] bytes) => Mutator.Mutate(rng, bytes, Others, Tokens);
}
