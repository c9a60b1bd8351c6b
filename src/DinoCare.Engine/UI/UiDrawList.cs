namespace DinoCare.Engine.UI;

/// <summary>
/// A canvas's draw commands for one frame, in drawing order (later ones cover earlier ones). The list is
/// rebuilt in place: <see cref="Version"/> changes only when the commands differ from the previous build,
/// so a backend can tell an unchanged frame, and a stable frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[64];
    private int _count;
    private int _building;
    private bool _changed;

    public int Count => _count;

    /// <summary>Incremented by every build whose commands differ from the build before.</summary>
    public long Version { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The commands of the last build.</summary>
    public ReadOnlySpan<UiDrawCommand> AsSpan() => _items.AsSpan(0, _count);

    internal void Begin()
    {
        _building = 0;
        _changed = false;
    }

    internal void Add(in UiDrawCommand command)
    {
        if (_building == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var slot = ref _items[_building];
        if (_building >= _count || !slot.Equals(command))
        {
            slot = command;
            _changed = true;
        }

        _building++;
    }

    internal void End()
    {
        if (_changed || _building != _count)
        {
            Version++;
        }

        // Clear references past the end so that dropped textures and faces can be collected.
        if (_building < _count)
        {
            Array.Clear(_items, _building, _count - _building);
        }

        _count = _building;
    }
}
