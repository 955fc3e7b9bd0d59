using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Gifts;

/// <summary>
/// The presents button of the start screen: a gift that counts the matches to the next present,
/// and wiggles when pressed.
/// </summary>
public class PresentsButtonControl : Behaviour
{
    public const int PresentEvery = 5;

    public Text? countText;
    public Text? captionText;
    public Transform? wiggle;
    private float _wiggleTime = -1f;

    /// <summary>
    /// Matches from this one to the next that brings a present (1 to 5); a present of this match
    /// was offered before the start screen shows, so it counts as the one after.
    /// </summary>
    public static int MatchesToNextPresent(int level) => PresentEvery - level % PresentEvery;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        int n = MatchesToNextPresent(GameManager.Level);
        if (countText != null) countText.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (captionText != null) captionText.text = n == 1 ? "NEXT MATCH" : "IN " + n + " MATCHES";
    }

    public void Pressed()
    {
        Host.Haptics.Selection();
        AudioManager.Instance?.PlayAudio(SoundTags.UITick, AudioManager.AudioType.SFX);
        _wiggleTime = 0f;
    }

    protected override void Update()
    {
        if (wiggle == null) return;
        // A little shake every few seconds invites a look; a press shakes it at once.
        float idle = Time.time % 4f;
        float t = _wiggleTime >= 0f ? _wiggleTime : idle < 0.6f ? idle : -1f;
        if (_wiggleTime >= 0f) { _wiggleTime += Time.deltaTime; if (_wiggleTime > 0.6f) _wiggleTime = -1f; }
        float angle = t < 0f ? 0f : 14f * MathF.Sin(t * 30f) * (1f - t / 0.6f);
        wiggle.localRotation = Mathv.Euler(0f, 0f, angle);
    }
}
