using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.UI;

/// <summary>
/// An editable text. A press focuses it (the UI system then sends it typed text and editing keys) and puts
/// the caret at the pressed character; dragging selects. Typing replaces the selection; Backspace and Delete
/// remove the selection or one character (a whole surrogate pair); paste inserts text. Control characters
/// are dropped, and a single-line field drops line breaks. <see cref="CharacterLimit"/> counts code points,
/// so any Unicode text, Chinese names included, counts one per character. Positions (caret, selection) are
/// UTF-16 indices that never split a surrogate pair. The field shows <see cref="Value"/> in
/// <see cref="TextComponent"/>, or <see cref="Placeholder"/> while empty, with a blinking caret and a
/// selection highlight drawn over the text.
/// </summary>
[Content.TemplateComponent("InputField")]
public sealed class InputField : UiSelectable, IPointerClickTarget, IDragStartTarget, IDragTarget
{
    /// <summary>Half period of the caret's blink, in unscaled seconds.</summary>
    public const float CaretBlinkHalfPeriodSeconds = 0.5f;

    /// <summary>Caret width in design units.</summary>
    public const float DefaultCaretWidth = 3f;

    [NotCopied]
    private readonly List<Image> _selectionImages = [];

    [NotCopied]
    private Image? _caret;

    [NotCopied]
    private double _blinkStart;

    [NotCopied]
    private string _shownValue = "\u0000";

    [Content.TemplateField]
    private string _value = "";
    private int _caretPosition;
    private int _selectionAnchor;

    /// <summary>The text that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the value is empty (usually a grey text).</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most code points the value may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => field;
        set => field = Math.Max(0, value);
    }

    /// <summary>Whether Enter inserts a line break instead of submitting.</summary>
    public bool MultiLine { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.6f);

    public float CaretWidth { get; set; } = DefaultCaretWidth;

    /// <summary>Raised with the new value after every edit.</summary>
    [field: NotCopied]
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the value when the field loses focus.</summary>
    [field: NotCopied]
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the value when Enter submits a single-line field.</summary>
    [field: NotCopied]
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text; setting it cuts it to the limit, puts the caret at the end and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var v = Limit(Filter(value ?? ""), CharacterLimit);
            _caretPosition = _selectionAnchor = v.Length;
            if (v != _value)
            {
                _value = v;
                OnValueChanged.Invoke(_value);
            }
        }
    }

    /// <summary>UTF-16 index of the caret, 0..length.</summary>
    public int CaretPosition
    {
        get => _caretPosition;
        set
        {
            _caretPosition = Snap(value);
            _selectionAnchor = _caretPosition;
            RestartBlink();
        }
    }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor => _selectionAnchor;

    public int SelectionStart => Math.Min(_caretPosition, _selectionAnchor);

    public int SelectionEnd => Math.Max(_caretPosition, _selectionAnchor);

    public bool HasSelection => _caretPosition != _selectionAnchor;

    public string SelectedText => _value[SelectionStart..SelectionEnd];

    /// <summary>True while the field receives typed text.</summary>
    public bool IsFocused => UiSystem.For(Runtime).FocusedInput == this;

    /// <summary>Number of code points in <paramref name="s"/>.</summary>
    public static int CodePointCount(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (!(char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1])))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Gives the field the keyboard, caret at the end.</summary>
    public void Focus()
    {
        if (!IsInteractable())
        {
            return;
        }

        UiSystem.For(Runtime).SetFocus(this);
        RestartBlink();
    }

    /// <summary>Takes the keyboard away (raises <see cref="OnEndEdit"/> when focused).</summary>
    public void Unfocus()
    {
        if (IsFocused)
        {
            UiSystem.For(Runtime).SetFocus(null);
        }
    }

    /// <summary>Selects the text from <paramref name="anchor"/> to <paramref name="caret"/>.</summary>
    public void Select(int anchor, int caret)
    {
        _selectionAnchor = Snap(anchor);
        _caretPosition = Snap(caret);
        RestartBlink();
    }

    public void SelectAll() => Select(0, _value.Length);

    /// <summary>
    /// Replaces the selection with <paramref name="text"/> (typing and paste): control characters dropped,
    /// cut at the character limit; the caret ends after the inserted text.
    /// </summary>
    public void Insert(string text)
    {
        if (!IsInteractable())
        {
            return;
        }

        var insert = Filter(text ?? "");
        int start = SelectionStart;
        int end = SelectionEnd;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - (CodePointCount(_value) - CodePointCount(_value[start..end]));
            insert = room <= 0 ? "" : Limit(insert, room);
        }

        if (insert.Length == 0 && start == end)
        {
            return;
        }

        Replace(start, end, insert);
    }

    /// <summary>Handles an editing key (see <see cref="UiKey"/>).</summary>
    public void HandleKey(UiKey key, UiKeyModifiers modifiers = UiKeyModifiers.None)
    {
        bool shift = (modifiers & UiKeyModifiers.Shift) != 0;
        bool control = (modifiers & UiKeyModifiers.Control) != 0;
        switch (key)
        {
            case UiKey.Backspace:
                if (HasSelection)
                {
                    Replace(SelectionStart, SelectionEnd, "");
                }
                else if (_caretPosition > 0)
                {
                    Replace(Previous(_caretPosition), _caretPosition, "");
                }

                break;
            case UiKey.Delete:
                if (HasSelection)
                {
                    Replace(SelectionStart, SelectionEnd, "");
                }
                else if (_caretPosition < _value.Length)
                {
                    Replace(_caretPosition, Next(_caretPosition), "");
                }

                break;
            case UiKey.Left:
                MoveCaret(HasSelection && !shift ? SelectionStart : Previous(_caretPosition), shift);
                break;
            case UiKey.Right:
                MoveCaret(HasSelection && !shift ? SelectionEnd : Next(_caretPosition), shift);
                break;
            case UiKey.Home:
                MoveCaret(0, shift);
                break;
            case UiKey.End:
                MoveCaret(_value.Length, shift);
                break;
            case UiKey.Enter:
                if (MultiLine)
                {
                    Insert("\n");
                }
                else
                {
                    OnSubmit.Invoke(_value);
                    Unfocus();
                }

                break;
            case UiKey.Escape:
                Unfocus();
                break;
            case UiKey.A when control:
                SelectAll();
                break;
            case UiKey.C when control && HasSelection:
                UiSystem.For(Runtime).WriteClipboard?.Invoke(SelectedText);
                break;
            case UiKey.X when control && HasSelection:
                UiSystem.For(Runtime).WriteClipboard?.Invoke(SelectedText);
                Replace(SelectionStart, SelectionEnd, "");
                break;
            case UiKey.V when control:
                var clip = UiSystem.For(Runtime).ReadClipboard?.Invoke();
                if (!string.IsNullOrEmpty(clip))
                {
                    Insert(clip);
                }

                break;
        }
    }

    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
        {
            return;
        }

        Focus();
        int at = CharIndexAt(e.Position);
        Select(at, at);
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (e.ClickCount >= 2 && IsFocused)
        {
            SelectAll();
        }
    }

    public void OnDragStart(UiPointerEvent e)
    {
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (IsFocused)
        {
            _caretPosition = Snap(CharIndexAt(e.Position));
            RestartBlink();
        }
    }

    internal void OnFocusLost()
    {
        _selectionAnchor = _caretPosition;
        OnEndEdit.Invoke(_value);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
        SetCaretVisible(false);
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var text = TextComponent;
        if (text == null)
        {
            return;
        }

        if (!ReferenceEquals(_shownValue, _value))
        {
            _shownValue = _value;
            text.Value = _value;
            text.ForceLayout();
        }

        if (Placeholder != null && Placeholder.SceneObject.ActiveSelf != (_value.Length == 0))
        {
            Placeholder.SceneObject.SetActive(_value.Length == 0);
        }

        UpdateCaretAndSelection(text);
    }

    private static string Filter(string s)
    {
        bool clean = true;
        foreach (char c in s)
        {
            if (c < ' ' || c == '\u007f')
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return s;
        }

        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c >= ' ' && c != '\u007f')
            {
                sb.Append(c);
            }
            else if (c == '\n')
            {
                sb.Append('\n');
            }
        }

        return sb.ToString();
    }

    // The first limit code points of s; a limit of 0 or less keeps everything.
    private static string Limit(string s, int limit)
    {
        if (limit <= 0)
        {
            return s;
        }

        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }

            if (++n == limit)
            {
                return s[..(i + 1)];
            }
        }

        return s;
    }

    private void Replace(int start, int end, string insert)
    {
        if (!MultiLine)
        {
            insert = insert.Replace("\n", "", StringComparison.Ordinal);
        }

        _value = string.Concat(_value.AsSpan(0, start), insert, _value.AsSpan(end));
        _caretPosition = _selectionAnchor = start + insert.Length;
        RestartBlink();
        OnValueChanged.Invoke(_value);
    }

    private void MoveCaret(int position, bool extend)
    {
        _caretPosition = Snap(position);
        if (!extend)
        {
            _selectionAnchor = _caretPosition;
        }

        RestartBlink();
    }

    private int Snap(int index)
    {
        index = Math.Clamp(index, 0, _value.Length);
        if (index > 0 && index < _value.Length && char.IsLowSurrogate(_value[index]) && char.IsHighSurrogate(_value[index - 1]))
        {
            index--;
        }

        return index;
    }

    private int Previous(int index) => index <= 0 ? 0 : Snap(index - 1);

    private int Next(int index)
    {
        if (index >= _value.Length)
        {
            return _value.Length;
        }

        return char.IsHighSurrogate(_value[index]) && index + 1 < _value.Length && char.IsLowSurrogate(_value[index + 1]) ? index + 2 : index + 1;
    }

    private void RestartBlink() => _blinkStart = SceneObject.Runtime?.Time.UnscaledTime ?? 0d;

    private int CharIndexAt(Vector2 windowPosition)
    {
        var text = TextComponent;
        if (text == null || !text.RectTransform.WindowToLocal(windowPosition, out var local))
        {
            return _value.Length;
        }

        var rect = text.RectTransform.Rect;
        return Snap(text.Layout.CharIndexAt(local.X - rect.X, rect.YMax - local.Y, _value.Length));
    }

    private void UpdateCaretAndSelection(Text text)
    {
        bool focused = IsFocused && IsActiveAndEnabled;
        var layout = text.Layout;
        var rect = text.RectTransform.Rect;
        int used = 0;
        if (focused && HasSelection && layout.LineCount > 0)
        {
            int startLine = layout.LineOfChar(SelectionStart);
            int endLine = layout.LineOfChar(SelectionEnd);
            for (int line = startLine; line <= endLine; line++)
            {
                var l = layout.Lines[line];
                float x0 = line == startLine ? layout.CaretX(line, SelectionStart) : l.Left;
                float x1 = line == endLine ? layout.CaretX(line, SelectionEnd) : l.Left + l.Width;
                var image = SelectionImage(text, used++);
                PlaceBox(image.RectTransform, rect, x0, l.Top, Math.Max(0f, x1 - x0), l.Height);
                image.Color = SelectionColor;
            }
        }

        for (int i = 0; i < _selectionImages.Count; i++)
        {
            if (_selectionImages[i].SceneObject.ActiveSelf != (i < used))
            {
                _selectionImages[i].SceneObject.SetActive(i < used);
            }
        }

        bool blinkOn = ((Time.UnscaledTime - _blinkStart) % (2 * CaretBlinkHalfPeriodSeconds)) < CaretBlinkHalfPeriodSeconds;
        bool caretShown = focused && !HasSelection && blinkOn;
        SetCaretVisible(caretShown);
        if (caretShown)
        {
            int line = layout.LineCount == 0 ? 0 : layout.LineOfChar(_caretPosition);
            float x = layout.CaretX(line, _caretPosition);
            float top = layout.LineCount == 0 ? 0f : layout.Lines[line].Top;
            float height = layout.LineCount == 0 ? text.Font.LineHeightFor(text.FontSize) : layout.Lines[line].Height;
            _caret ??= CreateOverlay(text, "Caret");
            _caret.Color = CaretColor;
            PlaceBox(_caret.RectTransform, rect, x - (CaretWidth * 0.5f), top, CaretWidth, height);
        }
    }

    private void SetCaretVisible(bool visible)
    {
        if (_caret != null && !_caret.IsDestroyed && _caret.SceneObject.ActiveSelf != visible)
        {
            _caret.SceneObject.SetActive(visible);
        }
    }

    private Image SelectionImage(Text text, int index)
    {
        while (_selectionImages.Count <= index)
        {
            _selectionImages.Add(CreateOverlay(text, "Selection"));
        }

        return _selectionImages[index];
    }

    private static Image CreateOverlay(Text text, string name)
    {
        var rt = RectTransform.Create(name, text.Transform);
        var image = rt.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    // Places an overlay by its box position (y down from the text's top-left) in the text's local units.
    private static void PlaceBox(RectTransform rt, UiRect textRect, float x, float top, float width, float height)
    {
        var pivotPoint = new Vector2(-textRect.X / Math.Max(textRect.Width, 1e-6f), -textRect.Y / Math.Max(textRect.Height, 1e-6f));
        rt.Place(pivotPoint, new Vector2(0f, 1f), new Vector2(textRect.X + x, textRect.YMax - top), new Vector2(width, height));
    }
}
