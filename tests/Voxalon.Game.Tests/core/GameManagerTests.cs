/*
 * Checks GameManager's state machine and the work tied to its transitions: entrances, tap to
 * start, match records, analytics, and what a scene start reads from the preferences. Create
 * builds a main scene with the managers, a player, some opponents and three registered
 * environments, and runs one frame of nothing by itself, so each test calls Frames first to let
 * start-up happen. Tests that need progress from an earlier launch fill a MemoryPreferenceStore
 * beforehand, and some share one store between successive games. Entrances are observed through a
 * small animator whose clip calls EntranceProbe.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Core;

public class GameManagerTests
{
    private static readonly string[] _environments = { "Env0", "Env1", "Env2" };

    /// <summary>A main scene with the managers Part of the state machine talks to and <paramref name="opponents"/> opponents plus a player.</summary>
    private static TestGame Create(int opponents = 3, int seed = 1, Engine.Storage.MemoryPreferenceStore? prefs = null, Action<GameManager>? setup = null)
    {
        return new TestGame(scene =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<SceneLoadManager>();
            managers.AddComponent<InGameUIManager>();
            managers.AddComponent<RankManager>();
            managers.AddComponent<AllCharacterManager>();
            managers.AddComponent<SkinManager>(s =>
            {
                // The first 15 skins cost 100 and the last five 500, which lets a test tell cheap
                // draws from expensive ones.
                for (int i = 0; i < 20; i++) s.allSkins.Add(new SkinDetails { tag = "Skin" + i, cost = i < 15 ? 100 : 500 });
                s.allHats.Add(new HatDetails { tag = "Basic" });
                s.allHats.Add(new HatDetails { tag = "Cone" });
            });
            managers.AddComponent<GameManager>(g =>
            {
                g.worldSetups = _environments;
                g.allColorSchemes.Add(new ColorScheme { name = "A" });
                g.allColorSchemes.Add(new ColorScheme { name = "B" });
                g.allColorSchemes.Add(new ColorScheme { name = "C" });
                // Runs after the defaults are in place but before the manager starts, so a test
                // can add to what the scene start will process.
                setup?.Invoke(g);
            });
            AddCharacter("Player", isPlayer: true);
            for (int i = 0; i < opponents; i++) AddCharacter("Opponent" + i, isPlayer: false);
        }, seed, prefs, host =>
        {
            // Each environment is a scene with a single root object. Creating that object is all
            // the loader has to do, and GC.KeepAlive merely turns the creation into a call that
            // returns nothing.
            foreach (var e in _environments) host.Scenes.Register(e, -1, _ => GC.KeepAlive(new GameObject(e + "Root")));
        });
    }

    /// <summary>
    /// Taken from the method's name, so renaming the method cannot silently break the link with the
    /// animation event.
    /// </summary>
    private const string EntranceEvent = nameof(EntranceProbe.OnEntranceStarted);
    private static readonly AnimatorController _characterAnimator = BuildAnimator();

    private static AnimatorController BuildAnimator()
    {
        var c = new AnimatorController("Character").AddParameter(CharacterControl.ActiveTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var entered = layer.AddState("Entered", new AnimationClip("Entrance", 0.5f).AddEvent(0f, EntranceEvent));
        // The transition depends on the trigger alone, so a character stays in Idle until
        // GameManager's entrance sequence sets it off.
        idle.AddTransition(entered, conditions: AnimatorController.If(CharacterControl.ActiveTrigger));
        // A second entrance plays the clip again, so it would be seen too.
        entered.AddTransition(entered, conditions: AnimatorController.If(CharacterControl.ActiveTrigger));
        return c;
    }

    /// <summary>Notes when a character's entrance clip starts (an event at its first frame).</summary>
    private sealed class EntranceProbe : Behaviour
    {
        /// <summary>
        /// Null until a test assigns a list, so entrances before that point are ignored. Several
        /// probes can share one list, which then holds the entrances in the order they happened.
        /// </summary>
        public List<(CharacterControl c, float t)>? log;
        public void OnEntranceStarted() => log?.Add((GetComponent<CharacterControl>()!, Time.time));
    }

    private static void AddCharacter(string name, bool isPlayer)
    {
        // The animator and the steering are added first because CharacterControl is handed both.
        // Steering is disabled so that characters do not move during state tests.
        var go = new GameObject(name);
        var anim = go.AddComponent<Animator>(a => a.controller = _characterAnimator);
        go.AddComponent<EntranceProbe>();
        MovementController steering = isPlayer ? go.AddComponent<PlayerController>(p => p.enabled = false) : go.AddComponent<AIMovementControl>(a => a.enabled = false);
        go.AddComponent<CharacterControl>(c => { c.movementController = steering; c.anim = anim; });
    }

    private static GameManager GM(TestGame g) => GameManager.Instance!;

    [Fact]
    public void SetGameState_OnAStoreThatCannotWrite_WithASubscriberThatThrows_StillRecordsAndAnnouncesToEveryone()
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore { FailWrites = "the disk is full" };
        using var g = Create(prefs: prefs);
        g.Frames(1);
        var gm = GM(g);
        var seen = new List<GameManager.GameState>();
        // Subscribed first on purpose: if one exception ended the notification, the second
        // subscriber would hear nothing.
        gm.GameStateChanaged += _ => throw new InvalidOperationException("a broken listener");
        gm.GameStateChanaged += s => seen.Add(s);

        // The test host rethrows what a subscriber threw, but only after every subscriber heard the change.
        Assert.Throws<InvalidOperationException>(() => gm.SetGameState(GameManager.GameState.Failure));

        Assert.Equal(new[] { GameManager.GameState.Failure }, seen);
        Assert.Equal(GameManager.GameState.Failure, gm.CurrentGameState);
        // The level goes from its default of 1 to 2 even though the match was lost. The value can
        // be read back from the store although writing failed.
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.Equal(1, prefs.GetInt("Plays_0"));
        // The failure is kept as a readable fault on the store instead of being thrown from the
        // state change.
        Assert.Equal("the disk is full", prefs.WriteFault);
    }

    [Fact]
    public void SetGameState_SameStateOrGdprGuard_FiresNothing()
    {
        using var g = Create();
        g.Frames(1);
        var gm = GM(g);
        var seen = new List<GameManager.GameState>();
        gm.GameStateChanaged += s => seen.Add(s);

        // Already the current state, so it is ignored. From GDPR only the step to Pregame is
        // accepted: GameStarting, Present and a repeated GDPR are dropped, which leaves two
        // changes out of six calls.
        gm.SetGameState(GameManager.GameState.Pregame);
        gm.SetGameState(GameManager.GameState.GDPR);
        gm.SetGameState(GameManager.GameState.GameStarting);
        gm.SetGameState(GameManager.GameState.Present);
        gm.SetGameState(GameManager.GameState.GDPR);
        gm.SetGameState(GameManager.GameState.Pregame);

        Assert.Equal(new[] { GameManager.GameState.GDPR, GameManager.GameState.Pregame }, seen);
        Assert.Equal(GameManager.GameState.Pregame, gm.CurrentGameState);
    }

    [Fact]
    public void GameStarting_StaggersEntrances_ThenAllPlayersLoadedOneStepAfterTheLast()
    {
        using var g = Create(opponents: 5);
        g.Frames(1);
        var gm = GM(g);
        var entrances = new List<(CharacterControl c, float t)>();
        // Assigned after the first frame, when the roster has been filled, and before the start,
        // so that every entrance is caught.
        foreach (var c in AllCharacterManager.Instance!.allCharactersConstant)
            c.GetComponent<EntranceProbe>()!.log = entrances;
        float loadedAt = -1f;
        gm.AllPlayersLoaded += () => loadedAt = Time.time;
        float start = Time.time;

        gm.SetGameState(GameManager.GameState.GameStarting);
        g.Seconds(3f);

        // Five opponents give five entrances. The player is in the roster too but gets no
        // staggered entrance.
        Assert.Equal(5, entrances.Count);
        Assert.DoesNotContain(entrances, e => e.c.isPlayer);
        var offsets = entrances.Select(e => e.t - start).ToArray();
        // The first entrance comes 0.2 s after the start. Events fall on frames, hence the
        // allowance of one and a half frames here and below.
        Assert.InRange(offsets[0], 0.2f, 0.2f + 1.5f / 60f);
        for (int i = 1; i < offsets.Length; i++)
            Assert.InRange(offsets[i] - offsets[i - 1], 0.1f - 1.5f / 60f, 0.25f + 1.5f / 60f);
        // AllPlayersLoaded waits one more gap of 0.1 to 0.25 s after the last entrance. At the
        // longest this is 0.2 + 5 * 0.25 = 1.45 s, well inside the 3 s that were run.
        Assert.InRange(loadedAt - start - offsets[^1], 0.1f - 1.5f / 60f, 0.25f + 1.5f / 60f);
        Assert.All(entrances, e => Assert.Equal("Entered", e.c.anim!.GetCurrentAnimatorStateInfo(0).name));
    }

    [Fact]
    public void GameStarting_WithNoOpponents_StillWaitsFifthOfASecond()
    {
        using var g = Create(opponents: 0);
        g.Frames(1);
        float loadedAt = -1f;
        GM(g).AllPlayersLoaded += () => loadedAt = Time.time;
        float start = Time.time;
        GM(g).SetGameState(GameManager.GameState.GameStarting);
        g.Seconds(0.5f);
        // With no entrances to add gaps, only the initial 0.2 s wait remains.
        Assert.InRange(loadedAt - start, 0.2f, 0.2f + 1.5f / 60f);
    }

    /// <summary>
    /// Stands for an open panel that can hold back the start. Its answer counts only while its
    /// object is active.
    /// </summary>
    private sealed class Veto : Behaviour, IStopsStart
    {
        public bool stopping;
        public bool IsItemStoppingStart() => stopping;
    }

    private sealed class FakeUI : IUIRaycaster
    {
        public Rect area;
        public bool RaycastAny(Vector2 p) => area.Contains(p);
    }

    [Fact]
    public void TapToStart_StartsOnlyFromPregame_NotOverUiAndNotWhenVetoed()
    {
        using var g = Create();
        g.Frames(1);
        var gm = GM(g);
        // The rectangle covers (50, 50) but not (300, 500), so the first tap is stopped by the UI
        // and the second can only be stopped by the veto.
        var ui = new FakeUI { area = new Rect(0, 0, 100, 100) };
        g.Host.SetSingleton<IUIRaycaster>(ui);
        var veto = new GameObject("Panel").AddComponent<Veto>(v => v.stopping = true);

        g.Tap(new Vector2(50, 50));      // over the UI
        Assert.Equal(GameManager.GameState.Pregame, gm.CurrentGameState);
        g.Tap(new Vector2(300, 500));    // vetoed by an open panel
        Assert.Equal(GameManager.GameState.Pregame, gm.CurrentGameState);
        veto.gameObject.SetActive(false); // a closed panel vetoes nothing
        g.Tap(new Vector2(300, 500));
        Assert.Equal(GameManager.GameState.GameStarting, gm.CurrentGameState);
        // Three taps have been made, but only the accepted one gives a selection tick.
        Assert.Single(g.Host.Haptics.Ticks, t => t.kind == HapticKind.Selection);

        int changes = 0;
        gm.GameStateChanaged += _ => changes++;
        g.Tap(new Vector2(300, 500));    // a second tap during the entrance
        Assert.Equal(0, changes);
    }

    [Fact]
    public void MatchEnd_RecordsPlaysLastWorldAndLevel_WonOrLost()
    {
        // Shared by both games, so the second match continues from what the first one stored.
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        for (int match = 0; match < 2; match++)
        {
            using var g = Create(prefs: prefs);
            g.Frames(1);
            var gm = GM(g);
            gm.level = new GameManager.WorldConfiguration { tag = match == 0 ? "Standard1" : "Snake1", thisMode = match == 0 ? GameMode.Standard : GameMode.Snake };
            gm.SetGameState(GameManager.GameState.GameStarting);
            gm.SetGameState(GameManager.GameState.Ingame);
            gm.SetGameState(match == 0 ? GameManager.GameState.Success : GameManager.GameState.Failure);
            // The stored level has already gone up by now, but the static one still holds what
            // this scene read at its start: 1 in the first match and 2 in the second.
            Assert.Equal(match + 1, GameManager.Level); // the class-wide value waits for the next scene start
        }
        // Starting from 1, a win and a loss add one each. Plays are counted per mode, under key 0
        // for the Standard match and key 1 for the Snake match.
        Assert.Equal(3, prefs.GetInt("Level", 1));
        Assert.Equal(1, prefs.GetInt("Plays_0"));
        Assert.Equal(1, prefs.GetInt("Plays_1"));
        Assert.Equal("Snake1", prefs.GetString("LastPlayedLevel"));
    }

    [Fact]
    public void Success_AndFailure_SendProgressionEventsWithFiveDigitLevels()
    {
        using var g = Create();
        g.Frames(1);
        var gm = GM(g);
        gm.level = new GameManager.WorldConfiguration { tag = "W" };
        gm.SetGameState(GameManager.GameState.Ingame);
        gm.SetGameState(GameManager.GameState.Failure);
        // An event without a value leaves nothing after the last colon, as in the start event. The
        // zeros in the other two are the player's score.
        var names = AnalyticsEventManager.Sent.Select(e => $"{e.Kind}:{e.Name}:{e.Value}").ToArray();
        Assert.Equal(new[] { "progression:start:00001:", "progression:fail:00001:0", "design:Score_Fail_Level_00001:0" }, names);
    }

    [Fact]
    public void SceneStart_ReadsLevel_AsksForRatingOnceFromLevelThree()
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("Level", 2);
        // Each game sits in its own using block, so it is disposed before the next one starts from
        // the same store.
        using (var g = Create(prefs: prefs)) { g.Frames(1); Assert.False(InGameUIManager.Instance!.ratingPromptRequested); }
        prefs.SetInt("Level", 3);
        using (var g = Create(prefs: prefs)) { g.Frames(1); Assert.Equal(3, GameManager.Level); Assert.True(InGameUIManager.Instance!.ratingPromptRequested); }
        Assert.Equal(1, prefs.GetInt("AskedForRating"));
        prefs.SetInt("Level", 4);
        // Level 4 would qualify as well, but the AskedForRating mark stored at level 3 prevents a
        // second prompt.
        using (var g = Create(prefs: prefs)) { g.Frames(1); Assert.False(InGameUIManager.Instance!.ratingPromptRequested); }
    }

    /// <summary>
    /// The index is the level divided by 5, rounded down, and wrapped over three environments: 9
    /// gives 1, 10 gives 2, and 15 gives 3, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1, "Env0")]
    [InlineData(4, "Env0")]
    [InlineData(5, "Env1")]
    [InlineData(9, "Env1")]
    [InlineData(10, "Env2")]
    [InlineData(15, "Env0")]
    public void SceneStart_LoadsTheEnvironmentOfTheLevel(int level, string expected)
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("Level", level);
        using var g = Create(prefs: prefs);
        // Loading takes AsyncFrames, with two more for start-up and completion.
        g.Frames(SceneManager.AsyncFrames + 2);
        Assert.Equal(expected, SceneLoadManager.Instance!.currentEnvironmentScene);
        Assert.NotNull(g.Host.Scenes.GetSceneByName(expected));
    }

    [Fact]
    public void SceneStart_KeepsOnlyUnlockedPowerups_AsCopiesInOrder()
    {
        var jet = new PowerupInformation { tag = "Jetpack", probability = 2, totalNumberAllowed = 3 };
        var shield = new PowerupInformation { tag = "ForceField", probability = 1, totalNumberAllowed = 1 };
        var bolt = new PowerupInformation { tag = "Lightning", probability = 1, totalNumberAllowed = 2 };
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        // Unlocked in the opposite order to the list, so the expected result proves that the
        // list's order is kept. ForceField has no entry and is filtered out.
        prefs.SetInt("Lightning", 1);
        prefs.SetInt("Jetpack", 1);
        using var g = Create(prefs: prefs, setup: gm => gm.allPowerups.AddRange(new[] { jet, shield, bolt }));
        g.Frames(1);
        var list = GM(g).allPowerups;
        Assert.Equal(new[] { "Jetpack", "Lightning" }, list.Select(p => p.tag));
        // Compared by reference: the kept entries must be new objects, so that changes during a
        // match cannot reach the configured ones.
        Assert.DoesNotContain(list, p => ReferenceEquals(p, jet) || ReferenceEquals(p, bolt));
        Assert.Equal(3, list[0].totalNumberAllowed);
    }

    [Fact]
    public void ReturnRandomPlayerMaterial_NeverEntryZero_DistinctAndCheapBelowFirstRank()
    {
        // Opponents draw their skins as they start; with none, the whole list is left to draw from.
        using var g = Create(opponents: 0);
        g.Frames(1);
        var gm = GM(g);
        // 20 skins: index 0 excluded, 1..14 cost 100, 15..19 cost 500 -> 14 drawable, entry 0 of the list never drawn.
        Assert.Equal(14, gm.PlayerMaterials.Count);
        var first = gm.PlayerMaterials[0];
        var drawn = new List<SkinDetails>();
        // Fourteen entries with the first one held back leave exactly 13 to draw. That many draws
        // without a repeat show that a drawn skin is not offered again.
        for (int i = 0; i < 13; i++) drawn.Add(gm.ReturnRandomPlayerMaterial(true)!);
        Assert.DoesNotContain(first, drawn);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.All(drawn, s => Assert.True(s.cost < 200));
    }

    /// <summary>
    /// The index is half the level, rounded down, and wrapped over three schemes: 3 gives 1 for B,
    /// 4 gives 2 for C, and 6 gives 3, which wraps to A.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(2, "B")]
    [InlineData(3, "B")]
    [InlineData(4, "C")]
    [InlineData(6, "A")]
    public void ReturnColorScheme_FollowsHalfTheLevel(int level, string scheme)
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("Level", level);
        using var g = Create(prefs: prefs);
        g.Frames(1);
        Assert.Equal(scheme, GM(g).ReturnColorScheme()!.name);
    }

    [Fact]
    public void TryVibeCoin_AtMostOneTickPer25Ms()
    {
        using var g = Create();
        g.Frames(1);
        var gm = GM(g);
        for (int frame = 0; frame < 6; frame++)
        {
            // Ten calls within one frame see the same time, so at most one can tick. The next
            // frame is only 16.7 ms later and too early, while the one after, at 33.3 ms, is past
            // the limit.
            for (int i = 0; i < 10; i++) gm.TryVibeCoin();
            g.Frames(1);
        }
        // 6 frames of 16.7 ms: ticks at frames 0, 2, 4.
        Assert.Equal(3, g.Host.Haptics.Ticks.Count(t => t.kind == HapticKind.Light));
    }

    [Fact]
    public void SecondGameManager_LogsErrorAndDestroysItself()
    {
        using var g = Create();
        g.Frames(1);
        var first = GM(g);
        var second = new GameObject("Another").AddComponent<GameManager>();
        g.Frames(1);
        // The manager that was there first stays the instance, and the newcomer is gone after a
        // single frame.
        Assert.Same(first, GameManager.Instance);
        Assert.False(second.IsAlive());
        Assert.True(g.Host.Log.Contains(LogLevel.Error, Singleton.DuplicateMessage));
    }
}
