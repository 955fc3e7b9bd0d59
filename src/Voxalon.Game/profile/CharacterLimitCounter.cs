using System.Globalization;
using Voxalon.Engine;

namespace Voxalon.Game.Profile;

/// <summary>
/// Shows how much of a text field's limit is used ("9/12") while it is edited or full, and turns
/// the counter and the field's outline red once the limit is reached, so a cut-off key press is no surprise.
/// </summary>
public sealed class CharacterLimitCounter : Behaviour
{
    public InputField? nameField;
    public Text? counter;
    /// <summary>Shown around the field only at the limit.</summary>
    public Image? limitOutline;
    public Color normalColor = Color.white, fullColor = Color.FromHex("#FF5D6C");

    private int _shownLength = -1, _shownLimit = -1;
    private string? _shownText;

    public bool AtLimit => nameField != null && nameField.characterLimit > 0 && nameField.text.Length >= nameField.characterLimit;

    protected override void Update()
    {
        if (nameField == null || counter == null) return;
        bool full = AtLimit;
        bool show = nameField.isFocused || full;
        if (counter.enabled != show) counter.enabled = show;
        // Composed only when a figure changed: the counter is there, hidden, every frame of a match.
        int length = nameField.text.Length, limit = nameField.characterLimit;
        if (length != _shownLength || limit != _shownLimit || counter.text != _shownText)
        {
            _shownLength = length;
            _shownLimit = limit;
            _shownText = length.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
            counter.text = _shownText;
        }
        counter.color = full ? fullColor : normalColor;
        if (limitOutline != null && limitOutline.enabled != full) limitOutline.enabled = full;
    }
}
