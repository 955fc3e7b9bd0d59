using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Profile;

/// <summary>
/// The whole game booted headless to its start screen (consent given), with the player panel, the
/// settings and the rating popup reachable, and the input that presses and types on them.
/// </summary>
internal sealed class StartScreenGame : IDisposable
{
    public readonly BootedGame Game;

    public StartScreenGame(Action<MemoryPreferenceStore>? prefs = null, int seed = 1)
        : this(Filled(prefs), seed)
    {
    }

    /// <summary>On a store the test keeps (a file, to boot again on).</summary>
    public StartScreenGame(IPreferenceStore store, int seed = 1)
    {
        Game = new BootedGame(consent: true, prefs: store, seed: seed);
        WaitForStartScreen();
    }

    private static MemoryPreferenceStore Filled(Action<MemoryPreferenceStore>? prefs)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        return store;
    }

    public GameHost Host => Game.Host;
    public IPreferenceStore Prefs => Game.Prefs;
    public GameManager.GameState State => Game.GM.CurrentGameState;
    public NameFlagSelectionControl Panel => Host.Scenes.FindObjectOfType<NameFlagSelectionControl>()!;
    public SettingsToggleControl Settings => SettingsToggleControl.Instance!;
    public HapticToggleControl Haptic => HapticToggleControl.Instance!;
    public RateAndroidControl? RatePopup => Host.Scenes.FindObjectOfType<RateAndroidControl>();
    public InputField NameField => Panel.nameText!;
    public Sprite? ShownFlag => Panel.currentFlagImage!.sprite;
    public IReadOnlyList<FlagSelectionObject> Flags => Host.Scenes.FindObjectsOfType<FlagSelectionObject>().OrderBy(f => f.countryCode).ToList();
    public int TickCount => Host.Haptics.Ticks.Count;

    /// <summary>The bot's tap point on the playing field: free of every panel's control.</summary>
    public Vector2 FieldPoint => new(Host.Screen.width * 0.5f, Host.Screen.height * 0.42f);
    /// <summary>A point on the settings panel's backdrop, below its card.</summary>
    public Vector2 BackdropPoint => new(Host.Screen.width * 0.5f, Host.Screen.height * 0.15f);

    public void WaitForStartScreen()
    {
        Game.Until(() => LoadScreenControl.GameLoaded && GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame
            && Host.Scenes.FindObjectOfType<NameFlagSelectionControl>() != null, 6f, "the start screen");
        // The start screen fades in and its corners follow it.
        Game.Seconds(0.6f);
    }

    /// <summary>Ends this match at once and waits for the next start screen.</summary>
    public void Restart()
    {
        SceneLoadManager.Instance!.RestartLevel();
        Game.Until(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.GameStarting
            || Host.Scenes.FindObjectOfType<NameFlagSelectionControl>() == null, 3f, "the old start screen goes");
        WaitForStartScreen();
    }

    public void Tap(Component c) { Game.Tap((RectTransform)c.transform); Game.Frames(1); }
    public void Tap(Vector2 at) { Game.Tap(at); Game.Frames(1); }

    /// <summary>Lets an opening or closing animation finish.</summary>
    public void Settle() => Game.Seconds(0.5f);

    public void Key(Key k, Key? held = null)
    {
        if (held is { } h) Game.Input.KeyDown(h);
        Game.Input.KeyDown(k);
        Game.Input.EndFrame();
        Game.Frames(1);
        Game.Input.KeyUp(k);
        if (held is { } h2) Game.Input.KeyUp(h2);
        Game.Input.EndFrame();
        Game.Frames(1);
    }

    public void Type(string text)
    {
        Game.Input.Type(text);
        Game.Input.EndFrame();
        Game.Frames(1);
    }

    /// <summary>Selects the name field, replaces its text by typing, and leaves it by pressing the playing field.</summary>
    public void EnterName(string typed)
    {
        Tap(NameField);
        Key(Engine.Key.A, Engine.Key.LeftControl);
        Key(Engine.Key.Backspace);
        if (typed.Length > 0) Type(typed);
        Tap(FieldPoint);
    }

    public void Dispose() => Game.Dispose();
}
