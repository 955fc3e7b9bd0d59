using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Routes the pointer and the keyboard to the UI, once per frame early in Update. It raycasts the
/// pointer (the mouse, or the first touch when there is one) against the raycast-target graphics of
/// active, enabled objects, front to back in draw order, and sends press, release, click, drag and
/// scroll events to the nearest handler at or above the hit object. A click needs the release over
/// the same object that took the press, and no drag in between. It also keeps the selected object
/// (keyboard focus, an input field while editing), which the keyboard and the gamepad move and
/// press (<see cref="FocusNavigator"/>). One per host: the first enabled one is
/// <see cref="current"/>; it also answers the host's "is the pointer over UI" question.
/// </summary>
[ExecutionOrder(-1_000_000)]
public class EventSystem : Behaviour, IUIRaycaster
{
    /// <summary>Pixels the pressed pointer must travel before it becomes a drag.</summary>
    public float dragThreshold = 10f;

    private GameHost? _host;
    // Built for hits at one point: only what a raycast there can reach.
    private readonly UIDrawList _drawList = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly PointerEventData _pointer = new();
    private GameObject? _selected;
    private GameObject? _hovered;
    // Hit-testing builds only what lies under the pointer; the focus needs the whole list, built
    // at most once a frame and only when keys or a focused control ask for it.
    private readonly UIDrawList _fullList = new();
    private int _fullListFrame = -1;
    private readonly FocusNavigator _nav = new();
    private readonly Func<UIDrawList> _fullListOnce;

    /// <summary>Arrows, the d-pad and the stick move the focus; the game turns this off while they steer.</summary>
    public bool arrowNavigation = true;

    /// <summary>True when the UI took this frame's keys or gamepad buttons (a press, a move, typing): shortcuts skip them.</summary>
    public bool keyboardUsed => _nav.used;

    /// <summary>True while the focus is shown and moved by keys or a gamepad (until the pointer is pressed).</summary>
    public bool navigating => _nav.active;

    /// <summary>The controls that can take focus now: interactable and not covered by anything in front.</summary>
    public List<Selectable> FocusableSelectables() => _nav.Focusable(_host!, FullList());

    public EventSystem() => _fullListOnce = FullList;

    private UIDrawList FullList()
    {
        int frame = _host!.Time.frameCount;
        if (_fullListFrame != frame) { _fullList.Build(_host); _fullListFrame = frame; }
        return _fullList;
    }

    /// <summary>The ring drawn around the focused control while navigating, or null when none shows.</summary>
    public FocusRing? focusRing => _nav.ringShown ? _nav.ring : null;

    /// <summary>The event system of the current host, or null.</summary>
    public static EventSystem? current => GameHost.CurrentOrNull is { } h ? UIRegistry.Of(h).eventSystem : null;

    /// <summary>The object with keyboard focus, or null.</summary>
    public GameObject? currentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    /// <summary>The pointer state as last processed (the press, the drag).</summary>
    public PointerEventData pointer => _pointer;

    protected internal override void Awake() => _host = GameHost.Current;

    protected internal override void OnEnable()
    {
        var reg = UIRegistry.Of(_host!);
        if (reg.eventSystem == null || !reg.eventSystem.isActiveAndEnabled)
        {
            reg.eventSystem = this;
            _host!.SetSingleton<IUIRaycaster>(this);
        }
    }

    protected internal override void OnDisable()
    {
        var reg = UIRegistry.Of(_host!);
        if (reg.eventSystem == this) reg.eventSystem = null;
        _host!.ClearSingleton<IUIRaycaster>(this);
        if (_selected.IsAlive() && _selected!.GetComponent<Selectable>() is { } was) was.focused = false;
        _selected = null;
        _pointer.pointerPress = _pointer.pointerDrag = null;
        _pointer.dragging = false;
        _nav.DestroyRing();
        _nav.active = false;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the graphics under a screen point, front-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        // Objects may have changed since this frame's list was made: rebuild for exact answers.
        _drawList.BuildForHits(_host ?? GameHost.Current, screenPosition);
        _drawList.Raycast(screenPosition, results);
    }

    /// <summary>True when the pointer (mouse or first touch) is over a UI graphic that takes raycasts.</summary>
    public bool IsPointerOverGameObject() => RaycastAny(PointerPosition(out _, out _, out _));

    /// <summary>True when any UI graphic that takes raycasts lies under the screen point.</summary>
    public bool RaycastAny(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, _hits);
        return _hits.Count > 0;
    }

    /// <summary>Gives keyboard focus to an object (or none), telling the old one first.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old.IsAlive() && old!.GetComponent<Selectable>() is { } was) was.focused = false;
        if (go.IsAlive() && go!.GetComponent<Selectable>() is { } now) now.focused = true;
        if (old.IsAlive()) Send<IDeselectHandler>(old!, static h => h.OnDeselect());
        if (go.IsAlive() && _selected == go) Send<ISelectHandler>(go!, static h => h.OnSelect());
    }

    private Vector2 PointerPosition(out bool down, out bool held, out bool up)
    {
        var input = (_host ?? GameHost.Current).Input;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            down = t.phase == TouchPhase.Began;
            up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
            return t.position;
        }
        down = input.GetMouseButtonDown(0);
        held = input.GetMouseButton(0);
        up = input.GetMouseButtonUp(0);
        return input.mousePosition;
    }

    protected internal override void Update()
    {
        var pos = PointerPosition(out bool down, out bool held, out bool up);
        var p = _pointer;
        p.delta = pos - p.position;
        p.position = pos;
        p.used = false;

        _drawList.BuildForHits(_host!, pos);
        _hits.Clear();
        _drawList.Raycast(pos, _hits);
        var over = _hits.Count > 0 ? _hits[0].gameObject : null;
        p.pointerCurrentRaycast = over;

        UpdateHover(over);
        var scroll = _host!.Input.mouseScrollDelta;
        if (scroll != 0f && over != null)
        {
            p.scrollDelta = scroll;
            var target = FindHandler<IScrollHandler>(over);
            if (target != null) Send<IScrollHandler, PointerEventData>(target, p, static (h, e) => h.OnScroll(e));
        }

        if (down) Press(p, over);
        if (p.pointerPress != null || p.pointerDrag != null)
        {
            if (held || up) Drag(p);
        }
        if (up) Release(p, over);

        _nav.Update(this, _host, _fullListOnce, down);
        _nav.UpdateRing(this, _host);

        if (_selected.IsAlive()) Send<IUpdateSelectedHandler>(_selected!, static h => h.OnUpdateSelected());
        else _selected = null;
    }

    private void UpdateHover(GameObject? over)
    {
        if (over == _hovered) return;
        var old = _hovered;
        _hovered = over;
        if (old.IsAlive())
        {
            var h = FindHandler<IPointerExitHandler>(old!);
            if (h != null) Send<IPointerExitHandler, PointerEventData>(h, _pointer, static (x, e) => x.OnPointerExit(e));
        }
        if (over != null)
        {
            var h = FindHandler<IPointerEnterHandler>(over);
            if (h != null) Send<IPointerEnterHandler, PointerEventData>(h, _pointer, static (x, e) => x.OnPointerEnter(e));
        }
    }

    private void Press(PointerEventData p, GameObject? over)
    {
        p.pressPosition = p.position;
        p.pointerPressRaycast = over;
        p.eligibleForClick = true;
        p.dragging = false;
        p.pointerPress = null;
        p.pointerDrag = null;

        // Pressing somewhere that cannot take focus takes it away from the selected object.
        var selectable = over != null ? FindHandler<ISelectHandler>(over) : null;
        if (selectable != _selected) SetSelectedGameObject(null);
        if (over == null) return;

        var press = FindHandler<IPointerDownHandler>(over);
        if (press != null) Send<IPointerDownHandler, PointerEventData>(press, p, static (h, e) => h.OnPointerDown(e));
        p.pointerPress = press ?? FindHandler<IPointerClickHandler>(over);
        p.pointerDrag = FindHandler<IDragHandler>(over);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null || !p.pointerDrag.IsAlive()) { p.pointerDrag = null; return; }
        if (!p.dragging)
        {
            if ((p.position - p.pressPosition).Length() < dragThreshold) return;
            p.dragging = true;
            p.eligibleForClick = false;
            var begin = FindHandler<IBeginDragHandler>(p.pointerDrag);
            if (begin != null && begin == p.pointerDrag) Send<IBeginDragHandler, PointerEventData>(begin, p, static (h, e) => h.OnBeginDrag(e));
            // The press belongs to the drag now: a button under a dragged list lets go without a click.
            if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
            {
                var released = p.pointerPress;
                p.pointerPress = null;
                Send<IPointerUpHandler, PointerEventData>(released, p, static (h, e) => h.OnPointerUp(e));
            }
        }
        if (p.delta != Vector2.Zero || !p.dragging) Send<IDragHandler, PointerEventData>(p.pointerDrag, p, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        var press = p.pointerPress;
        if (press.IsAlive())
        {
            Send<IPointerUpHandler, PointerEventData>(press!, p, static (h, e) => h.OnPointerUp(e));
            var click = over != null ? FindHandler<IPointerClickHandler>(over) : null;
            if (p.eligibleForClick && click != null && click == press)
                Send<IPointerClickHandler, PointerEventData>(click, p, static (h, e) => h.OnPointerClick(e));
        }
        if (p.dragging && p.pointerDrag.IsAlive())
        {
            var end = FindHandler<IEndDragHandler>(p.pointerDrag!);
            if (end != null && end == p.pointerDrag) Send<IEndDragHandler, PointerEventData>(end, p, static (h, e) => h.OnEndDrag(e));
        }
        p.pointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        p.eligibleForClick = false;
    }

    /// <summary>The object at or above <paramref name="go"/> with an active, enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { isActiveAndEnabled: false } && !comps[i].IsDestroyed) return t.gameObject;
        }
        return null;
    }

    private void Send<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
        => Send<T, Action<T>>(go, call, static (h, c) => c(h));

    // Handlers get the event's data through the state argument, so the calls are static lambdas
    // and a frame's events allocate no closures.
    private void Send<T, TState>(GameObject go, TState state, Action<T, TState> call) where T : class, IEventSystemHandler
    {
        var comps = go.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i].IsDestroyed || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try { call(h, state); }
            catch (Exception e) when (!(_host ?? GameHost.Current).Options.RethrowExceptions)
            {
                (_host ?? GameHost.Current).Log.Error($"{e.GetType().Name} in {comps[i].GetType().Name} UI handler on '{go.name}': {e.Message}");
            }
        }
    }
}
