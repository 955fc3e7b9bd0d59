using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>Builds the overlay that draws the player's steering joystick (a canvas of its own, under every other).</summary>
public static class JoystickTemplate
{
    public const int SortingOrder = -10;

    private static readonly Lazy<Sprite> _rimSprite = new(() => Sprite.Whole(CharacterArt.Ring));

    public static SteeringJoystick Create(GameHost host)
    {
        var atlas = IconAtlas.Get(host);
        var root = GameObject.CreateUI("Steering Overlay", null);
        var canvas = root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        // The disc is centred where the finger went down, near an edge too.
        root.AddComponent<BleedsOffScreen>();
        var disc = Circle(root, "Disc", atlas.circle, new Color(1f, 1f, 1f, 0.2f));
        var rim = Circle(disc.gameObject, "Rim", _rimSprite.Value, new Color(1f, 1f, 1f, 0.75f));
        var rt = rim.rectTransform;
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        var knob = Circle(root, "Knob", atlas.circle, new Color(1f, 1f, 1f, 0.9f));
        return root.AddComponent<SteeringJoystick>(j => { j.canvas = canvas; j.disc = disc; j.knob = knob; j.decorations = [rim]; });
    }

    private static Image Circle(GameObject parent, string name, Sprite sprite, Color color)
    {
        var go = GameObject.CreateUI(name, parent.transform);
        return go.AddComponent<Image>(i => { i.sprite = sprite; i.color = color; i.raycastTarget = false; i.enabled = false; });
    }
}
