using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Base of controls the pointer, the keyboard and the gamepad operate: an interactable flag (also
/// switched off by a canvas group above), a target graphic tinted by the state (hovered or focused,
/// pressed, disabled), and press feedback: while held the control shrinks a little and dips, easing
/// back when released, so it feels pressed; a press by key plays the same dip once.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [Authored] private bool _interactable = true;

    /// <summary>The graphic the state tints; usually the control's own image.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    /// <summary>Under the mouse or focused: a clear step darker, which shows on white and coloured controls alike.</summary>
    public Color highlightedColor = new(0.86f, 0.88f, 0.94f, 1f);
    public Color pressedColor = new(0.74f, 0.74f, 0.78f, 1f);
    public Color disabledColor = new(0.72f, 0.72f, 0.72f, 0.6f);
    /// <summary>Scale while held (1 = none).</summary>
    public float pressedScale = 0.94f;
    /// <summary>How far the control moves down while held, in canvas units.</summary>
    public float pressedDip = 6f;
    /// <summary>False: the keys and the gamepad pass over it (a backdrop that closes a popup when tapped).</summary>
    public bool focusable = true;
    /// <summary>Seconds (real time) the tint and scale take to follow the state.</summary>
    public float fadeDuration = 0.08f;

    private bool _pressed, _hover;
    /// <summary>Has the event system's focus (set by it).</summary>
    internal bool focused;
    private float _press; // 0 released .. 1 held
    private Color _tint = Color.white;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>True while the pointer holds this control down.</summary>
    public bool isPressed => _pressed && IsInteractable();

    /// <summary>True while the pointer is over this control.</summary>
    public bool isHovered => _hover;

    /// <summary>The colour the state asks for now (the tint eases toward it).</summary>
    public Color stateColor => !IsInteractable() ? disabledColor : _pressed ? pressedColor : _hover || focused ? highlightedColor : normalColor;

    /// <summary>Pressed by Enter, Space or the gamepad's confirm button while focused.</summary>
    public void Submit()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        _press = 1f;
        OnSubmit();
    }

    protected virtual void OnSubmit() { }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyVisuals(instant: true);

    protected internal override void OnDisable()
    {
        _pressed = _hover = false;
        _press = 0f;
        if (transform is RectTransform rt) { rt.feedbackScale = 1f; rt.feedbackOffset = Vector2.Zero; }
        if (targetGraphic.IsAlive()) targetGraphic!.tint = Color.white;
    }

    protected internal override void Update() => ApplyVisuals(instant: false);

    private void ApplyVisuals(bool instant)
    {
        bool on = IsInteractable();
        float target = on && _pressed ? 1f : 0f;
        var targetTint = !on ? disabledColor : _pressed ? pressedColor : _hover || focused ? highlightedColor : normalColor;
        float dt = Host.Time.unscaledDeltaTime;
        float k = instant || fadeDuration <= 0f ? 1f : Mathv.Clamp01(dt / fadeDuration);
        _press += (target - _press) * k;
        _tint = Color.Lerp(_tint, targetTint, k);
        if (transform is RectTransform rt)
        {
            rt.feedbackScale = 1f + (pressedScale - 1f) * _press;
            rt.feedbackOffset = new Vector2(0f, -pressedDip * _press);
        }
        if (targetGraphic.IsAlive()) targetGraphic!.tint = _tint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => _hover = true;
    public virtual void OnPointerExit(PointerEventData e) => _hover = false;
    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        _pressed = _hover = false;
        _press = 0f;
        _tint = Color.white;
    }
}

/// <summary>A push button: <see cref="onClick"/> fires when the pointer is released over the same button it pressed.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on the main thread, during the event system's update, when the button is clicked.</summary>
    [NotCopied] public UIEvent onClick = new();
    /// <summary>Escape and the gamepad's back button press this one when it is on the front-most layer (a close or back button).</summary>
    public bool isCancel;
    /// <summary>Enter, Space and the gamepad's confirm button press this one when nothing has focus (continue, accept).</summary>
    public bool isDefault;

    protected override void OnSubmit() => onClick.Invoke();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        base.OnCopiedFrom(original, copier);
        if (original is Button b) { onClick = b.onClick.CopyFor(copier); isCancel = b.isCancel; isDefault = b.isDefault; }
    }
}
