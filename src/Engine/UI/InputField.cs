/*
 * Holds the edited string and a caret with an anchor, and turns clicks, keys and typed characters
 * into changes to them. ActivateInputField starts editing, Update reads the keyboard while
 * focused, and DeactivateInputField ends editing and raises OnEndEdit. Typed characters go through
 * Insert and text from code through SetText, both of which ask Validate. Edits end in Changed,
 * which refreshes the text component and placeholder before raising OnValueChanged. DrawCaret and
 * CaretFromPoint repeat the text's alignment arithmetic, so the caret and clicks match the drawn
 * letters.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// A one-line text field: focus by click or submit, typing at a caret, a selection (shift with arrows, Ctrl+A),
/// a character limit and validation, Enter to submit and Escape to leave. Text set from code is held to the same
/// limit and validation as typed text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// Not null: SetText turns null into an empty string. Code that replaces it must also keep the
    /// caret and anchor within its length and call Changed or Refresh.
    /// </summary>
    private string text = string.Empty;
    private int characterLimit;
    /// <summary>
    /// Unscaled time at which the current blink cycle began. Edits and caret moves reset it, so the
    /// caret is visible right after them.
    /// </summary>
    private double blinkStart;
    private int focusedFrame = -1;

    public UIText? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Longest text allowed; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Running the held text through SetText again cuts it to the new limit and notifies
            // listeners.
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, notify: true);
        }
    }

    public CharacterValidation CharacterValidation { get; set; }

    /// <summary>Custom check run after <see cref="CharacterValidation"/>: (text, index, char) to the char to insert, or '\0' to refuse.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>
    /// Stops typing and erasing only; the field can still take focus, move its caret and be set
    /// from code.
    /// </summary>
    public bool ReadOnly { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>
    /// An index between characters, from 0 to the text's length. With no selection it equals
    /// SelectionAnchor.
    /// </summary>
    public int CaretPosition { get; private set; }

    /// <summary>
    /// The end of the selection that stays put while shift moves the caret. It may lie on either
    /// side: anchor 5 and caret 2 select characters 2 up to 5.
    /// </summary>
    public int SelectionAnchor { get; private set; }

    public bool HasSelection => SelectionAnchor != CaretPosition;

    public string SelectedText => HasSelection ? text[SelectionStart..SelectionEnd] : string.Empty;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>
    /// Seconds for one whole blink cycle: at 0.85 the caret shows for 0.425 and hides for 0.425.
    /// </summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>When the field loses focus, by Enter, Escape, a click elsewhere or code.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>When Enter is pressed in the field.</summary>
    public UIEvent<string> OnSubmitText { get; } = new();

    private int SelectionStart => Math.Min(SelectionAnchor, CaretPosition);

    private int SelectionEnd => Math.Max(SelectionAnchor, CaretPosition);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field with its whole text selected.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!IsSelected) Select();
        IsFocused = true;
        // The key that focused the field (Enter as submit) must not also edit or submit it this frame.
        focusedFrame = Runtime.Time.FrameCount;
        SelectionAnchor = 0;
        CaretPosition = text.Length;
        blinkStart = Runtime.Time.UnscaledTime;
    }

    public void DeactivateInputField()
    {
        // Keeps OnEndEdit to one call per focus. The flag is cleared before the event, so a
        // handler that deselects or deactivates the field again ends here.
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(UIEventData eventData)
    {
        if (!IsInteractable()) return;
        // The first click focuses and selects everything; only a click on an already focused field
        // places the caret.
        if (!IsFocused) ActivateInputField();
        else MoveCaret(CaretFromPoint(eventData.Position), extend: false);
    }

    public void OnSubmit(UIEventData eventData)
    {
        // While focused, Enter is handled in Update instead.
        if (!IsFocused) ActivateInputField();
    }

    public override void OnDeselect(UIEventData eventData) => DeactivateInputField();

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        // Ends editing first, so disabling the field in mid-edit still raises OnEndEdit with its
        // text.
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void Update()
    {
        if (!IsFocused || focusedFrame == Runtime.Time.FrameCount) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Runtime.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

        if (input.GetKeyDown(Key.Enter))
        {
            // Submitting comes before the end of editing, so listeners get OnSubmitText first and
            // OnEndEdit second.
            OnSubmitText.Invoke(text);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        if (ctrl && input.GetKeyDown(Key.A)) { SelectionAnchor = 0; CaretPosition = text.Length; return; }
        if (input.GetKeyDown(Key.Backspace)) Erase(forward: false);
        if (input.GetKeyDown(Key.Delete)) Erase(forward: true);
        // Without shift, an arrow drops the selection and lands on its edge: with 2 to 5 selected,
        // Left goes to 2 and Right to 5. With shift the caret moves one step and the anchor stays.
        if (input.GetKeyDown(Key.Left)) MoveCaret(!shift && HasSelection ? SelectionStart : CaretPosition - 1, shift);
        if (input.GetKeyDown(Key.Right)) MoveCaret(!shift && HasSelection ? SelectionEnd : CaretPosition + 1, shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(text.Length, shift);

        // Characters held with Ctrl are skipped, so shortcuts do not type letters.
        var typed = input.TypedChars;
        for (int i = 0; i < typed.Count; i++)
            if (!ctrl) Insert(typed[i]);
    }

    private void Insert(char c)
    {
        if (ReadOnly || char.IsControl(c) || char.IsSurrogate(c)) return;
        // The limit and validation see the text as it is without the selection, which typing
        // replaces. With a limit of 5 and "ell" selected in "hello", typing 'i' is checked against
        // "ho" and gives "hio" with the caret at 2. Nothing is stored until the character is
        // accepted, so a refusal leaves the selection intact.
        string without = HasSelection ? text.Remove(SelectionStart, SelectionEnd - SelectionStart) : text;
        int at = HasSelection ? SelectionStart : CaretPosition;
        if (characterLimit > 0 && without.Length >= characterLimit) return;
        c = Validate(without, at, c);
        if (c == '\0') return;
        text = without.Insert(at, c.ToString());
        CaretPosition = SelectionAnchor = at + 1;
        Changed();
    }

    private void Erase(bool forward)
    {
        if (ReadOnly) return;
        // A selection is removed whole, whichever key was pressed. At either end of the text, with
        // nothing to remove, the method returns without raising a change.
        if (HasSelection)
        {
            int start = SelectionStart;
            text = text.Remove(start, SelectionEnd - start);
            CaretPosition = SelectionAnchor = start;
        }
        else if (forward && CaretPosition < text.Length)
        {
            text = text.Remove(CaretPosition, 1);
        }
        else if (!forward && CaretPosition > 0)
        {
            text = text.Remove(CaretPosition - 1, 1);
            CaretPosition = SelectionAnchor = CaretPosition - 1;
        }
        else
        {
            return;
        }
        Changed();
    }

    private void MoveCaret(int position, bool extend)
    {
        // Callers may pass a position one step outside the text; clamping keeps later slices and
        // inserts in range.
        CaretPosition = Math.Clamp(position, 0, text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
        blinkStart = Runtime.Time.UnscaledTime;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        // Text from code obeys the same rules as typing, so a field never holds what it would refuse.
        var accepted = new System.Text.StringBuilder(value.Length);
        foreach (char raw in value)
        {
            if (characterLimit > 0 && accepted.Length >= characterLimit) break;
            if (char.IsControl(raw)) continue;
            // Each character is judged against what was accepted so far, as if typed at the end.
            // Under Integer, "12-3a4" becomes "1234": the minus is not at index 0 and 'a' is no
            // digit.
            char c = Validate(accepted.ToString(), accepted.Length, raw);
            if (c != '\0') accepted.Append(c);
        }
        var result = accepted.ToString();
        // No change means no event, which also ends the recursion when an OnValueChanged handler
        // writes the same text back.
        if (result == text) return;
        text = result;
        CaretPosition = SelectionAnchor = Math.Min(CaretPosition, text.Length);
        if (notify) Changed();
        else Refresh();
    }

    private void Changed()
    {
        blinkStart = Runtime.Time.UnscaledTime;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = text;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>
    /// Returns the character to insert, or '\0' to refuse it; index is where it would go in
    /// current.
    /// </summary>
    private char Validate(string current, int index, char c)
    {
        c = CharacterValidation switch
        {
            CharacterValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !current.Contains('-')) ? c : '\0',
            CharacterValidation.Decimal => char.IsAsciiDigit(c)
                || (c == '-' && index == 0 && !current.Contains('-'))
                || (c == '.' && !current.Contains('.')) ? c : '\0',
            CharacterValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
            CharacterValidation.Name => ValidateName(current, index, c),
            CharacterValidation.EmailAddress => ValidateEmail(current, index, c),
            _ => c,
        };
        // The custom check sees only characters the built-in rule accepted, and its answer is not
        // checked against that rule again.
        if (c == '\0' || OnValidateInput is null) return c;
        return OnValidateInput(current, index, c);
    }

    private static char ValidateName(string current, int index, char c)
    {
        if (char.IsLetter(c)) return c;
        if (c is not (' ' or '\'')) return '\0';
        if (index == 0) return '\0';
        char before = current[index - 1];
        // At the end of the text a letter stands in for the missing neighbour, so a trailing space
        // can be typed before the next word.
        char after = index < current.Length ? current[index] : 'a';
        return before is ' ' or '\'' || after is ' ' or '\'' ? '\0' : c;
    }

    private static char ValidateEmail(string current, int index, char c)
    {
        if (char.IsAsciiLetterOrDigit(c)) return c;
        if (c == '@') return current.Contains('@') ? '\0' : c;
        if (c == '.')
        {
            bool dotBefore = index > 0 && current[index - 1] == '.';
            // Both neighbours are checked because the caret may be inside the text: in "a.b" a dot
            // is refused at index 1 and at index 2.
            bool dotAfter = index < current.Length && current[index] == '.';
            return dotBefore || dotAfter ? '\0' : c;
        }
        return "!#$%&'*+-/=?^_`{|}~".Contains(c) ? c : '\0';
    }

    // Caret drawing ----------------------------------------------------------------------------

    internal void DrawCaret(UIDrawContext context, float alpha)
    {
        var tc = TextComponent;
        if (tc is null || !tc.IsActiveAndEnabled) return;
        var rt = tc.RectTransform;
        var rect = rt.WorldRect;
        float scaleX = MathF.Abs(rt.WorldScale.X), scaleY = MathF.Abs(rt.WorldScale.Y);
        float size = tc.ResolvedFontSize;
        MeasureCaret(size);
        // Relies on the alignment's numeric order: the remainder by 3 gives the column and the
        // quotient the row, each turned into 0, 0.5 or 1 of the spare room. Text 80 wide in a box
        // of 200 starts at 60 in the middle column.
        float x0 = rect.X + (rt.Size.X - caretCache.Full) * ((int)tc.Alignment % 3 * 0.5f) * scaleX;
        float lineH = size * tc.LineSpacing * scaleY;
        float y = rect.Y + (rt.Size.Y * scaleY - lineH) * ((int)tc.Alignment / 3 * 0.5f);
        // A selection is drawn in place of the caret and does not blink.
        if (HasSelection)
        {
            float a = x0 + caretCache.SelectionStart * scaleX, b = x0 + caretCache.SelectionEnd * scaleX;
            context.Rect(new Rect(a, y, b - a, lineH), SelectionColor with { A = SelectionColor.A * alpha });
            return;
        }
        // The lower bound keeps the divisor above zero.
        double phase = (Runtime.Time.UnscaledTime - blinkStart) % MathF.Max(0.05f, CaretBlinkRate);
        if (phase > CaretBlinkRate / 2) return;
        float cx = x0 + caretCache.CaretX * scaleX;
        context.Line(new Vector2(cx, y), new Vector2(cx, y + lineH), MathF.Max(1f, 2f * scaleX), CaretColor with { A = CaretColor.A * alpha });
    }

    /// <summary>
    /// The inputs of the last measurement beside its results. Widths are in the text's own units;
    /// DrawCaret applies the world scale.
    /// </summary>
    private struct CaretMeasure
    {
        public string? Text;
        public int Caret, Anchor;
        public float Size;
        public float Full, CaretX, SelectionStart, SelectionEnd;
    }

    private CaretMeasure caretCache;

    /// <summary>Measures only when the text, caret or size changed, so a focused field draws without allocating.</summary>
    private void MeasureCaret(float size)
    {
        // Taken by reference so the writes below reach the field and not a copy of the struct.
        ref var c = ref caretCache;
        // Comparing references is enough to notice edits, since strings are immutable and an edit
        // stores a new one. The cache starts with a null text, so the first call measures.
        if (ReferenceEquals(c.Text, text) && c.Caret == CaretPosition && c.Anchor == SelectionAnchor && c.Size == size) return;
        c.Text = text;
        c.Caret = CaretPosition;
        c.Anchor = SelectionAnchor;
        c.Size = size;
        c.Full = Measure(text.Length, size);
        c.CaretX = Measure(CaretPosition, size);
        c.SelectionStart = Measure(SelectionStart, size);
        c.SelectionEnd = Measure(SelectionEnd, size);
    }

    private int CaretFromPoint(Vector2 point)
    {
        var tc = TextComponent;
        if (tc is null) return text.Length;
        var rt = tc.RectTransform;
        float size = tc.ResolvedFontSize;
        float full = Measure(text.Length, size);
        // The same horizontal offset as in DrawCaret, in unscaled units; change both together, or
        // clicks will miss the letters.
        float local = rt.ScreenToLocal(point).X - (rt.Size.X - full) * ((int)tc.Alignment % 3 * 0.5f);
        for (int i = 1; i <= text.Length; i++)
        {
            // Picks the nearer side of the clicked letter. With letters 10 wide, a click at 14 is
            // past the first midpoint, 5, but before the second, 15, so the caret goes to 1.
            float mid = (Measure(i - 1, size) + Measure(i, size)) / 2;
            if (local < mid) return i - 1;
        }
        return text.Length;
    }

    /// <summary>
    /// Measures the whole prefix, which gives the caret's distance from the start of the text.
    /// </summary>
    private float Measure(int chars, float size) => chars <= 0 ? 0f : TextMetrics.MeasureText(text[..chars], size).X;
}
