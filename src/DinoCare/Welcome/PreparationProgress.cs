namespace DinoCare.Welcome;

/// <summary>
/// How far a first start's preparation is: written by the launch on its own thread while it makes the
/// content, read by the welcome scene each frame. The share of the work done only grows.
/// </summary>
public sealed class PreparationProgress
{
    /// <summary>Share of the whole preparation the tables, sounds and scenes take; the content takes the rest.</summary>
    public const double TablesShare = 0.4;

    private volatile int _step;
    private volatile int _language = -1;
    private long _doneBits;

    public PreparationStep Step => (PreparationStep)_step;

    /// <summary>Share of the preparation done, 0 to 1.</summary>
    public double Done => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _doneBits));

    /// <summary>The player's language once the launch has read it (0 Chinese, 1 English), else null.</summary>
    public int? Language => _language < 0 ? null : _language;

    public void SetLanguage(int language) => _language = language;

    /// <summary>Working on <paramref name="step"/>, which has <paramref name="done"/> (0 to 1) of its own work behind it.</summary>
    public void Report(PreparationStep step, double done)
    {
        double whole = step switch
        {
            PreparationStep.Tables => TablesShare * done,
            PreparationStep.Content => TablesShare + ((1.0 - TablesShare) * done),
            PreparationStep.Done => 1.0,
            _ => 0.0,
        };

        _step = (int)step;
        double before;
        do
        {
            before = Done;
            if (whole <= before)
            {
                return;
            }
        }
        while (Interlocked.CompareExchange(ref _doneBits, BitConverter.DoubleToInt64Bits(whole), BitConverter.DoubleToInt64Bits(before)) != BitConverter.DoubleToInt64Bits(before));
    }
}
