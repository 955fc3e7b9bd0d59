using System.Numerics;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Engine.Tests;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.AI;

namespace Voxalon.Game.Tests.Services;

/// <summary>How the autoplay bot picks where to run in each mode (it stands in for the player in every bench).</summary>
public class AutoplayBotPlayTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(GameMode.Snake, 1, 3, false, true)]
    [InlineData(GameMode.Snake, 1, 2, false, true)]
    [InlineData(GameMode.Snake, 1, 1, false, false)]   // one touch to spare: the hop that lands while stepping off would drop it
    [InlineData(GameMode.Snake, 1, 0, false, false)]
    [InlineData(GameMode.Snake, 1, 3, true, false)]    // someone close enough to bump it off
    [InlineData(GameMode.Snake, 2, 3, false, false)]   // above the bottom a dropped tile is only a layer down
    [InlineData(GameMode.Standard, 1, 3, false, false)]
    public void Snake_OnTheBottomFloor_StandsOnATileOnlyWithTouchesToSpare(GameMode mode, int layer, int life, bool crowded, bool stays)
    {
        Assert.Equal(stays, AutoplayBot.StaysOn(mode, layer, life, crowded));
    }

    [Fact]
    public void Snake_NeverRunsForATileOnItsLastTouch()
    {
        using var a = new AiArena();
        var layer = a.Tower(GameMode.Snake, (5, 2), (5, 2)).allTowerElements[0];
        // Wear down every other tile, good floor or not, to its last touch.
        var worn = layer.allTiles.Where((t, i) => i % 2 == 0).ToList();
        foreach (var t in worn) while (t.TileLife > 0) t.TryDrop(null, false, false);
        var player = a.Player(layer, Vector3.Zero, GameMode.Snake);
        a.Game.Frames(1);
        var bot = new AutoplayBot(3);

        for (int i = 0; i < 200; i++)
        {
            var t = bot.ChooseTarget(player);
            Assert.NotNull(t);
            Assert.True(t!.TileLife > 0, $"choice {i}: {t.name} is on its last touch");
        }
    }

    [Fact]
    public void Snake_NeverRunsAcrossAHole_OnAnyLayer()
    {
        using var a = new AiArena();
        var tower = a.Tower(GameMode.Snake, (6, 2), (6, 2));
        foreach (var layer in tower.allTowerElements)
        {
            // A moat across the layer, two tiles wide, just beside the player.
            var origin = layer.transform.position;
            foreach (var t in layer.allTiles.Where(t => t.transform.position.X - origin.X is > 0f and < 1.8f).ToList())
                t.TryDrop(null, true, false);
            // This side is worn to the last touch, the far side is fresh: only the moat says stay.
            foreach (var t in layer.allTiles.Where(t => t.transform.position.X - origin.X <= 0f))
                while (t.TileLife > 0) t.TryDrop(null, false, false);
        }
        a.Game.Frames(1);
        foreach (var layer in tower.allTowerElements)
        {
            var player = a.Player(layer, new Vector3(-1.2f, 0f, 0f), GameMode.Snake);
            a.Game.Frames(1);
            var bot = new AutoplayBot(7);
            var across = layer.allTiles.First(t => t.transform.position.X - layer.transform.position.X > 2.5f);
            var near = layer.allTiles.First(t => t.transform.position.X - layer.transform.position.X < -2f);
            Assert.True(AutoplayBot.CrossesHole(layer, player.transform.position, across.transform.position));
            Assert.False(AutoplayBot.CrossesHole(layer, player.transform.position, near.transform.position));
            for (int i = 0; i < 200; i++)
            {
                var t = bot.ChooseTarget(player)!;
                Assert.True(t.transform.position.X < player.transform.position.X + 1.2f, $"layer {layer.worldLayer}, choice {i}: {t.name} lies across the moat");
            }
            player.isAlive = false;
        }
    }

    [Fact]
    public void BombTag_KeepsAwayFromTheHolder_AndHoldingItGoesForTheNearestOnItsLayer()
    {
        using var a = new AiArena();
        var tower = a.Tower(GameMode.BombTag, (6, 2), (6, 2));
        var top = tower.allTowerElements[0];
        var player = a.Player(top, Vector3.Zero, GameMode.BombTag);
        var holder = a.Opponent(top, new Vector3(2f, 0f, 0f), GameMode.BombTag, "Holder").Character!;
        var far = a.Opponent(top, new Vector3(-4f, 0f, 3f), GameMode.BombTag, "Far").Character!;
        a.Opponent(tower.allTowerElements[1], new Vector3(0.5f, 0f, 0f), GameMode.BombTag, "Below");
        a.Game.Frames(1);
        var bot = new AutoplayBot(5);

        BombCarrier.Current = holder;
        for (int i = 0; i < 50; i++)
        {
            var t = bot.ChooseTarget(player)!;
            Assert.True(Flat(t.transform.position, holder.transform.position) > Flat(player.transform.position, holder.transform.position),
                $"choice {i}: {t.name} is nearer the holder");
        }

        BombCarrier.Current = player;
        Assert.Same(holder, AutoplayBot.NearestOther(player));
        holder.transform.position += new Vector3(20f, 0f, 0f);
        holder.currentWorldTileGroup = tower.allTowerElements[1];
        Assert.Same(far, AutoplayBot.NearestOther(player));
    }

    [Fact]
    public void ChoosingTargets_OnceWarm_AllocatesNothing()
    {
        // The bot chooses several times a second through the whole match the window bench measures.
        using var a = new AiArena();
        var tower = a.Tower(GameMode.BombTag, (6, 2), (6, 2));
        var top = tower.allTowerElements[0];
        var player = a.Player(top, Vector3.Zero, GameMode.BombTag);
        var other = a.Opponent(top, new Vector3(2f, 0f, 0f), GameMode.BombTag, "Other").Character!;
        a.Opponent(top, new Vector3(-3f, 0f, 1f), GameMode.BombTag, "Third");
        a.Game.Frames(1);
        var bot = new AutoplayBot(5);
        void Choose()
        {
            BombCarrier.Current = other;
            bot.ChooseTarget(player);
            BombCarrier.Current = player;
            AutoplayBot.NearestOther(player);
        }
        for (int i = 0; i < 20; i++) Choose();

        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++) Choose();
        }));
    }

    [Fact]
    public void BombTag_HoldingIt_GoesForTheNearest_WhateverItsSize()
    {
        using var a = new AiArena();
        var top = a.Tower(GameMode.BombTag, (6, 2), (6, 2)).allTowerElements[0];
        var player = a.Player(top, Vector3.Zero, GameMode.BombTag);
        var small = a.Opponent(top, new Vector3(1f, 0f, 0f), GameMode.BombTag, "Small").Character!;
        var equal = a.Opponent(top, new Vector3(-3f, 0f, 0f), GameMode.BombTag, "Equal").Character!;
        a.Game.Frames(1);
        player.Size = 2;
        small.Size = 1;
        equal.Size = 2;
        BombCarrier.Current = player;

        // The player bumping a smaller one pushes it, and that hands the bomb over as well.
        Assert.Same(small, AutoplayBot.NearestOther(player));
        small.isAlive = false;
        Assert.Same(equal, AutoplayBot.NearestOther(player));
    }

    [Fact]
    public void BombTag_HoldingIt_RunsFromNobody()
    {
        // Alone with the bomb on a layer, the player picks its way as if nobody held it.
        using var a = new AiArena();
        var top = a.Tower(GameMode.BombTag, (6, 2), (6, 2)).allTowerElements[0];
        var player = a.Player(top, new Vector3(1f, 0f, 0.5f), GameMode.BombTag);
        a.Game.Frames(1);
        var holding = new AutoplayBot(11);
        var free = new AutoplayBot(11);
        for (int i = 0; i < 40; i++)
        {
            BombCarrier.Current = player;
            var t = holding.ChooseTarget(player, 0f);
            BombCarrier.Current = null;
            Assert.Same(free.ChooseTarget(player, 0f), t);
        }
    }

    [Fact]
    public void BombTag_ABombAboutToGoOff_IsRunFromHarder()
    {
        using var a = new AiArena();
        var top = a.Tower(GameMode.BombTag, (6, 2), (6, 2)).allTowerElements[0];
        // Good floor on the holder's side, a thin strip away from it.
        foreach (var t in top.allTiles.ToList())
        {
            var local = t.transform.position - top.transform.position;
            if (local.X > 1.5f && MathF.Abs(local.Z) > 0.6f) t.TryDrop(null, true, false);
        }
        var player = a.Player(top, Vector3.Zero, GameMode.BombTag);
        var holder = a.Opponent(top, new Vector3(-2.5f, 0f, 0f), GameMode.BombTag, "Holder").Character!;
        a.Game.Frames(1);
        BombCarrier.Current = holder;
        float Away(WorldTileControl t) => MathF.Min(Flat(t.transform.position, holder.transform.position), AutoplayBot.FleeDistance);

        for (int seed = 1; seed <= 10; seed++)
        {
            var calm = new AutoplayBot(seed).ChooseTarget(player, 0f)!;
            var hot = new AutoplayBot(seed).ChooseTarget(player, 1f)!;
            // The same noise for both: with a full fuse the floor near the holder wins, about to go off the distance does.
            Assert.True(Away(hot) > Away(calm) + 0.5f, $"seed {seed}: {hot.name} ({Away(hot):F1} from the holder) is no farther than {calm.name} ({Away(calm):F1})");
        }
    }

    /// <summary>A booted bomb-tag game played by the bot, a few seconds into its first match, with the player standing on a layer it shares.</summary>
    private static GameHost BombTagGameUnderway(out CharacterControl player)
    {
        var host = GameBoot.Create(new BootOptions
        {
            Seed = 5, Prefs = new MemoryPreferenceStore(), SetPrefs = new[] { ("AskedForRating", "1") },
            Input = new AutoplayBot(5), Clock = new GameTimeClock(), Deterministic = true, RethrowExceptions = true,
            World = TowerDesigns.BombTagTag,
        });
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 120f));
        host.Advance(2f);
        CharacterControl? p = null;
        Assert.True(host.AdvanceUntil(() =>
        {
            p = AllCharacterManager.Instance?.ReturnPlayerCharacter();
            return p != null && p.currentWorldTileGroup != null && BombCarrier.Current is { } h && h != p
                && AutoplayBot.NearestOther(p) != null;
        }, 20f));
        player = p!;
        return host;
    }

    [Fact]
    public void BombTag_TakingTheBomb_ChasesTheNearestAtOnce_AtFullSpeed()
    {
        using var host = BombTagGameUnderway(out var player);
        // The player bumps the holder: the bomb jumps to it.
        var holder = BombCarrier.Current!;
        holder.characterMovementHandler!.Push(Vector3.UnitX, player, false, false);
        Assert.Same(player, BombCarrier.Current);

        // The bot's drag of the next frames, not after its next look round.
        host.AdvanceFrames(2);
        var nearest = AutoplayBot.NearestOther(player)!;
        var command = player.characterMovementHandler!.movementVector;
        var towards = nearest.transform.position - player.transform.position;
        towards.Y = 0f;
        Assert.Equal(CharacterMovementHandler.MaxMovementSpeed, command.Length(), 0.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(command), Vector3.Normalize(towards)) > 0.9f, $"runs {command}, the nearest lies {towards}");
    }

    [Fact]
    public void HiddenDoor_HeadsForAnOpenDoor_ElseForTilesNotYetTried()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(4));
        foreach (var t in layer.allTiles) t.canBreak = false;
        var door = AiArena.Tile(layer, new Hex(3, -1));
        door.canBreak = true;
        layer.InitializeHiddenDoor();
        var player = a.Player(layer, Vector3.Zero, GameMode.HiddenDoor);
        a.Game.Frames(1);
        var bot = new AutoplayBot(7);

        // Nothing open yet: never a tile already found solid.
        foreach (var t in layer.allTiles.Where(t => t != door && t.transform.position.X > 0f)) t.TryDrop(null, false, false);
        for (int i = 0; i < 50; i++) Assert.False(bot.ChooseTarget(player)!.isDiscovered);

        Assert.True(door.TryDrop(null, false, false));
        for (int i = 0; i < 20; i++) Assert.Same(door, bot.ChooseTarget(player));
    }
}
