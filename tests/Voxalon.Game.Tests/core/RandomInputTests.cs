using System.Numerics;
using System.Text;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.Core;

/// <summary>
/// The booted game under random input: presses, drags, keys, text, pastes, scrolls and focus
/// changes, aimed half the time at whatever control is showing. Between bursts the autoplay bot
/// plays on, so bursts land on every screen it reaches; after each burst the bot must finish a
/// match within a bound, and the stored counters must stay in range. Any exception fails the test.
/// </summary>
public class RandomInputTests(ITestOutputHelper output)
{
    /// <summary>Game seconds the bot may take to finish a match after a burst (a match is about a minute with its screens).</summary>
    private const float FinishWithinSeconds = 240f;

    /// <remarks>The levels bring different screens: the consent at first launch, the rating popup and the zoom-out boost from 3, the present at 5.</remarks>
    [Theory]
    [InlineData(1, 1)]
    // Seed 2 at level 3 once stuck: a start key under the load screen started the fifth match, the
    // present came up over its countdown, and its leaving put the game back to the start screen
    // after the player was out, with no player to play the next match.
    [InlineData(2, 3)]
    [InlineData(4, 3)]
    [InlineData(3, 5)]
    public void RandomInput_NeverThrows_NeverSticks_KeepsStoredValuesInRange(int seed, int level) => Fuzz(seed, level, bursts: 2, burstFrames: 1200);

    /// <summary>
    /// Twelve bursts by default, so the full test command stays quick; VOXALON_FUZZ_BURSTS=40 (or
    /// more) and other seeds for a real hunt. Seeds 7 and 13 once stuck: a start key under the load
    /// screen began a match before the HUD could count it down (13 at burst 6, 7 later), and the bot
    /// waited for ever on statistics that Escape had closed (7 at burst 6); 14 and 18 left the bot
    /// tapping a start vetoed by the offer popup, the store or the flag picker.
    /// </summary>
    [Fact]
    [Trait("Category", "Bench")]
    public void RandomInput_LongRun() =>
        Fuzz(int.TryParse(Environment.GetEnvironmentVariable("VOXALON_FUZZ_SEED"), out int s) ? s : 11, level: 1,
            bursts: int.TryParse(Environment.GetEnvironmentVariable("VOXALON_FUZZ_BURSTS"), out int b) && b > 0 ? b : 12, burstFrames: 2400);

    private enum Aim { StartScreen, Match, EndScreen, Anywhere }

    private void Fuzz(int seed, int level, int bursts, int burstFrames)
    {
        var prefs = new MemoryPreferenceStore();
        if (level > 1) { prefs.SetInt("GDPR", 1); prefs.SetInt("Level", level); }
        var bot = new AutoplayBot(seed);
        var fuzz = new FuzzInput(seed, bot);
        using var game = new BootedGame(prefs: prefs, seed: seed, input: fuzz);
        var reporter = MatchReporter.Attach(game.Host, TextWriter.Null);
        var rng = new RandomSource(seed * 7919 + 1);
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        int fuzzedFrames = 0;
        for (int burst = 1; burst <= bursts; burst++)
        {
            // The bot plays on until the screen this burst aims at (the first one hits the launch's own screens).
            var aim = burst == 1 ? Aim.Anywhere : (Aim)((burst + seed) % 4);
            Func<bool> there = aim switch
            {
                Aim.StartScreen => () => GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame && LoadScreenControl.GameLoaded,
                Aim.Match => () => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame,
                Aim.EndScreen => () => EndScreenControl.Instance?.IsAlive() == true && GameManager.Instance?.CurrentGameState is GameManager.GameState.Failure or GameManager.GameState.Success,
                _ => () => true,
            };
            game.Until(there, FinishWithinSeconds, $"the bot reaching the {aim} before burst {burst}");
            game.Seconds(rng.Range(0f, aim == Aim.Match ? 20f : 3f));
            fuzz.Bursting = true;
            for (int f = 0; f < burstFrames; f++)
            {
                game.Frames(1);
                seen.Add(Screen(game.Host));
            }
            fuzzedFrames += burstFrames;
            fuzz.Bursting = false;
            CheckStored(prefs, $"after burst {burst}");
            int before = reporter.Written;
            string after = Screen(game.Host);
            if (!game.Host.AdvanceUntil(() => reporter.Written > before, FinishWithinSeconds))
                throw new Xunit.Sdk.XunitException($"Not within {FinishWithinSeconds} s: the bot finishing a match after burst {burst} (seed {seed}); after the burst {after}; now {Stalled(game.Host)}");
            CheckStored(prefs, $"after the match that followed burst {burst}");
        }
        output.WriteLine($"seed {seed}: {fuzzedFrames} frames of random input ({fuzz.Events} events) in {bursts} bursts, {reporter.Written} matches finished; screens under fire: {string.Join(", ", seen)}");
    }

    /// <summary>The screen of a stall, with what a stuck match or end screen most often hides: who is in play, the countdown, the statistics.</summary>
    private static string Stalled(GameHost host)
    {
        var s = new StringBuilder(Screen(host));
        var roster = Voxalon.Game.Characters.AllCharacterManager.Instance;
        var player = roster?.ReturnPlayerCharacter();
        if (roster != null)
            s.Append($" [{roster.allCharacters.Count} of {roster.allCharactersConstant.Count} in play, player {(player != null && roster.allCharacters.Contains(player) ? "in" : "out")}]");
        if (EndScreenControl.Instance is { anim: { } end } && end.GetBool(EndScreenControl.StatisticsActiveBool)) s.Append("+statistics");
        if (LoadScreenControl.GameLoaded == false) s.Append("+loading");
        if (host.Scenes.FindObjectOfType<Voxalon.Game.Profile.NameFlagSelectionControl>() is { } name)
            s.Append(name.PickerOpen ? "+flagPicker" : "").Append(Voxalon.Game.UI.OnScreenKeyboard.IsOpen ? "+keyboard" : "");
        s.Append($" (focus {EventSystem.current?.currentSelectedGameObject?.name ?? "none"})");
        return s.ToString();
    }

    private static void CheckStored(IPreferenceStore prefs, string when)
    {
        Assert.True(prefs.GetInt("Level", 1) >= 1, $"Level {prefs.GetInt("Level", 1)} {when}");
        Assert.True(prefs.GetInt("Trophy") >= 0, $"Trophy {prefs.GetInt("Trophy")} {when}");
        Assert.True(prefs.GetInt("ConstantCurrency") >= 0, $"ConstantCurrency {prefs.GetInt("ConstantCurrency")} {when}");
    }

    /// <summary>The game state with whatever panel or popup is up over it.</summary>
    private static string Screen(GameHost host)
    {
        var gm = GameManager.Instance;
        var s = new StringBuilder(gm?.CurrentGameState.ToString() ?? "loading");
        if (host.Scenes.FindObjectOfType<GDPRManager>() is { isActiveAndEnabled: true }) s.Append("+consent");
        if (host.Scenes.FindObjectOfType<Voxalon.Game.Match.PauseControl>()?.overlay is { activeSelf: true }) s.Append("+paused");
        if (host.Time.timeScale != 1f) s.Append(System.FormattableString.Invariant($"+timeScale{host.Time.timeScale}"));
        var shown = host.Scenes.FindObjectsOfType<Behaviour>()
            .Where(b => b.isActiveAndEnabled && b is IStopsStart stop && stop.IsItemStoppingStart())
            .Select(b => b.GetType().Name).Distinct().OrderBy(n => n, StringComparer.Ordinal);
        foreach (var n in shown) s.Append('+').Append(n);
        if (host.Scenes.FindObjectOfType<Voxalon.Game.Gifts.RandomSkinRewardedVideoUnlockMenu>() is { } skin && !skin.IsItemStoppingStart()) s.Append("+skinMenuLeaving");
        if (host.Scenes.FindObjectOfType<Voxalon.Game.Gifts.PresentUnlockUIControl>() != null && gm?.CurrentGameState != GameManager.GameState.Present) s.Append("+presentPanel");
        var player = Voxalon.Game.Characters.AllCharacterManager.Instance?.ReturnPlayerCharacter();
        if (gm?.CurrentGameState == GameManager.GameState.Ingame && player != null)
            s.Append(System.FormattableString.Invariant($" (player alive {player.isAlive}, won {player.hasWon}, at {player.transform.position})"));
        return s.ToString();
    }

    /// <summary>The bot's input, or while bursting a stream of random events through the same path.</summary>
    private sealed class FuzzInput(int seed, IInputSource bot) : IInputSource
    {
        private static readonly Key[] _keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        private static readonly string[] _texts = ["a", "Zz9", " ", "\n", "\t", "\b", "é", "名前", "🙂", "\u0000", "\u202E", "<b>", "{0}", "%s", "'; --"];
        private readonly ScriptedInput _input = new();
        private readonly RandomSource _rng = new(seed * 31 + 17);
        private readonly List<Key> _held = new();
        private readonly bool[] _pressed = new bool[3];
        private int _releaseIn = -1, _button;
        private Vector2 _at, _drift;
        private bool _bursting, _releasing;

        public int Events { get; private set; }

        public bool Bursting
        {
            get => _bursting;
            set
            {
                // The burst ends with a frame that lets go of everything before the bot takes over.
                if (_bursting && !value) _releasing = true;
                else _bursting = value;
            }
        }

        public void Poll(InputFrame frame)
        {
            if (_releasing)
            {
                ReleaseAll();
                _input.Poll(frame);
                _releasing = _bursting = false;
                return;
            }
            if (!_bursting) { bot.Poll(frame); return; }
            var host = GameHost.CurrentOrNull;
            if (host != null) Generate(host);
            _input.Poll(frame);
        }

        private void Generate(GameHost host)
        {
            float w = host.Screen.width, h = host.Screen.height;
            if (_releaseIn >= 0)
            {
                // A drag: the pointer wanders while held, now and then off the screen.
                _at += _drift + new Vector2(_rng.Range(-6f, 6f), _rng.Range(-6f, 6f));
                _input.MoveTo(_at);
                if (_releaseIn-- == 0) { _input.PointerUp(_at, _button); _pressed[_button] = false; Events++; }
            }
            else if (_rng.Range(0f, 1f) < 0.12f)
            {
                _button = _rng.Range(0, 10) == 0 ? _rng.Range(1, 3) : 0;
                _at = _rng.Range(0, 2) == 0 ? OnAControl(host) : new Vector2(_rng.Range(-20f, w + 20f), _rng.Range(-20f, h + 20f));
                _drift = _rng.Range(0, 3) == 0 ? new Vector2(_rng.Range(-25f, 25f), _rng.Range(-25f, 25f)) : Vector2.Zero;
                _releaseIn = _rng.Range(0, 4) == 0 ? _rng.Range(5, 90) : _rng.Range(0, 3);
                _input.PointerDown(_at, _button);
                _pressed[_button] = true;
                Events++;
            }
            if (_rng.Range(0f, 1f) < 0.04f)
            {
                var k = _keys[_rng.Range(0, _keys.Length)];
                if (_held.Remove(k)) _input.KeyUp(k);
                else { _input.KeyDown(k); _held.Add(k); }
                Events++;
            }
            if (_held.Count > 0 && _rng.Range(0f, 1f) < 0.05f)
            {
                var k = _held[_rng.Range(0, _held.Count)];
                _held.Remove(k);
                _input.KeyUp(k);
            }
            if (_rng.Range(0f, 1f) < 0.03f) { _input.Type(RandomText(_rng.Range(1, 12))); Events++; }
            if (_rng.Range(0f, 1f) < 0.004f) { _input.Paste(RandomText(_rng.Range(0, 3) == 0 ? 5000 : 40)); Events++; }
            if (_rng.Range(0f, 1f) < 0.02f) { _input.Scroll(_rng.Range(-30f, 30f)); Events++; }
            if (_rng.Range(0f, 1f) < 0.003f) { _input.Focus(_rng.Range(0, 4) != 0); Events++; }
            _input.EndFrame();
        }

        /// <summary>Somewhere on a control that is showing (or a random point when none is).</summary>
        private Vector2 OnAControl(GameHost host)
        {
            var controls = host.Scenes.FindObjectsOfType<Selectable>().Where(s => s.gameObject.activeInHierarchy && s.transform is RectTransform).ToList();
            if (controls.Count == 0) return new Vector2(_rng.Range(0f, host.Screen.width), _rng.Range(0f, host.Screen.height));
            var r = ((RectTransform)controls[_rng.Range(0, controls.Count)].transform).GetScreenRect();
            return new Vector2(r.x + r.width * _rng.Range(0.1f, 0.9f), r.y + r.height * _rng.Range(0.1f, 0.9f));
        }

        private string RandomText(int length)
        {
            var sb = new StringBuilder();
            while (sb.Length < length) sb.Append(_rng.Range(0, 3) == 0 ? _texts[_rng.Range(0, _texts.Length)] : ((char)_rng.Range(32, 127)).ToString());
            return sb.ToString();
        }

        private void ReleaseAll()
        {
            for (int b = 0; b < 3; b++) if (_pressed[b]) { _input.PointerUp(_at, b); _pressed[b] = false; }
            foreach (var k in _held) _input.KeyUp(k);
            _held.Clear();
            _releaseIn = -1;
            _input.EndFrame();
        }
    }
}
