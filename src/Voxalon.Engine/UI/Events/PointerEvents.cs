using System.Numerics;

namespace Voxalon.Engine;

/// <summary>What a pointer handler is told: where the pointer is, what it pressed and what it drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Pixels from the bottom-left of the window.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public int button;
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float scrollDelta;
    /// <summary>The object that received the press (a button), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The object under the pointer when it was pressed.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The object that receives drag events, or null.</summary>
    public GameObject? pointerDrag;
    /// <summary>The front-most object under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    /// <summary>False once the pointer moved away far enough to become a drag: the release is then no click.</summary>
    public bool eligibleForClick;
    public bool used;
    public void Use() => used = true;
}

/// <summary>A graphic hit by a raycast, front-most first.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Vector2 screenPosition, int depth);

public interface IEventSystemHandler { }
/// <summary>The pointer went down over this object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
/// <summary>The pointer that went down over this object was released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Pressed and released over this same object without becoming a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Every frame the pointer moves while dragging.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>The mouse wheel turned over this object.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>This object became the selected one (keyboard focus).</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
/// <summary>This object stopped being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Every frame while this object is selected, before other updates: reads keys and typed text.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(); }
