using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.UI;

/// <summary>
/// A small pill at the bottom of the screen while the preference store cannot save: the game goes on,
/// and the player knows that progress is not on disk yet. Once everything is written it says so
/// briefly and goes away. It never takes a tap.
/// </summary>
public class SaveStatusNotice : Behaviour
{
    public const string UnsavedText = "Progress can't be saved right now";
    public const string SavedAgainText = "Progress saved";
    /// <summary>Real seconds the "saved" line stays up after saving works again.</summary>
    public const float SavedAgainSeconds = 3f;

    public GameObject? pill;
    public Text? label;

    private bool _unsaved;
    private float _savedAgainLeft;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShown => pill != null && pill.activeSelf;

    /// <summary>What the notice says now ("" when hidden).</summary>
    public string Shown => IsShown && label != null ? label.text : "";

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool now = Host.Prefs.WriteFault != null;
        if (_unsaved && !now) _savedAgainLeft = SavedAgainSeconds;
        _unsaved = now;
        if (!_unsaved && _savedAgainLeft > 0f) _savedAgainLeft -= Time.unscaledDeltaTime;

        bool show = _unsaved || _savedAgainLeft > 0f;
        if (label != null) label.text = _unsaved ? UnsavedText : SavedAgainText;
        if (pill != null && pill.activeSelf != show) pill.SetActive(show);
    }

    /// <summary>The notice on <paramref name="canvas"/>, above everything else and hidden until needed.</summary>
    public static SaveStatusNotice Build(Transform canvas, IconAtlas atlas)
    {
        // A thin strip at the very bottom, under the end screen's buttons (they start 60 up).
        var root = UiKit.Rect("SaveStatusNotice", canvas).Place(new Vector2(0.5f, 0f), new Vector2(700, 50), new Vector2(0, 6));
        var notice = root.gameObject.AddComponent<SaveStatusNotice>();
        var pill = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.78f), name: "Pill");
        pill.rectTransform.Stretch();
        var label = UiKit.Label(pill.transform, UnsavedText, 30, Color.white, name: "Text");
        notice.pill = pill.gameObject;
        notice.label = label;
        pill.gameObject.SetActive(false);
        return notice;
    }
}
