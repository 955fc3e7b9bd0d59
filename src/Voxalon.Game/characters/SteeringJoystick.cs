using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>
/// Draws the player's virtual joystick while a drag steers: a soft disc at the anchor, as wide as
/// the full-speed drag, and a knob under the finger that stops at the disc's edge. It shows
/// nothing while the steering is off or no finger is down, and is never a raycast target.
/// </summary>
public class SteeringJoystick : Behaviour
{
    public Canvas? canvas;
    public Image? disc;
    public Image? knob;
    /// <summary>Further pictures shown and hidden with the disc (its rim).</summary>
    public Image[] decorations = Array.Empty<Image>();
    /// <summary>The knob's diameter as a fraction of the disc's.</summary>
    public float knobFraction = 0.42f;

    private PlayerController? _player;

    protected override void LateUpdate()
    {
        if (canvas == null || disc == null || knob == null) return;
        if (_player == null || !_player)
            _player = AllCharacterManager.Instance?.ReturnPlayerCharacter()?.movementController as PlayerController;
        bool show = _player != null && _player.isActiveAndEnabled && _player.IsDragging;
        Show(show);
        if (!show) return;

        float scale = canvas.scaleFactor;
        float radiusPx = MathF.Max(1f, _player!.FullSpeedDragPixels);
        var anchor = _player.Anchor;
        var offset = _player.PointerPosition - anchor;
        if (offset.Length() > radiusPx) offset = Vector2.Normalize(offset) * radiusPx;
        Place(disc, anchor / scale, 2f * radiusPx / scale);
        Place(knob, (anchor + offset) / scale, 2f * radiusPx * knobFraction / scale);
    }

    private void Show(bool show)
    {
        if (disc!.enabled != show) disc.enabled = show;
        if (knob!.enabled != show) knob.enabled = show;
        foreach (var d in decorations) if (d != null && d.enabled != show) d.enabled = show;
    }

    private static void Place(Image image, Vector2 canvasPosition, float diameter)
    {
        var rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = canvasPosition;
        rt.sizeDelta = new Vector2(diameter, diameter);
    }
}
