using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Store;

/// <summary>
/// The store's horizontal strip of pages: dragged by the pointer while the store is open, flung by
/// the recent pointer speed on release, and snapping to the current page whenever it is idle.
/// Pages are created on demand at the end of the strip.
/// </summary>
public class StorePageManager : Behaviour
{
    public delegate void PageChangedCallback(int page, bool b);

    public const float JumpIgnoreSeconds = 0.2f;
    public const float SpeedDecay = 8f;
    public const float SnapRate = 8f;

    public HorizontalLayoutGroup? layoutGroup;
    public GameObject? storePageTemplate;
    [NotCopied] public List<GameObject> allStorePages = new();
    [NotCopied] public float totalMove;
    [NotCopied] public int currentPage;
    [NotCopied] public Vector3 lastMovingPosition;
    [NotCopied] public float moveSpeed;
    [NotCopied] public float xDelta;
    [NotCopied] public float ignoreUserInputTimer;
    [NotCopied] public bool didStartMoving;
    public float movementMultip = 1.5f;

    /// <summary>The drag total of the gesture the last release ended, kept until the next gesture so a tap in that frame can still see it.</summary>
    private float _releasedMove;

    public event PageChangedCallback? PageChanged;

    private RectTransform Strip => (RectTransform)transform;

    /// <summary>The strip's horizontal position in its parent.</summary>
    public float StripX
    {
        get => Strip.anchoredPosition.X;
        set => Strip.anchoredPosition = new Vector2(value, Strip.anchoredPosition.Y);
    }

    protected override void Start()
    {
        float width = storePageTemplate?.transform is RectTransform rt ? rt.rect.width : 0f;
        xDelta = width + (layoutGroup?.spacing ?? 0f);
        movementMultip = 1080f / MathF.Max(1, Screen.width) * 1.5f;
    }

    /// <summary>The scaled distance of the gesture in progress, or of the one just released.</summary>
    public float ReturnGestureMove() => didStartMoving ? totalMove : _releasedMove;

    public GameObject ReturnPageForPageNumber(int pageNumber)
    {
        while (allStorePages.Count <= pageNumber)
        {
            var page = GameObject.Instantiate(storePageTemplate!, transform);
            page.SetActive(true);
            allStorePages.Add(page);
        }
        return allStorePages[pageNumber];
    }

    public void ClearAllPages()
    {
        foreach (var p in allStorePages) GameObject.Destroy(p);
        allStorePages.Clear();
    }

    public void SetPage(int page, bool jump)
    {
        currentPage = Math.Clamp(page, 0, Math.Max(0, allStorePages.Count - 1));
        if (jump) ignoreUserInputTimer = JumpIgnoreSeconds;
        PageChanged?.Invoke(currentPage, false);
    }

    protected override void Update()
    {
        var store = StoreManager.Require(this);
        if (store == null || !store.Active) return;
        float dt = Time.deltaTime;
        if (ignoreUserInputTimer > 0f)
        {
            moveSpeed = 0f;
            didStartMoving = false;
            ignoreUserInputTimer -= dt;
            SnapStep(dt);
            return;
        }
        moveSpeed *= 1f - SpeedDecay * dt;

        if (Host.Input.isMobilePlatform)
        {
            if (Input.touchCount == 0) { SnapStep(dt); return; }
            var touch = Input.GetTouch(0);
            var at = new Vector3(touch.position, 0f);
            switch (touch.phase)
            {
                case TouchPhase.Began: StartGesture(at); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: DragTo(at); break;
                default: Release(); break;
            }
            return;
        }

        var pointer = new Vector3(Input.mousePosition, 0f);
        if (Input.GetMouseButtonDown(0)) StartGesture(pointer);
        else if (Input.GetMouseButton(0)) DragTo(pointer);
        else if (Input.GetMouseButtonUp(0)) Release();
        else SnapStep(dt);
    }

    private void StartGesture(Vector3 at)
    {
        didStartMoving = true;
        lastMovingPosition = at with { Z = 0f };
        _releasedMove = 0f;
    }

    /// <summary>Moves the strip by the pointer's horizontal movement since the last position.</summary>
    public void DragTo(Vector3 at)
    {
        if (!didStartMoving) StartGesture(at);
        float dx = at.X - lastMovingPosition.X;
        StripX += dx * movementMultip;
        totalMove += dx * movementMultip;
        moveSpeed += dx;
        lastMovingPosition = at;
    }

    /// <summary>Ends the gesture on the page the position and the flick point at.</summary>
    public void Release()
    {
        float target = (-StripX - 2f * moveSpeed) / (xDelta == 0f ? 1f : xDelta);
        _releasedMove = totalMove;
        SetPage((int)MathF.Round(target, MidpointRounding.ToEven), false);
        didStartMoving = false;
        moveSpeed = 0f;
        totalMove = 0f;
    }

    private void SnapStep(float dt)
    {
        StripX = Mathv.LerpUnclamped(StripX, -xDelta * currentPage, MathF.Min(1f, SnapRate * dt));
    }
}
