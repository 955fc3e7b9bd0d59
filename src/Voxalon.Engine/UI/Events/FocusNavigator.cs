using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Keyboard and gamepad focus for the event system. Only controls the pointer could press right
/// now take focus: interactable, and hit first by a raycast at their own rectangle, so a popup's
/// backdrop hides everything under it. Tab and Shift+Tab go through them in reading order; arrows,
/// the d-pad and the stick go to the nearest one that way; Enter, Space and the bottom face button
/// press the focused one (with nothing focused, the front-most default button); Escape and the
/// right face button press the front-most cancel button, or else drop the focus. A focused text
/// field keeps its keys: only Tab leaves it.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.14f;
    /// <summary>Stick travel that counts as a direction in menus.</summary>
    public const float StickThreshold = 0.5f;

    private readonly struct Candidate(Selectable selectable, Rect rect, int order)
    {
        public readonly Selectable selectable = selectable;
        public readonly Rect rect = rect;
        public readonly int order = order;
    }

    private readonly List<Candidate> _candidates = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<GameObject> _covered = new();
    private int _candidatesFrame = -1;
    private Vector2 _heldDirection;
    private float _repeatAt;
    private GameObject? _ringRoot;
    private FocusRing? _ring;

    /// <summary>True since the last key or pad button the navigator acted on; a pointer press ends it.</summary>
    public bool active;
    /// <summary>Set when UI took this frame's keys or pad buttons, so game shortcuts leave them alone.</summary>
    public bool used;

    public void Update(EventSystem es, GameHost host, Func<UIDrawList> fullList, bool pointerPressed)
    {
        used = false;
        var input = host.Input;
        if (pointerPressed) active = false;

        var selected = es.currentSelectedGameObject;
        var field = selected != null ? selected.GetComponent<InputField>() : null;
        bool editing = field != null && field.isFocused;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        // A text field that is being edited owns the keyboard: Space types, arrows move the caret,
        // Enter and Escape end the edit. Only Tab moves on.
        if (editing && (input.Frame.keysDown.Count > 0 || input.inputString.Length > 0)) used = true;

        KeepFocusValid(es, host, fullList);

        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Tab)) { Step(es, host, fullList(), shift ? -1 : 1); return; }
        if (es.arrowNavigation) dir = Direction(host, editing);
        if (dir != Vector2.Zero) { Move(es, host, fullList(), dir); return; }

        bool padSubmit = input.GetGamepadButtonDown(GamepadButton.FaceDown);
        bool padCancel = input.GetGamepadButtonDown(GamepadButton.FaceRight);
        bool submit = padSubmit || (!editing && !used && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)));
        bool cancel = padCancel || (!editing && !used && input.GetKeyDown(Key.Escape));
        if (submit) Submit(es, host, fullList());
        else if (cancel) Cancel(es, host, fullList());
    }

    /// <summary>The controls that can take focus now, front-most last.</summary>
    public List<Selectable> Focusable(GameHost host, UIDrawList list)
    {
        Collect(host, list);
        var result = new List<Selectable>(_candidates.Count);
        foreach (var c in _candidates) if (c.selectable.focusable) result.Add(c.selectable);
        return result;
    }

    private void Collect(GameHost host, UIDrawList list)
    {
        if (_candidatesFrame == host.Time.frameCount) return;
        _candidatesFrame = host.Time.frameCount;
        _candidates.Clear();
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var go = items[i].graphic.gameObject;
            var sel = go.GetComponent<Selectable>();
            if (sel == null || !Focusable(sel, list, out var rect)) continue;
            bool seen = false;
            foreach (var c in _candidates) if (c.selectable == sel) { seen = true; break; }
            if (!seen) _candidates.Add(new Candidate(sel, rect, i));
        }
    }

    private bool Focusable(Selectable sel, UIDrawList list, out Rect rect)
    {
        rect = default;
        if (!sel.IsAlive() || !sel.isActiveAndEnabled || !sel.IsInteractable() || sel.transform is not RectTransform rt) return false;
        rect = rt.GetScreenRect();
        if (rect.width <= 0f || rect.height <= 0f) return false;
        // The centre first, then four inner points: an icon laid over the middle does not hide the control.
        ReadOnlySpan<Vector2> at = [new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f)];
        foreach (var f in at)
        {
            var p = new Vector2(rect.xMin + rect.width * f.X, rect.yMin + rect.height * f.Y);
            _hits.Clear();
            list.Raycast(p, _hits);
            if (_hits.Count > 0 && IsWithin(_hits[0].gameObject, sel.gameObject)) return true;
        }
        // Scrolled out of its list's view: reachable while the list itself shows; the focus scrolls it in.
        if (ScrollOf(sel) is { viewport: { } vp })
        {
            var v = vp.GetScreenRect();
            _hits.Clear();
            list.Raycast(new Vector2(v.xMin + v.width * 0.5f, v.yMin + v.height * 0.5f), _hits);
            return _hits.Count > 0 && IsWithin(_hits[0].gameObject, vp.gameObject);
        }
        return false;
    }

    /// <summary>The scroll list whose content holds <paramref name="sel"/>, if any.</summary>
    private static ScrollRect? ScrollOf(Selectable sel)
        => sel.GetComponentInParent<ScrollRect>() is { content: { } c } scroll && sel.transform.IsChildOf(c) ? scroll : null;

    private static bool IsWithin(GameObject hit, GameObject control)
    {
        for (Transform? t = hit.transform; t != null; t = t.parent)
        {
            if (t.gameObject == control) return true;
            // A nested control is its own target.
            if (t.gameObject != hit && t.gameObject.GetComponent<Selectable>() != null) return false;
        }
        return false;
    }

    /// <summary>A focused control that went away or was covered gives the focus to the front-most layer, and gets it back when that layer closes.</summary>
    private void KeepFocusValid(EventSystem es, GameHost host, Func<UIDrawList> fullList)
    {
        var selected = es.currentSelectedGameObject;
        if (selected == null && !active) { _covered.Clear(); return; }
        var list = fullList();
        var sel = selected != null ? selected.GetComponent<Selectable>() : null;
        if (sel != null && Focusable(sel, list, out _)) return;
        if (!active) { if (selected != null) es.SetSelectedGameObject(null); return; }

        Collect(host, list);
        if (selected != null && selected.activeInHierarchy && !_covered.Contains(selected))
        {
            // Still there, only hidden under something: remember it for when that closes.
            if (_covered.Count >= 8) _covered.RemoveAt(0);
            _covered.Add(selected);
        }
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var back = _covered[i];
            var s = back.IsAlive() ? back.GetComponent<Selectable>() : null;
            if (s == null || !s.isActiveAndEnabled) { _covered.RemoveAt(i); continue; }
            foreach (var c in _candidates)
                if (c.selectable == s) { _covered.RemoveAt(i); es.SetSelectedGameObject(back); return; }
        }
        if (selected == null) return;
        var first = DefaultOrFirst();
        es.SetSelectedGameObject(first?.gameObject);
    }

    private Selectable? DefaultOrFirst()
    {
        Selectable? best = null;
        int order = -1;
        foreach (var c in _candidates)
            if (c.selectable is Button { isDefault: true } && c.order > order) { best = c.selectable; order = c.order; }
        if (best != null) return best;
        var sorted = ReadingOrder();
        return sorted.Count > 0 ? sorted[0].selectable : null;
    }

    private List<Candidate> ReadingOrder()
    {
        var sorted = new List<Candidate>(_candidates.Count);
        foreach (var c in _candidates) if (c.selectable.focusable) sorted.Add(c);
        // Top to bottom in rows (centres within a third of the smaller height share a row), then left to right.
        sorted.Sort((a, b) =>
        {
            float ay = a.rect.yMin + a.rect.height * 0.5f, by = b.rect.yMin + b.rect.height * 0.5f;
            float tol = MathF.Min(a.rect.height, b.rect.height) / 3f;
            if (MathF.Abs(ay - by) > tol) return by.CompareTo(ay);
            int x = (a.rect.xMin + a.rect.width * 0.5f).CompareTo(b.rect.xMin + b.rect.width * 0.5f);
            return x != 0 ? x : a.order.CompareTo(b.order);
        });
        return sorted;
    }

    private Vector2 Direction(GameHost host, bool editing)
    {
        var input = host.Input;
        Vector2 d = Vector2.Zero;
        if (!editing)
        {
            if (input.GetKey(Key.Up)) d.Y += 1f;
            if (input.GetKey(Key.Down)) d.Y -= 1f;
            if (input.GetKey(Key.Left)) d.X -= 1f;
            if (input.GetKey(Key.Right)) d.X += 1f;
        }
        if (input.GetGamepadButton(GamepadButton.DpadUp)) d.Y += 1f;
        if (input.GetGamepadButton(GamepadButton.DpadDown)) d.Y -= 1f;
        if (input.GetGamepadButton(GamepadButton.DpadLeft)) d.X -= 1f;
        if (input.GetGamepadButton(GamepadButton.DpadRight)) d.X += 1f;
        if (d == Vector2.Zero)
        {
            var s = input.gamepadLeftStick;
            if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
                d = MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0f) : new Vector2(0f, MathF.Sign(s.Y));
        }
        // Diagonals pick the vertical: menus are columns more often than rows.
        if (d.X != 0f && d.Y != 0f) d.X = 0f;
        d = new Vector2(Math.Clamp(d.X, -1f, 1f), Math.Clamp(d.Y, -1f, 1f));

        float now = host.Time.unscaledTime;
        if (d == Vector2.Zero) { _heldDirection = Vector2.Zero; return Vector2.Zero; }
        if (d != _heldDirection)
        {
            _heldDirection = d;
            _repeatAt = now + RepeatDelay;
            return d;
        }
        if (now < _repeatAt) return Vector2.Zero;
        _repeatAt = now + RepeatInterval;
        return d;
    }

    private void Step(EventSystem es, GameHost host, UIDrawList list, int by)
    {
        used = true;
        active = true;
        Collect(host, list);
        var sorted = ReadingOrder();
        if (sorted.Count == 0) return;
        var selected = es.currentSelectedGameObject;
        int at = sorted.FindIndex(c => c.selectable.gameObject == selected);
        int next = at < 0 ? (by > 0 ? 0 : sorted.Count - 1) : ((at + by) % sorted.Count + sorted.Count) % sorted.Count;
        es.SetSelectedGameObject(sorted[next].selectable.gameObject);
    }

    private void Move(EventSystem es, GameHost host, UIDrawList list, Vector2 dir)
    {
        used = true;
        Collect(host, list);
        var selected = es.currentSelectedGameObject;
        int at = _candidates.FindIndex(c => c.selectable.gameObject == selected && c.selectable.focusable);
        if (at < 0 || !active)
        {
            // The first move only shows where the focus is.
            active = true;
            var start = at >= 0 ? _candidates[at].selectable : DefaultOrFirst();
            es.SetSelectedGameObject(start?.gameObject);
            return;
        }
        var from = Centre(_candidates[at].rect);
        Candidate? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c.selectable.gameObject == selected || !c.selectable.focusable) continue;
            var d = Centre(c.rect) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats nearer but far off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is { } b) es.SetSelectedGameObject(b.selectable.gameObject);
    }

    private static Vector2 Centre(Rect r) => new(r.xMin + r.width * 0.5f, r.yMin + r.height * 0.5f);

    private void Submit(EventSystem es, GameHost host, UIDrawList list)
    {
        var selected = es.currentSelectedGameObject;
        var sel = selected != null ? selected.GetComponent<Selectable>() : null;
        if (sel == null || !Focusable(sel, list, out _))
        {
            Collect(host, list);
            Selectable? fallback = null;
            int order = -1;
            foreach (var c in _candidates)
                if (c.selectable is Button { isDefault: true } && c.order > order) { fallback = c.selectable; order = c.order; }
            if (fallback == null) return;
            sel = fallback;
        }
        used = true;
        active = true;
        sel.Submit();
    }

    private void Cancel(EventSystem es, GameHost host, UIDrawList list)
    {
        Collect(host, list);
        Button? cancel = null;
        int order = -1;
        foreach (var c in _candidates)
            if (c.selectable is Button { isCancel: true } b && c.order > order) { cancel = b; order = c.order; }
        if (cancel != null)
        {
            used = true;
            cancel.Submit();
            return;
        }
        if (es.currentSelectedGameObject != null)
        {
            used = true;
            active = false;
            es.SetSelectedGameObject(null);
        }
    }

    /// <summary>Places the focus ring over the focused control, on a canvas above every other.</summary>
    public void UpdateRing(EventSystem es, GameHost host)
    {
        var selected = es.currentSelectedGameObject;
        bool show = active && selected != null && selected.activeInHierarchy && selected.transform is RectTransform;
        if (!show)
        {
            if (_ringRoot.IsAlive() && _ringRoot!.activeSelf) _ringRoot.SetActive(false);
            return;
        }
        if (selected!.GetComponent<Selectable>() is { } focused && ScrollOf(focused) is { } list) list.ScrollIntoView((RectTransform)selected.transform);
        if (!_ringRoot.IsAlive() || !_ring.IsAlive()) CreateRing();
        if (!_ringRoot!.activeSelf) _ringRoot.SetActive(true);
        var canvas = _ringRoot.GetComponent<Canvas>()!;
        var r = ((RectTransform)selected!.transform).GetScreenRect();
        float scale = canvas.scaleFactor;
        var rt = _ring!.rectTransform;
        // The ring sits just outside the control and is as thick in pixels at any window size.
        float pad = FocusRing.PixelWidth(host.Screen) * 1.5f;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(r.xMin - pad, r.yMin - pad) / scale;
        rt.sizeDelta = new Vector2(r.width + 2 * pad, r.height + 2 * pad) / scale;
    }

    private void CreateRing()
    {
        _ringRoot = GameObject.CreateUI("Focus Ring Canvas", null);
        var canvas = _ringRoot.AddComponent<Canvas>();
        canvas.sortingOrder = int.MaxValue;
        _ring = GameObject.CreateUI("Focus Ring", _ringRoot.transform).AddComponent<FocusRing>();
        _ring.raycastTarget = false;
    }

    public void DestroyRing()
    {
        if (_ringRoot.IsAlive()) GameObject.Destroy(_ringRoot);
        _ringRoot = null;
        _ring = null;
    }

    public bool ringShown => _ringRoot.IsAlive() && _ringRoot!.activeInHierarchy && _ring.IsAlive();
    public FocusRing? ring => _ring;
}
