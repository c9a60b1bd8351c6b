using System.Runtime.CompilerServices;
using System.Text;

namespace DinoCare.Engine.Input;

/// <summary>
/// The keyboard of the current frame: the text typed (any Unicode), the editing keys pressed in order,
/// whether shift is held, and the clipboard. The backend fills it before each frame; the focused input
/// field reads it.
/// </summary>
public sealed class KeyboardInput
{
    private static readonly ConditionalWeakTable<EngineRuntime, KeyboardInput> Inputs = new();
    private readonly StringBuilder _typed = new();
    private readonly List<EditKey> _keys = [];
    private readonly List<int> _functionKeys = [];

    /// <summary>Text typed this frame.</summary>
    public string Typed => _typed.ToString();

    /// <summary>Whether anything was typed this frame.</summary>
    public bool HasTyped => _typed.Length > 0;

    public IReadOnlyList<EditKey> Keys => _keys;

    /// <summary>Function keys pressed this frame, by number (1 for F1, ..., 12 for F12).</summary>
    public IReadOnlyList<int> FunctionKeys => _functionKeys;

    /// <summary>Shift held (selection grows with the caret).</summary>
    public bool Shift { get; set; }

    /// <summary>Reads the system clipboard; the backend sets it.</summary>
    public Func<string?> GetClipboard { get; set; } = static () => null;

    /// <summary>Writes the system clipboard; the backend sets it.</summary>
    public Action<string> SetClipboard { get; set; } = static _ => { };

    public static KeyboardInput For(EngineRuntime runtime) => Inputs.GetValue(runtime, static _ => new KeyboardInput());

    /// <summary>Clears last frame's input.</summary>
    public void BeginFrame()
    {
        _typed.Clear();
        _keys.Clear();
        _functionKeys.Clear();
    }

    /// <summary>A Unicode scalar typed.</summary>
    public void Type(int codePoint)
    {
        if (codePoint >= 0x20 && Rune.IsValid(codePoint))
        {
            _typed.Append(char.ConvertFromUtf32(codePoint));
        }
    }

    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            Type(r.Value);
        }
    }

    public void Press(EditKey key) => _keys.Add(key);

    /// <summary>Function key F<paramref name="number"/> was pressed.</summary>
    public void PressFunction(int number)
    {
        if (number is >= 1 and <= 12)
        {
            _functionKeys.Add(number);
        }
    }
}
