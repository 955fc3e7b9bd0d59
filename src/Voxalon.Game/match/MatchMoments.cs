using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Profile;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.UI;

namespace Voxalon.Game.Match;

/// <summary>
/// The beat when the player goes out or wins: the camera punches in (not with calm motion) and a banner names the result
/// and the place ("Eliminated", "8th place"). It is over well before the end screen comes up
/// (<see cref="Progression.EndScreenControl.ShowDelaySeconds"/> after the match ends), and it
/// changes no timing of the match.
/// </summary>
public sealed class MatchMoments : Behaviour
{
    public const float BannerSeconds = 1.7f;
    public const float BannerInSeconds = 0.25f;
    public const float BannerOutSeconds = 0.3f;
    /// <summary>Degrees the field of view narrows at once; the camera eases back on its own.</summary>
    public const float EliminatedPunchDegrees = 9f;
    public const float WinPunchDegrees = 6f;
    public const string EliminatedTitle = "ELIMINATED";
    public const string WinTitle = "YOU WIN!";
    public const string QualifiedTitle = "QUALIFIED!";

    public RectTransform? banner;
    public CanvasGroup? bannerGroup;
    public Text? titleText;
    public Text? placeText;

    private CharacterControl? _player;
    private bool _winPending;
    private float _bannerAge = float.PositiveInfinity;

    /// <summary>The title and the place line of the banner last shown; null before.</summary>
    public (string title, string place)? Shown { get; private set; }

    protected override void Start()
    {
        if (bannerGroup != null) bannerGroup.alpha = 0f;
        StartCoroutine(FindPlayer());
    }

    private System.Collections.IEnumerator FindPlayer()
    {
        while (_player == null)
        {
            _player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
            if (_player != null)
            {
                _player.CharacterKilled += OnPlayerKilled;
                _player.CharacterWon += OnPlayerWon;
                break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.CharacterKilled -= OnPlayerKilled;
        _player.CharacterWon -= OnPlayerWon;
    }


    private void OnPlayerKilled(CharacterControl c)
    {
        // The place is set before the character's killed event.
        Show(EliminatedTitle, c.Place, EliminatedPunchDegrees);
    }

    // The place of a win is settled after its event (the podium hands it out), so the banner waits a frame.
    private void OnPlayerWon(CharacterControl c) => _winPending = true;

    private void Show(string title, int place, float punch)
    {
        string placeLine = UiKit.Ordinal(Math.Max(place, 1)) + " place";
        Shown = (title, placeLine);
        if (titleText != null) titleText.text = title;
        if (placeText != null) placeText.text = placeLine;
        _bannerAge = 0f;
        var cam = CameraControl.Instance?.cam; // the punch is extra: HUD-only scenes have no rig
        if (cam != null && !AccessibilitySettings.CalmMotion) cam.fieldOfView = MathF.Max(20f, cam.fieldOfView - punch);
    }

    protected override void Update()
    {
        if (_winPending && _player != null)
        {
            _winPending = false;
            bool podium = _player.gameMode == GameMode.HiddenDoor;
            Show(podium ? QualifiedTitle : WinTitle, _player.Place, WinPunchDegrees);
        }
        if (_bannerAge > BannerSeconds) return;
        _bannerAge += Time.deltaTime;
        float t = _bannerAge;
        float a = t < BannerInSeconds ? t / BannerInSeconds : t > BannerSeconds - BannerOutSeconds ? Mathv.Clamp01((BannerSeconds - t) / BannerOutSeconds) : 1f;
        if (bannerGroup != null) bannerGroup.alpha = a;
        if (banner != null)
        {
            float s = t < BannerInSeconds ? Mathv.EaseOutBack(Mathv.Clamp01(t / BannerInSeconds), 2.2f) : 1f;
            banner.localScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>True while the banner is on the screen.</summary>
    public bool BannerShowing => _bannerAge <= BannerSeconds;
}
