/*
 * Exercises the end-of-match screen against a real engine scene: payout, trophy ladder, climb,
 * promotion, unlock reveal, statistics panel and restart. Tests build a Screen, which seeds the
 * preferences and creates the managers and UI, then set a place and score with Result and build
 * the ladder with Open, or drive GameManager through a match end instead. From there they press
 * the screen's own handlers, step the game by frames or seconds, and read the animator flags,
 * display entries and stored preferences. Result has to come before the ladder is built, because
 * the payout is worked out from the place and score at that point. Helpers near the end measure
 * overlap, opacity and the duration of the animations at a chosen frame time.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.Progression;

public partial class EndScreenTests
{
    /// <summary>
    /// The managers, a player character and the UI of the end screen and the coin counter, over a
    /// ladder of the given (rank, trophies) opponent profiles.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestGame Game;
        /// <summary>
        /// Looks up the current instance on each use, so after a scene restart it may give another
        /// object. Tests that go on pressing across a restart keep the screen in a local instead.
        /// </summary>
        public EndScreenControl End => EndScreenControl.Instance!;
        /// <summary>
        /// Assigned inside the scene callback of the constructor, which is why it starts as null!;
        /// if that callback runs again, the field points at the newly made character.
        /// </summary>
        public CharacterControl Player = null!;
        public int Restarts;

        /// <summary>
        /// The defaults give a player with no trophies, no bonus and no ladder offset, over three
        /// ranks. Passing null for unlocks selects two default ones, while an empty array means
        /// nothing is left to unlock, so a promotion has no reveal.
        /// </summary>
        public Screen((int rank, int trophies)[] profiles, int trophies = 0, int bonus = 0, int adder = 0, int rankCount = 3, string[]? unlocks = null, IInputSource? input = null)
        {
            // The store is filled before the game exists, so anything in the scene that reads
            // preferences while starting already sees these values.
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("GDPR", 1);
            prefs.SetInt("Trophy", trophies);
            prefs.SetInt("BonusTrophy", bonus);
            prefs.SetInt("AllTrophyAdder", adder);
            // Opponents are named by their index in the input, P0, P1 and so on, whatever their
            // rank; the expected orders in the tests rely on that.
            var list = profiles.Select((p, i) => new PlayerProfile { playerName = "P" + i, rank = p.rank, trophyNum = p.trophies, countryCode = i % 3 }).ToList();
            Game = new TestGame(scene =>
            {
                var managers = new GameObject("Managers");
                managers.AddComponent<CurrencyManager>();
                managers.AddComponent<RankManager>(r =>
                {
                    r.allPlayerProfiles = list;
                    var badges = RanksCatalogue.Ranks();
                    // Rank i pays 50 + 25 * i, so leaving R0 pays 50, R1 75 and R2 100. The last
                    // rank alone has no unlock. The modulo reuses badges when there are more ranks
                    // than catalogue entries.
                    r.allRanks = Enumerable.Range(0, rankCount).Select(i => new RankManager.RankInformation { name = "R" + i, totalConstantCurrencyReward = 50 + 25 * i, hasUnlock = i < rankCount - 1, sprite = badges[i % badges.Count].sprite }).ToList();
                    r.allUnlocks = (unlocks ?? new[] { "Jetpack", "Respawn" }).Select(RanksCatalogue.PowerupUnlock).ToList();
                });
                managers.AddComponent<CountryFlagManager>(f => f.allFlags = FlagsCatalogue.Records());
                managers.AddComponent<AllCharacterManager>();
                managers.AddComponent<GameManager>();
                managers.AddComponent<SceneLoadManager>();
                managers.AddComponent<DataManager>(); // the statistics chart draws from it
                var go = new GameObject("Player");
                var steering = go.AddComponent<PlayerController>();
                steering.enabled = false;
                Player = go.AddComponent<CharacterControl>(c => c.movementController = steering);
                new GameObject("EventSystem").AddComponent<EventSystem>();
                var canvas = GameObject.CreateUI("Canvas", null);
                canvas.AddComponent<Canvas>();
                var atlas = IconAtlas.Get(GameHost.Current);
                EndScreenUI.Build(canvas.transform, atlas);
                CurrencyUI.Build(canvas.transform, atlas);
            }, prefs: prefs, input: input);
            // Counts scene loads, which is how the tests see that continue has restarted the game,
            // and how often.
            Game.Host.Scenes.sceneLoaded += (_, _) => Restarts++;
            Game.Frames(2);
            // Drops any load reported during the two start-up frames, so that a count of 1 later
            // means exactly one restart by the test.
            Restarts = 0;
        }

        /// <summary>
        /// Call this before the ladder is built. A score of zero skips IncrementScore altogether,
        /// leaving the character's score as it was.
        /// </summary>
        public void Result(int place, int score)
        {
            Player.Place = place;
            if (score > 0) Player.IncrementScore(score, false);
        }

        /// <summary>Builds the ladder as the end of a match would, and lets the entries settle.</summary>
        public void Open()
        {
            // Hands over the trophies held before the payout; the ladder starts from that total
            // and the climb adds the reward after collecting.
            End.Initialize(CurrencyManager.Instance!.Trophys);
            Game.Frames(2);
        }

        /// <summary>
        /// A key that was never written reads as -1, so it can't be mistaken for a stored 0.
        /// </summary>
        public int Pref(string key) => Game.Prefs.GetInt(key, -1);
        public List<string> Places() => End.allDisplayInfo.Select(d => d.displayObject.placeNumberText!.text).ToList();
        /// <summary>
        /// Single also enforces a rule: it throws when the list holds no player entry or more than
        /// one.
        /// </summary>
        public RankDisplayObject PlayerEntry => End.allDisplayInfo.Single(d => d.displayObject.isPlayer).displayObject;
        public bool Anim(string p) => End.anim!.GetBool(p);
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Five opponents in rank 0 (P0 to P4, 10 to 50 trophies), five in rank 1 (P5 to P9, 60 to 100)
    /// and one in rank 2 (P10, 500). The top of rank 0 is therefore 50, and a player total above it
    /// is a promotion.
    /// </summary>
    private static readonly (int, int)[] _rankZeroOfFive = { (0, 10), (0, 20), (0, 30), (0, 40), (0, 50), (1, 60), (1, 70), (1, 80), (1, 90), (1, 100), (2, 500) };

    /// <summary>
    /// The rows fit a base by place plus one trophy and two coins for each full ten points. Place 1
    /// with 57 points gives 20 + 5 = 25 trophies and 25 + 2 * 5 = 35 coins. Place 4 with 999 gives
    /// 5 + 99 = 104 trophies, capped at 65, and 10 + 2 * 99 = 208 coins.
    /// </summary>
    [Theory]
    [InlineData(1, 57, 0, 25, 35, 0)]
    [InlineData(1, 57, 3, 40, 35, 2)]     // a remaining bonus adds 15 and is used up by one
    [InlineData(4, 999, 0, 65, 208, 0)]   // 104 trophies are capped, coins are not
    [InlineData(4, 999, 1, 65, 208, 0)]   // the cap applies after the bonus
    [InlineData(2, 9, 0, 10, 15, 0)]      // a score under 10 adds nothing
    [InlineData(3, 10, 0, 6, 12, 0)]
    [InlineData(12, 0, 0, 5, 10, 0)]
    public void Payout_FollowsThePlaceAndScore_WithTheBonusAndTheCap(int place, int score, int bonus, int trophies, int coins, int bonusLeft)
    {
        using var s = new Screen(_rankZeroOfFive, bonus: bonus);
        s.Result(place, score);
        s.Open();
        Assert.Equal(trophies, s.End.collectButtonBasePayoutTrophy);
        Assert.Equal(coins, s.End.collectButtonBasePayoutConstantCurrency);
        Assert.Equal(trophies.ToString(), s.End.trophyRewardDisplay!.text);
        Assert.Equal(coins.ToString(), s.End.constantCurrencyRewardDisplay!.text);
        // The bonus is already used up by building the ladder; nothing has been collected at this
        // point.
        Assert.Equal(bonusLeft, s.Pref("BonusTrophy"));
    }

    [Fact]
    public void TripledByVideo_PaysThreeTimesTheCappedTrophiesAndTheCoins_Once()
    {
        // The rank's lowest opponent has 300 trophies, above the 195 reached here, so no promotion
        // adds a rank reward to the coins.
        using var s = new Screen(new[] { (0, 300), (0, 400), (1, 900) });
        s.Result(4, 999);
        s.Open();
        s.End.OnTripleRewardCompleted();
        s.End.OnCollectButtonPress();
        // A second completion after collecting must not pay again: the totals stay at 3 * 65 = 195
        // trophies and 3 * 208 = 624 coins.
        s.End.OnTripleRewardCompleted();
        s.Game.Seconds(4f);
        Assert.Equal(195, CurrencyManager.Instance!.Trophys);
        Assert.Equal(624, CurrencyManager.Instance.ConstantCurrency);
        Assert.False(s.Anim(EndScreenControl.CollectActiveBool));
    }

    [Fact]
    public void Ladder_ListsTheRankTopFirst_WithThePlayerInPlace_AndOffsetOpponents()
    {
        // The offset of 2 is added to the opponents only: P1 shows 20 + 2 = 22 and falls below the
        // player's unchanged 25, while P2 shows 32 and stays above.
        using var s = new Screen(_rankZeroOfFive, trophies: 25, adder: 2);
        s.Open();
        var shown = s.End.allDisplayInfo.Select(d => (d.displayObject.playerName!.text, d.displayObject.trophyNumber)).ToList();
        Assert.Equal(new[] { ("P4", 52), ("P3", 42), ("P2", 32), ("You", 25), ("P1", 22), ("P0", 12) }, shown);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, s.Places());
        Assert.Equal("R0", s.End.rankName!.text);
        Assert.Equal("50 <sprite=0>", s.End.payoutForRank!.text);
        Assert.True(s.End.hasUnlock);
        // Every entry sits on its slot once laid out; the slots go down the ladder.
        var ys = s.End.allDisplayInfo.Select(d => d.displayObject.LocalPosition.Y).ToList();
        // Comparing the heights with their own descending sort checks that list order and screen
        // order agree.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        // Slots and entries have different parents, so the slot's position is converted to the
        // ladder's space before it is compared, to two decimals.
        foreach (var d in s.End.allDisplayInfo)
            Assert.Equal(s.End.ToLadderSpace(d.emptyObject).Y, d.displayObject.LocalPosition.Y, 2);
    }

    [Fact]
    public void Collect_WithoutOvertaking_OffersContinue_AndTwoPressesRestartOnce()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11);
        s.Result(8, 0); // 5 trophies: 16 passes nobody (20 is next)
        s.Open();
        s.End.OnCollectButtonPress();
        s.Game.Frames(3);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, s.Places());
        Assert.True(s.Anim(EndScreenControl.ContinueButtonActiveBool));
        // Kept in a local because the third press comes a second after the first two, when the
        // restart may already have replaced the current instance.
        var end = s.End;
        end.OnContinueButtonPressed();
        end.OnContinueButtonPressed();
        s.Game.Seconds(1f);
        // A late press on the old screen must not load the scene a second time.
        end.OnContinueButtonPressed();
        s.Game.Seconds(1f);
        Assert.Equal(1, s.Restarts);
    }

    [Fact]
    public void Climb_OvertakesEachEntryOnce_ShowingItsNewPlaceOnlyOnceTheClimberIsWithin45Units()
    {
        // The starting order is P4, P3, P2, P1, You, P0, so the player is in place 5 and P1, at
        // index 3, shows place 4.
        using var s = new Screen(_rankZeroOfFive, trophies: 11);
        s.Result(3, 250); // 5 + 25 = 30 trophies: 41 passes 20, 30 and 40
        s.Open();
        var above = s.End.allDisplayInfo[3].displayObject; // the 20-trophy entry right above the player
        // Taken before collecting, since the entry itself moves down when it is overtaken.
        float formerY = above.LocalPosition.Y;
        s.End.OnCollectButtonPress();
        var me = s.PlayerEntry;
        bool changed = false;
        // Stepping one frame at a time catches the exact frame in which the label changes. The
        // frame limit ends the loop if continue is never offered.
        for (int f = 0; f < 400 && !s.Anim(EndScreenControl.ContinueButtonActiveBool); f++)
        {
            s.Game.Frames(1);
            if (!changed && above.placeNumberText!.text == "5")
            {
                changed = true;
                // In the frame where the label turns to 5, the climber may be at most the track
                // offset below the height the overtaken entry used to have. An earlier change
                // would show the new place while the climber is still far away.
                Assert.True(me.LocalPosition.Y >= formerY - EndScreenControl.OvertakeTrackOffset);
            }
            else if (!changed) Assert.Equal("4", above.placeNumberText!.text);
        }
        Assert.True(changed);
        Assert.Equal(new[] { "P4", "You", "P3", "P2", "P1", "P0" }, s.End.allDisplayInfo.Select(d => d.displayObject.playerName!.text));
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, s.Places());
        // 41 trophies stay below the 50 of the top entry, so the player finishes second in the
        // same rank.
        Assert.False(s.End.isPromotion);
        // It came to rest on its own slot.
        Assert.Equal(s.End.ToLadderSpace(s.End.allDisplayInfo[1].emptyObject).Y, me.LocalPosition.Y, 1);
    }

    /// <summary>
    /// The player starts from 0 and gains 65. Against a top of 25 the lead is 40, and 40 - 25 = 15
    /// becomes the offset; against 40 the lead is exactly 25, which does not yet count.
    /// </summary>
    [Theory]
    [InlineData(25, 15)]   // passes the top entry by 40
    [InlineData(40, 0)]    // by 25: no offset
    [InlineData(50, 0)]
    public void Promotion_PassingTheTopByMoreThan25_RaisesTheLadderOffsetByTheExcess(int top, int expectedAdder)
    {
        using var s = new Screen(new[] { (0, 5), (0, 12), (0, top), (1, 300), (1, 400), (2, 900) });
        s.Result(1, 999); // capped at 65
        s.Open();
        s.End.OnCollectButtonPress();
        Assert.True(s.Game.Host.AdvanceUntil(() => s.End.isPromotion, 10f));
        // The constructor stores 0 for this key, so an expected 0 means the offset was left alone,
        // not that the key is missing.
        Assert.Equal(expectedAdder, s.Pref("AllTrophyAdder"));
    }

    [Fact]
    public void Promotion_PaysTheRankReward_ShowsTheNextLadder_WithoutUsingUpAnotherBonus()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, bonus: 3, unlocks: Array.Empty<string>());
        s.Result(1, 57); // 25 + 15 = 40 trophies: 65 passes the top (50)
        s.Open();
        Assert.Equal(2, s.Pref("BonusTrophy"));
        s.End.OnCollectButtonPress();
        Assert.True(s.Game.Host.AdvanceUntil(() => s.End.ShownRank == 1, 15f));
        Assert.True(s.End.isPromotion);
        // Building the second ladder goes through the payout figures again, and this guards
        // against it taking another bonus.
        Assert.Equal(2, s.Pref("BonusTrophy"));
        Assert.Equal("R1", s.End.rankName!.text);
        // With 65 trophies the player lands between P5 (60) and P6 (70) of rank 1.
        Assert.Equal(new[] { "P9", "P8", "P7", "P6", "You", "P5" }, s.End.allDisplayInfo.Select(d => d.displayObject.playerName!.text));
        Assert.Equal(1, s.End.allDisplayInfo.Count(d => d.displayObject.isPlayer));
        s.Game.Seconds(5f);
        Assert.Equal(65, CurrencyManager.Instance!.Trophys);
        // 35 coins for the match, 25 + 2 * 5, plus the 50 for completing R0.
        Assert.Equal(35 + 50, CurrencyManager.Instance.ConstantCurrency);
        // With nothing left to unlock a promotion leads straight to continue.
        Assert.True(s.Anim(EndScreenControl.ContinueButtonActiveBool));
        Assert.False(s.Anim(EndScreenControl.HasUnlockBool));
        s.End.OnContinueButtonPressed();
        s.Game.Seconds(1f);
        Assert.Equal(1, s.Restarts);
    }

    /// <summary>
    /// The first two rows pay 20 + 5 + 15 = 40 trophies. The third reaches 20 + 99 = 119, capped at
    /// 65, with 25 + 2 * 99 = 223 coins. Each lifts the player from 25 past the top of 50, so the
    /// screen rebuilds its ladder while the figures are on show.
    /// </summary>
    [Theory]
    [InlineData(1, 57, 1, "40", "35")]   // the last bonus: the next ladder must not drop it from the figures
    [InlineData(1, 57, 3, "40", "35")]
    [InlineData(1, 999, 0, "65", "223")]
    public void Promotion_KeepsTheShownAndPaidFigures_AndConsumesNoFurtherBonus(int place, int score, int bonus, string trophies, string coins)
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, bonus: bonus, unlocks: Array.Empty<string>());
        s.Result(place, score);
        s.Open();
        // Read after the ladder is built, when this match's bonus has been taken; the count must
        // then stay the same through the promotion.
        int bonusLeft = s.Pref("BonusTrophy");
        Assert.Equal(trophies, s.End.trophyRewardDisplay!.text);
        Assert.Equal(coins, s.End.constantCurrencyRewardDisplay!.text);
        s.End.OnCollectButtonPress();
        // Read straight after the press, because the amount has to be settled then and not altered
        // by the second ladder.
        int paid = s.End.TrophiesPaid;
        Assert.True(s.Game.Host.AdvanceUntil(() => s.End.ShownRank == 1, 15f));
        s.Game.Seconds(1f);
        Assert.Equal(bonusLeft, s.Pref("BonusTrophy"));
        Assert.Equal(trophies, s.End.trophyRewardDisplay!.text);
        Assert.Equal(coins, s.End.constantCurrencyRewardDisplay!.text);
        Assert.Equal(int.Parse(trophies), s.End.collectButtonBasePayoutTrophy);
        Assert.Equal(paid, s.End.TrophiesPaid);
        Assert.Equal(25 + paid, s.Pref("Trophy"));
    }

    [Fact]
    public void ContinueBeforeTheClimbEnds_StillPaysThePromotion_AndItsLadderOffset_Once()
    {
        // Nothing left to unlock: an unlock would be revealed first (below).
        using var s = new Screen(new[] { (0, 5), (0, 12), (0, 25), (1, 300), (1, 400), (2, 900) }, unlocks: Array.Empty<string>());
        s.Result(1, 999); // 65 trophies pass the top (25) by 40
        s.Open();
        var end = s.End;
        end.OnCollectButtonPress();
        // One frame is enough to start the climb but leaves it far from finished.
        s.Game.Frames(1);
        Assert.True(end.IsAnimating);
        end.OnContinueButtonPressed();
        end.OnContinueButtonPressed();
        s.Game.Seconds(4f);
        Assert.Equal(1, s.Restarts);
        Assert.Equal(15, s.Pref("AllTrophyAdder"));
        Assert.Equal(65, s.Pref("Trophy"));
        // 25 for first place, 2 * 99 for 999 points and 50 for completing R0, which makes 273. A
        // promotion paid twice, once by the press and once by the climb, would show up here.
        Assert.Equal(25 + 2 * 99 + 50, s.Pref("ConstantCurrency"));
    }

    /// <summary>Where in a promotion a continue press comes: during the climb, in the league-up banner before the new ladder, or after.</summary>
    public enum PressAt { Climbing, LeagueUpBanner, Failsafe }

    /// <summary>
    /// Expects that collect has just been pressed on a climb that ends in a promotion. Each case
    /// also asserts that its moment was really reached, so a change in timing fails here and not as
    /// a puzzling result later.
    /// </summary>
    private static void AdvanceTo(Screen s, PressAt at)
    {
        switch (at)
        {
            case PressAt.Climbing: s.Game.Frames(2); Assert.True(s.End.IsAnimating); break;
            case PressAt.LeagueUpBanner:
                // The banner phase is recognised by a promotion being set and the player's entry
                // having stopped. Any is used because it gives false when there is no player
                // entry, where PlayerEntry would throw.
                Assert.True(s.Game.Host.AdvanceUntil(() => s.End.isPromotion && s.End.allDisplayInfo.Any(d => d.displayObject.isPlayer && !d.displayObject.hasStartedMove), 15f));
                // Rank 0 still being shown proves that the next ladder has not been built yet.
                Assert.Equal(0, s.End.ShownRank);
                break;
            case PressAt.Failsafe: Assert.True(s.Game.Host.AdvanceUntil(() => s.Anim(EndScreenControl.ContinueButtonActiveBool), 4f)); break;
        }
    }

    [Theory]
    [InlineData(PressAt.Climbing, false)]
    [InlineData(PressAt.LeagueUpBanner, false)]
    [InlineData(PressAt.Failsafe, false)]
    [InlineData(PressAt.Climbing, true)]
    [InlineData(PressAt.LeagueUpBanner, true)]
    [InlineData(PressAt.Failsafe, true)]
    public void EarlyContinue_FromTheScreenOrTheStatistics_RevealsTheEarnedUnlockBeforeRestarting(PressAt at, bool fromStatistics)
    {
        // Reaches 11 + 65 = 76 trophies against a top of 50, so the first locked unlock is earned
        // by the promotion.
        using var s = new Screen(_rankZeroOfFive, trophies: 11, unlocks: new[] { "Jetpack", "Snake" });
        s.Result(1, 999); // 65 trophies: a long climb from the bottom past the top (50)
        s.Open();
        var end = s.End;
        var stats = end.statisticsPanel!.GetComponentInChildren<StatisticsManager>(true)!;
        end.OnCollectButtonPress();
        AdvanceTo(s, at);
        bool spun = false, settled = false;
        // How many presses are needed depends on the moment and the route, so the loop presses
        // until a restart. The limit of 12 keeps a screen that never moves on from looping
        // forever.
        for (int press = 0; press < 12 && s.Restarts == 0; press++)
        {
            // The route through the statistics is used only while no reveal is up or spinning;
            // during the reveal the press goes to the screen itself.
            if (fromStatistics && !end.finalUnlockSlotAnimationActive && !s.Anim(EndScreenControl.NewUnlockActiveBool))
            {
                end.OnStatisticsButtonPressed();
                stats.OnContinueButtonHit();
                Assert.False(s.Anim(EndScreenControl.StatisticsActiveBool));
            }
            else end.OnContinueButtonPressed();
            for (int f = 0; f < 60 && s.Restarts == 0; f++)
            {
                s.Game.Frames(1);
                // Both flags can come and go between presses, so they are gathered on every frame
                // and not just at the end.
                spun |= end.finalUnlockSlotAnimationActive;
                settled |= end.canHitContinueOverride;
            }
            // A press while the reel spins has no effect, so the loop waits for it to settle
            // instead of wasting its remaining presses.
            if (end.finalUnlockSlotAnimationActive) Assert.True(s.Game.Host.AdvanceUntil(() => end.canHitContinueOverride, 10f));
            settled |= end.canHitContinueOverride;
        }
        Assert.Equal(1, s.Restarts);
        Assert.True(spun && settled, "the earned unlock was never revealed");
        Assert.Equal(11 + 65, s.Pref("Trophy"));
        Assert.Equal(25 + 2 * 99 + 50, s.Pref("ConstantCurrency"));
    }

    [Theory]
    [InlineData(PressAt.Climbing)]
    [InlineData(PressAt.LeagueUpBanner)]
    [InlineData(PressAt.Failsafe)]
    public void StatisticsContinue_BeforeTheLadderHasFinished_PaysTheRankReward_AndRestartsOnce(PressAt at)
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11, unlocks: Array.Empty<string>());
        // Place 3 with 600 points gives 5 + 60 = 65 trophies, which meets the cap exactly.
        s.Result(3, 600); // 65 trophies: from the bottom past the top (50)
        s.Open();
        var end = s.End;
        var stats = end.statisticsPanel!.GetComponentInChildren<StatisticsManager>(true)!;
        end.OnCollectButtonPress();
        AdvanceTo(s, at);
        // At the two early moments the rank reward is still owed, so it must be the continue press
        // that pays it. By the failsafe the ladder may have paid it already, so that case is left
        // unasserted.
        if (at != PressAt.Failsafe) Assert.Equal(0, end.RankRewardPaid);
        end.OnStatisticsButtonPressed();
        stats.OnContinueButtonHit();
        stats.OnContinueButtonHit();
        s.Game.Seconds(3f);
        Assert.Equal(1, s.Restarts);
        Assert.Equal(11 + 65, s.Pref("Trophy"));
        // 10 for third place, 2 * 60 for the score and 50 for completing R0: 180 coins.
        Assert.Equal(10 + 2 * 60 + 50, s.Pref("ConstantCurrency"));
    }

    /// <summary>
    /// From the frame the statistics panel opens, every tap on a control of the end screen lands on
    /// the panel: its pop-in must not leave the screen's buttons open around a shrunken cover.
    /// </summary>
    [Fact]
    public void StatisticsPanel_TakesEveryTapFromTheFrameItOpens()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11);
        s.Result(3, 250);
        // Goes through a real match end, so the screen is opened by the game with its animator
        // running; 2.5 seconds cover the two-second delay.
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        GameManager.Instance.SetGameState(GameManager.GameState.Failure);
        s.Game.Seconds(2.5f);
        var end = s.End;
        end.OnCollectButtonPress();
        s.Game.Seconds(4f);
        Assert.True(s.Anim(EndScreenControl.ContinueButtonActiveBool));
        var panel = end.statisticsPanel!;
        var hits = new List<RaycastResult>();
        // The controls a tap reaches now.
        var under = new List<(string name, System.Numerics.Vector2 at)>();
        // Keeps a control only if the topmost hit at its centre belongs to it. Hidden or covered
        // controls drop out, as no tap reached them even before the panel opened.
        foreach (var b in s.Game.Host.Scenes.FindObjectsOfType<Selectable>())
        {
            if (b.transform is not RectTransform rt || b.transform.IsChildOf(panel.transform)) continue;
            var at = rt.GetScreenRect().center;
            hits.Clear();
            EventSystem.current!.RaycastAll(at, hits);
            if (hits.Count > 0 && hits[0].gameObject.transform.IsChildOf(b.transform)) under.Add((b.name, at));
        }
        // Without this an empty list would let the loop below pass without checking anything.
        Assert.Contains(under, u => u.name == "StatsButton");
        end.OnStatisticsButtonPressed();
        var card = panel.transform.Find("Card")!;
        float smallest = 1f;
        // Uses the positions recorded before opening, so a control that moves or fades during the
        // pop-in is still probed where the player would tap.
        for (int f = 0; f < 40; f++)
        {
            s.Game.Frames(1);
            smallest = MathF.Min(smallest, card.localScale.X);
            foreach (var (name, at) in under)
            {
                hits.Clear();
                EventSystem.current!.RaycastAll(at, hits);
                Assert.True(hits.Count > 0 && hits[0].gameObject.transform.IsChildOf(panel.transform),
                    $"frame {f} of the statistics: a tap on {name} lands on {(hits.Count > 0 ? hits[0].gameObject.name : "nothing")}");
            }
        }
        // Proves that the card really was drawn small during these frames; otherwise the check on
        // taps would not have met the case it is for.
        Assert.True(smallest < 0.9f, $"the card did not pop in (smallest scale {smallest})");
    }

    [Fact]
    public void Failsafe_OffersContinueThreeSecondsAfterCollecting_EvenIfTheClimbNeverEnds()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11);
        s.Result(3, 250);
        s.Open();
        s.End.OnCollectButtonPress();
        // Removing the climbing entry means the climb can't complete, which leaves the timer as
        // the way to continue.
        GameObject.Destroy(s.PlayerEntry.gameObject);
        // Checks at 2.9 and then 3.1 seconds bracket the three-second limit from both sides.
        s.Game.Seconds(2.9f);
        Assert.False(s.Anim(EndScreenControl.ContinueButtonActiveBool));
        s.Game.Seconds(0.2f);
        Assert.True(s.Anim(EndScreenControl.ContinueButtonActiveBool));
    }

    [Fact]
    public void MatchEnd_ShowsTheScreenTwoSecondsLater_ForTheTrophiesBeforeThePayout()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 33);
        s.Result(2, 40);
        Assert.False(s.End.anim!.enabled);
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        GameManager.Instance.SetGameState(GameManager.GameState.Failure);
        // 1.9 and then 2.1 seconds bracket the two-second delay; before it the ladder has not been
        // built at all.
        s.Game.Seconds(1.9f);
        Assert.Empty(s.End.allDisplayInfo);
        s.Game.Seconds(0.2f);
        Assert.True(s.Anim(EndScreenControl.ActiveBool));
        // Second place with 40 points earns 10 + 4 = 14 trophies, so an entry showing 47 would
        // mean the reward was added too early.
        Assert.Equal(33, s.PlayerEntry.trophyNumber);
        Assert.Equal("2ND PLACE", s.End.resultText!.text);
    }

    /// <summary>
    /// With three unlocks the two others repeat four times: 2 * 4 + 1 = 9 icons. The earned one
    /// follows three rounds, at index 6, leaving one round after it. With a single unlock there are
    /// no others, so the reel is one icon at index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Jetpack" }, 1, 0)]
    [InlineData(new[] { "Jetpack", "Snake", "Respawn" }, 9, 6)]
    public void Reel_HoldsFourRoundsOfTheOthers_StoppingOnTheFirstLockedUnlock(string[] unlocks, int icons, int earnedAt)
    {
        using var s = new Screen(_rankZeroOfFive, unlocks: unlocks);
        s.Open();
        s.End.FillReel();
        Assert.Equal(icons, s.End.reelIcons.Count);
        Assert.Equal(s.End.reelIcons[earnedAt].rectTransform, s.End.finalUnlockIcon);
        Assert.Equal(UnlockArt.For("Jetpack"), s.End.reelIcons[earnedAt].sprite);
        Assert.Equal(icons - 1, s.End.reelIcons.Count(i => i.sprite != UnlockArt.For("Jetpack")));
    }

    [Fact]
    public void PromotionWithAnUnlock_SpinsOnThePress_SettlesOnTheBadge_ThenClosesAndRestarts()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, unlocks: new[] { "Jetpack", "Snake", "Respawn" });
        s.Result(1, 999);
        s.Open();
        var end = s.End;
        end.OnCollectButtonPress();
        Assert.True(s.Game.Host.AdvanceUntil(() => end.ShownRank == 1, 15f));
        Assert.True(s.Anim(EndScreenControl.HasUnlockBool));
        Assert.True(s.Anim(EndScreenControl.NewUnlockActiveBool));
        s.Game.Seconds(3f);
        Assert.False(end.finalUnlockSlotAnimationActive); // the reel waits for the press

        // The first press starts the reel and hides the continue button until the badge has
        // settled.
        end.OnContinueButtonPressed();
        Assert.True(end.finalUnlockSlotAnimationActive);
        Assert.False(s.Anim(EndScreenControl.ContinueButtonActiveBool));
        s.Game.Frames(10);
        end.OnContinueButtonPressed(); // pressing while it spins changes nothing
        Assert.True(end.finalUnlockSlotAnimationActive);
        var icon = end.finalUnlockIcon!;
        Assert.True(s.Game.Host.AdvanceUntil(() => end.canHitContinueOverride, 10f));
        Assert.True(s.Anim(EndScreenControl.ContinueButtonActiveBool));
        // On settling, the icon is moved from the strip to its own anchor, and must end up centred
        // on the screen to the nearest whole unit.
        Assert.Equal(end.finalIconAnchor, icon.parentRect);
        float centre = ((RectTransform)end.transform).canvasPosition.X;
        Assert.Equal(centre, icon.canvasPosition.X, 0);
        Assert.Equal(EndScreenControl.ConfettiCount, s.Game.Host.Scenes.FindObjectsOfType<EndConfettiControl>().Count());
        Assert.Equal(0, s.Restarts);

        var statsGroup = end.statisticsButton!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, statsGroup.alpha); // no statistics over the reveal
        // This press only closes the reveal and brings the statistics button back; it takes one
        // more press to restart.
        end.OnContinueButtonPressed();
        Assert.False(s.Anim(EndScreenControl.HasUnlockBool));
        Assert.False(s.Anim(EndScreenControl.NewUnlockActiveBool));
        s.Game.Seconds(0.5f);
        Assert.Equal(1f, statsGroup.alpha);
        Assert.Equal(0, s.Restarts);
        end.OnContinueButtonPressed();
        s.Game.Seconds(1f);
        Assert.Equal(1, s.Restarts);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect ScreenRect(Component c) => ((RectTransform)c.transform).GetScreenRect();

    /// <summary>How opaque an element is drawn: its groups' alphas multiplied up to the root (0 when inactive).</summary>
    private static float DrawnAlpha(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return 0f;
        float a = 1f;
        for (var t = c.transform; t != null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { } g) a *= g.alpha;
        return a;
    }

    /// <summary>
    /// Lists each group from the element up to the root as name=alpha, so that a failed opacity
    /// check tells which group faded the element.
    /// </summary>
    private static IEnumerable<string> Chain(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { } g) yield return t.gameObject.name + "=" + g.alpha;
    }

    /// <summary>
    /// Searches inactive children as well and takes the first match; it throws when the name does
    /// not exist.
    /// </summary>
    private static T Named<T>(EndScreenControl end, string name) where T : Component
        => end.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    [Fact]
    public void Layout_ThePayoutTheRankCardAndTheButtons_DoNotCoverEachOther()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25);
        s.Result(2, 40);
        s.Open();
        // Open builds the ladder without the match-end sequence, so the animator flag is set by
        // hand and given a second to bring the elements to their resting places.
        s.End.anim!.SetBool(EndScreenControl.ActiveBool, true);
        s.Game.Seconds(1f);
        var end = s.End;
        var result = ScreenRect(end.resultText!);
        var payout = ScreenRect(Named<Image>(end, "Payout"));
        var card = ScreenRect(Named<Image>(end, "Card"));
        Assert.False(Overlap(result, payout), "the result line runs into the payout");
        Assert.False(Overlap(payout, card), "the rank card covers the payout");
        foreach (var button in new Component[] { end.collectButton!, end.collectRewardButton!, end.continueButton!, end.statisticsButton! })
            Assert.False(Overlap(card, ScreenRect(button)), button.gameObject.name + " lies under the rank card");
    }

    [Fact]
    public void Reveal_ItsLabelsShowOverNoLadderRow()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, unlocks: new[] { "Jetpack", "Snake" });
        s.Result(1, 999);
        s.Open();
        var end = s.End;
        end.anim!.SetBool(EndScreenControl.ActiveBool, true);
        end.OnCollectButtonPress();
        Assert.True(s.Game.Host.AdvanceUntil(() => end.ShownRank == 1, 15f));
        end.OnContinueButtonPressed();
        Assert.True(s.Game.Host.AdvanceUntil(() => end.canHitContinueOverride, 10f));
        s.Game.Seconds(1f);
        var labels = new Component[] { end.unlockTitle!, Named<Text>(end, "Heading") };
        // The labels must be visible first, or the overlap check below would say nothing about
        // what the player sees.
        Assert.All(labels, l => Assert.True(DrawnAlpha(l) > 0.9f, l.gameObject.name + " " + DrawnAlpha(l) + " " + string.Join(",", Chain(l))));
        // A row may lie behind a label as long as it is faded to 0.05 or less.
        foreach (var row in end.allDisplayInfo.Select(d => d.displayObject))
            foreach (var label in labels)
                Assert.False(DrawnAlpha(row) > 0.05f && Overlap(ScreenRect(row), ScreenRect(label)),
                    $"{label.gameObject.name} sits on the row of {row.playerName!.text}");
    }

    [Fact]
    public void Climb_ShowsDistinctPlacesInEveryFrame()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11, unlocks: Array.Empty<string>());
        s.Result(3, 600); // from the bottom past the top
        s.Open();
        s.End.OnCollectButtonPress();
        int n = s.End.allDisplayInfo.Count;
        var expected = Enumerable.Range(1, n).Select(i => i.ToString()).ToList();
        for (int f = 0; f < 600 && s.End.ShownRank == 0; f++)
        {
            s.Game.Frames(1);
            // The promotion can replace the ladder within the frame just stepped, and the expected
            // places describe the first ladder only.
            if (s.End.ShownRank != 0) break;
            // Sorting by number and comparing with 1 to n catches both a duplicated place and a
            // missing one.
            Assert.Equal(expected, s.Places().OrderBy(int.Parse).ToList());
        }
        Assert.Equal(1, s.End.ShownRank);
    }

    /// <summary>
    /// 25 + 65 = 90 passes rank 0's top of 50, so the badge of rank 1 is due. 450 + 65 = 515 passes
    /// the 500 in rank 2, which has no rank after it, so the index stays at 2.
    /// </summary>
    [Theory]
    [InlineData(25, 1)]    // into the next rank: its badge
    [InlineData(450, 2)]   // past the top of the last rank: the last rank's own badge, never a blank one
    public void LeagueUpBanner_ShowsTheBadgeOfTheRankReached(int trophies, int badgeRank)
    {
        using var s = new Screen(_rankZeroOfFive, trophies: trophies, unlocks: Array.Empty<string>());
        s.Result(1, 999);
        s.Open();
        // Read before collecting, because the shown rank moves on once the next ladder appears.
        int shown = s.End.ShownRank;
        s.End.OnCollectButtonPress();
        Assert.True(s.Game.Host.AdvanceUntil(() => s.End.isPromotion && s.PlayerEntry is { hasStartedMove: false }, 15f));
        Assert.Equal(badgeRank, Math.Min(shown + 1, 2));
        Assert.NotNull(s.End.leagueUpBadge!.sprite);
        Assert.Same(RankManager.Instance!.allRanks[badgeRank].sprite, s.End.leagueUpBadge.sprite);
    }

    /// <summary>
    /// Steps the host with a chosen frame time and returns the simulated seconds. The condition is
    /// checked before each step, so the result is 0 if it already holds, and otherwise up to one
    /// frame late.
    /// </summary>
    private static float StepUntil(Screen s, float dt, Func<bool> done, float maxSeconds = 20f)
    {
        float t = 0f;
        while (!done())
        {
            Assert.True(t < maxSeconds, "it never finished");
            s.Game.Host.Step(dt);
            t += dt;
        }
        return t;
    }

    /// <summary>The climb at a frame time: how long it took, and where the player's entry came to rest against its slot.</summary>
    private static (float seconds, float restOffset) Climb(float dt)
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11);
        s.Result(3, 250); // passes three entries
        s.Open();
        s.End.OnCollectButtonPress();
        var me = s.PlayerEntry;
        // Also holds for an entry that has not begun to move, which would give 0 seconds; the
        // caller's lower bound on the duration rules that out.
        float t = StepUntil(s, dt, () => !me.hasStartedMove && me.numSteps == 0);
        // The slot is looked up by the entry itself, since its index changes as it overtakes
        // others.
        var slot = s.End.allDisplayInfo.Single(d => d.displayObject == me).emptyObject;
        return (t, me.LocalPosition.Y - s.End.ToLadderSpace(slot).Y);
    }

    /// <summary>The unlock reel at a frame time: from the press to the settled badge, and where the strip stopped.</summary>
    private static (float seconds, float stripX) Reel(float dt)
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, unlocks: new[] { "Jetpack", "Snake", "Respawn" });
        s.Result(1, 999);
        s.Open();
        var end = s.End;
        end.OnCollectButtonPress();
        Assert.True(s.Game.Host.AdvanceUntil(() => end.ShownRank == 1, 15f));
        s.Game.Seconds(1f);
        end.OnContinueButtonPressed();
        // Makes sure the spin began with the press, so the measured time covers the whole reel.
        Assert.True(end.finalUnlockSlotAnimationActive);
        float t = StepUntil(s, dt, () => end.canHitContinueOverride);
        return (t, end.reelStrip!.anchoredPosition.X);
    }

    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void ClimbAndReel_TakeAsLongInASlowWindow_AsAt60FramesASecond(float dt)
    {
        // The run at 60 frames a second is the reference. Another rate may differ by a tenth plus
        // two of its own frames, as both measurements end on a frame boundary: for a 2 second
        // reference at 20 frames a second, 1.7 to 2.3 seconds pass.
        var climb60 = Climb(1f / 60f);
        var climb = Climb(dt);
        Assert.InRange(climb60.seconds, 0.3f, 4f);
        Assert.InRange(climb.seconds, climb60.seconds * 0.9f - 2 * dt, climb60.seconds * 1.1f + 2 * dt);
        Assert.Equal(0f, climb.restOffset, 1);

        var reel60 = Reel(1f / 60f);
        var reel = Reel(dt);
        Assert.InRange(reel60.seconds, 1f, 6f);
        Assert.InRange(reel.seconds, reel60.seconds * 0.9f - 2 * dt, reel60.seconds * 1.1f + 2 * dt);
        // It settles with the earned badge centred, whatever the frame rate.
        Assert.Equal(reel60.stripX, reel.stripX, 0);
    }

    /// <summary>
    /// The rows fit a factor of 3000 on each axis with the vertical part held at -2 or above: 0.5
    /// becomes 1500, -0.0005 becomes -1.5, and -1 would be -3000 but is raised to -2.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, -2f)]      // straight down is clamped to a nudge
    [InlineData(0.5f, 0.5f, 1500f, 1500f)]
    [InlineData(-1f, 0f, -3000f, 0f)]
    [InlineData(0.3f, -0.0005f, 900f, -1.5f)]
    public void Confetti_IsThrownSidewaysAndUp_NeverMoreThanSlightlyDown(float qx, float qy, float ix, float iy)
    {
        var impulse = EndConfettiControl.ImpulseFor(new System.Numerics.Vector2(qx, qy));
        Assert.Equal(ix, impulse.X, 2);
        Assert.Equal(iy, impulse.Y, 2);
    }

    /// <summary>
    /// The test itself presses nothing; all input comes from the bot. The seeds vary its choices,
    /// and whichever way it goes the trophies must end at 25 + 65 = 90.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Bot_GetsThroughAPromotionWithAnUnlock_StatisticsOrNot(int seed)
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 25, unlocks: new[] { "Jetpack", "Snake" }, input: new AutoplayBot(seed));
        s.Result(1, 999);
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        GameManager.Instance.SetGameState(GameManager.GameState.Success);
        Assert.True(s.Game.Host.AdvanceUntil(() => s.Restarts > 0, 90f), "the bot never moved on from the end screen");
        Assert.Equal(25 + 65, s.Pref("Trophy")); // collected (no video here), promoted, revealed, continued
    }

    /// <summary>The statistics opened and left by their back button (Escape does the same): the bot goes on from the end screen under them.</summary>
    [Fact]
    public void Bot_MovesOn_AfterTheStatisticsWereOpenedAndLeftByTheirBackButton()
    {
        using var s = new Screen(_rankZeroOfFive, trophies: 11, input: new AutoplayBot(3));
        s.Result(3, 250);
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        GameManager.Instance.SetGameState(GameManager.GameState.Failure);
        // Waits for the bot's own collect press, so the statistics are opened at a point where
        // only continuing is left.
        Assert.True(s.Game.Host.AdvanceUntil(() => s.End.HasCollected, 30f), "the bot never collected");
        s.End.OnStatisticsButtonPressed();
        s.Game.Seconds(0.5f);
        // Going back closes the panel without continuing, so the restart still has to come from
        // the bot's press on the end screen.
        s.End.OnStatisticsBackPressed();
        Assert.True(s.Game.Host.AdvanceUntil(() => s.Restarts > 0, 90f), "the bot never moved on from the end screen");
    }

    /// <summary>
    /// 11, 12 and 13 take "th" despite their last digit, while 21 goes back to "st"; a rule based
    /// on the last digit alone would fail on the first three.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    public void Ordinal_ReadsAsSpoken(int n, string expected) => Assert.Equal(expected, UiKit.Ordinal(n));
}
