using System.Numerics;
using System.Text;

namespace Voxalon.Engine;

/// <summary>
/// An editable single-line text field. Pressing it selects it (keyboard focus) and places the
/// caret; dragging selects. Keys: left/right (shift extends the selection), home/end, backspace,
/// delete, ctrl+A, typed characters and pasted text (both cut to <see cref="characterLimit"/>),
/// enter ends the edit. Pressing elsewhere deselects it. The text is shown by
/// <see cref="textComponent"/>; <see cref="placeholder"/> shows while the text is empty.
/// Events are raised on the main thread with the current text, during the event system's update.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdateSelectedHandler
{
    [Authored] private string _text = "";

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int characterLimit;
    public Color caretColor = new(0.15f, 0.15f, 0.25f, 1f);
    /// <summary>Caret thickness in canvas units.</summary>
    public float caretWidth = 4f;
    public Color selectionColor = new(0.45f, 0.65f, 1f, 0.45f);
    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.0f;

    [NotCopied] public UIEvent<string> onSelect = new();
    [NotCopied] public UIEvent<string> onValueChanged = new();
    [NotCopied] public UIEvent<string> onEndEdit = new();
    [NotCopied] public UIEvent<string> onDeselect = new();

    private int _caret, _anchor;
    private bool _focused;
    private double _blinkStart;
    private InputCaret? _caretGraphic;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>True while the field takes typing (after it was selected, until the edit ended).</summary>
    public bool isFocused => _focused;

    /// <summary>The caret's index in the text (0 = before the first character).</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _anchor = _caret; ResetBlink(); }
    }

    /// <summary>The fixed end of the selection; equal to <see cref="caretPosition"/> when nothing is selected.</summary>
    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }
    public bool hasSelection => _caret != _anchor;
    public string selectedText => hasSelection ? _text[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)] : "";

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (textComponent.IsAlive() && !textComponent!.transform.Find("Caret").IsAlive())
        {
            var go = GameObject.CreateUI("Caret", textComponent.transform);
            ((RectTransform)go.transform).Stretch();
            _caretGraphic = go.AddComponent<InputCaret>(c => { c.field = this; c.raycastTarget = false; });
        }
        else if (textComponent.IsAlive())
        {
            _caretGraphic = textComponent!.transform.Find("Caret")!.gameObject.GetComponent<InputCaret>();
            if (_caretGraphic != null) _caretGraphic.field = this;
        }
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    private void Refresh()
    {
        if (textComponent.IsAlive())
        {
            textComponent!.supportRichText = false;
            textComponent.horizontalOverflow = HorizontalWrapMode.Overflow;
            textComponent.text = _text;
        }
        if (placeholder.IsAlive()) placeholder!.enabled = _text.Length == 0;
    }

    /// <summary>Selects the field and starts editing, as a press on it does.</summary>
    public void ActivateInputField()
    {
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        else if (!_focused) BeginEdit();
    }

    /// <summary>Ends editing (raising onEndEdit) but stays selected.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    private void BeginEdit()
    {
        _focused = true;
        ResetBlink();
        onSelect.Invoke(_text);
    }

    public override void OnSelect()
    {
        if (!IsInteractable()) return;
        BeginEdit();
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        onDeselect.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        else if (!_focused) BeginEdit();
        int index = IndexAtScreen(e.position);
        if (ShiftHeld()) _caret = index;
        else { _caret = index; _anchor = index; }
        ResetBlink();
    }

    public void OnPointerClick(PointerEventData e) { }

    private int _submitFrame = -1;

    /// <summary>Confirm on the field starts editing, or ends it.</summary>
    protected override void OnSubmit()
    {
        if (_focused) { DeactivateInputField(); return; }
        // The Enter or Space that started the edit is not also its first keystroke.
        _submitFrame = Host.Time.frameCount;
        ActivateInputField();
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!_focused) return;
        _caret = IndexAtScreen(e.position);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData e) { }

    private int IndexAtScreen(Vector2 screen)
    {
        if (!textComponent.IsAlive()) return _text.Length;
        var rt = textComponent!.rectTransform;
        if (!rt.ScreenPointToLocal(screen, out var local)) return _caret;
        var r = rt.rect;
        var layout = textComponent.GetLayout(r.size);
        return Math.Clamp(layout.IndexAt(new Vector2(local.X - r.xMin + textComponent.scrollX, r.yMax - local.Y)), 0, _text.Length);
    }

    private bool ShiftHeld() => Host.Input.GetKey(Key.LeftShift) || Host.Input.GetKey(Key.RightShift);
    private bool CtrlHeld() => Host.Input.GetKey(Key.LeftControl) || Host.Input.GetKey(Key.RightControl);

    private void ResetBlink() => _blinkStart = Host.Time.unscaledTimeAsDouble;

    /// <summary>Whether the blinking caret is lit now.</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            if (caretBlinkRate <= 0f) return true;
            double t = Host.Time.unscaledTimeAsDouble - _blinkStart;
            return (t * caretBlinkRate * 2.0) % 2.0 < 1.0 || t < 0.0;
        }
    }

    public void OnUpdateSelected()
    {
        if (!_focused || !IsInteractable() || _submitFrame == Host.Time.frameCount) return;
        var input = Host.Input;
        bool shift = ShiftHeld(), ctrl = CtrlHeld();
        if (input.GetKeyDown(Key.Enter)) { DeactivateInputField(); return; }
        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        if (ctrl && input.GetKeyDown(Key.A)) { _anchor = 0; _caret = _text.Length; ResetBlink(); }
        if (Repeats(Key.Left)) Move(hasSelection && !shift ? Math.Min(_caret, _anchor) : _caret - 1, shift);
        if (Repeats(Key.Right)) Move(hasSelection && !shift ? Math.Max(_caret, _anchor) : _caret + 1, shift);
        if (input.GetKeyDown(Key.Home)) Move(0, shift);
        if (input.GetKeyDown(Key.End)) Move(_text.Length, shift);
        if (Repeats(Key.Backspace))
        {
            if (hasSelection) ReplaceSelection("");
            else if (_caret > 0) { _anchor = _caret - 1; ReplaceSelection(""); }
        }
        if (Repeats(Key.Delete))
        {
            if (hasSelection) ReplaceSelection("");
            else if (_caret < _text.Length) { _anchor = _caret + 1; ReplaceSelection(""); }
        }
        if (input.pastedText is { Length: > 0 } pasted) Insert(pasted);
        var typed = input.inputString;
        if (typed.Length > 0 && !ctrl) Insert(typed);
    }

    /// <summary>Seconds a held editing key waits before it repeats, and between repeats.</summary>
    public const float KeyRepeatDelaySeconds = 0.45f, KeyRepeatIntervalSeconds = 0.05f;

    private Key _repeatKey;
    private double _repeatAt;

    /// <summary>A press of an editing key: when it goes down, then again and again while it is held (real time).</summary>
    private bool Repeats(Key k)
    {
        var input = Host.Input;
        double now = Host.Time.unscaledTimeAsDouble;
        if (input.GetKeyDown(k))
        {
            _repeatKey = k;
            _repeatAt = now + KeyRepeatDelaySeconds;
            return true;
        }
        if (_repeatKey != k || !input.GetKey(k) || now < _repeatAt) return false;
        _repeatAt = Math.Max(_repeatAt + KeyRepeatIntervalSeconds, now - KeyRepeatIntervalSeconds);
        return true;
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        ResetBlink();
    }

    /// <summary>Inserts text at the caret (replacing the selection), as much as the limit allows; control characters are dropped.</summary>
    public void Insert(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) if (!char.IsControl(ch)) sb.Append(ch);
        if (sb.Length == 0 && !hasSelection) return;
        ReplaceSelection(sb.ToString());
    }

    private void ReplaceSelection(string insert)
    {
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        int room = characterLimit > 0 ? characterLimit - (_text.Length - (b - a)) : int.MaxValue;
        if (room < insert.Length)
        {
            int n = Math.Max(0, room);
            // Do not split a surrogate pair at the cut.
            if (n > 0 && n < insert.Length && char.IsHighSurrogate(insert[n - 1])) n--;
            insert = insert[..n];
        }
        if (insert.Length == 0 && a == b) return;
        var t = _text[..a] + insert + _text[b..];
        _caret = _anchor = a + insert.Length;
        ResetBlink();
        if (t == _text) return;
        _text = t;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    protected internal override void LateUpdate()
    {
        if (!textComponent.IsAlive()) return;
        // Keep the caret in view when the text is wider than the field.
        var r = textComponent!.rectTransform.rect;
        var layout = textComponent.GetLayout(r.size);
        if (layout.lines.Count == 0) { textComponent.scrollX = 0f; return; }
        float caretX = layout.CaretAt(_caret).x;
        float scroll = textComponent.scrollX;
        float margin = caretWidth * 2f;
        if (caretX - scroll > r.width - margin) scroll = caretX - r.width + margin;
        if (caretX - scroll < 0f) scroll = caretX;
        if (layout.contentWidth <= r.width) scroll = 0f;
        textComponent.scrollX = MathF.Max(0f, scroll);
    }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        base.OnCopiedFrom(original, copier);
        if (original is InputField f)
        {
            onSelect = f.onSelect.CopyFor(copier);
            onValueChanged = f.onValueChanged.CopyFor(copier);
            onEndEdit = f.onEndEdit.CopyFor(copier);
            onDeselect = f.onDeselect.CopyFor(copier);
        }
        _focused = false;
        _caret = _anchor = 0;
        _caretGraphic = null;
    }
}

/// <summary>The selection highlight and blinking caret of an input field, drawn over its text.</summary>
public sealed class InputCaret : Graphic
{
    [NotCopied] public InputField? field;

    public override void PopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        var f = field;
        if (!f.IsAlive() || !f!.isFocused || !f.textComponent.IsAlive()) return;
        var text = f.textComponent!;
        var layout = text.GetLayout(rect.size);
        float line0Top = layout.lines.Count > 0 ? layout.lines[0].top : 0f;
        float lineH = layout.lines.Count > 0 ? layout.lines[0].height : text.fontSize;
        if (layout.lines.Count == 0)
        {
            // An empty field: the caret sits where the alignment puts the first character.
            int col = (int)text.alignment % 3, row = (int)text.alignment / 3;
            float lx = col switch { 0 => 0f, 1 => rect.width / 2f, _ => rect.width };
            line0Top = row switch { 0 => 0f, 1 => (rect.height - lineH) / 2f, _ => rect.height - lineH };
            AddCaret(vh, rect, lx, line0Top, lineH, f);
            return;
        }
        if (f.hasSelection)
        {
            var (x0, l0) = layout.CaretAt(Math.Min(f.caretPosition, f.selectionAnchorPosition));
            var (x1, l1) = layout.CaretAt(Math.Max(f.caretPosition, f.selectionAnchorPosition));
            for (int li = Math.Max(0, l0); li <= l1 && li < layout.lines.Count; li++)
            {
                var line = layout.lines[li];
                float a = li == l0 ? x0 : line.x, b = li == l1 ? x1 : line.x + line.width;
                Quad(vh, rect, a - text.scrollX, line.top, b - a, line.height, f.selectionColor);
            }
        }
        if (f.caretVisible)
        {
            var (cx, cl) = layout.CaretAt(f.caretPosition);
            var line = layout.lines[Math.Max(0, cl)];
            AddCaret(vh, rect, cx - text.scrollX, line.top, line.height, f);
        }
    }

    private static void AddCaret(VertexHelper vh, Rect rect, float x, float top, float h, InputField f)
    {
        if (!f.caretVisible) return;
        Quad(vh, rect, x - f.caretWidth / 2f, top + h * 0.1f, f.caretWidth, h * 0.8f, f.caretColor);
    }

    /// <summary>A quad given in text space (from the top-left, y down).</summary>
    private static void Quad(VertexHelper vh, Rect rect, float x, float top, float w, float h, Color c)
    {
        vh.AddQuad(new Vector2(rect.xMin + x, rect.yMax - top - h), new Vector2(rect.xMin + x + w, rect.yMax - top), Vector2.Zero, Vector2.One, c);
    }
}
