/*
 * Pins the order and the cost of tile events. TileCallbackList is tried on its own for who gets
 * called when handlers add, remove or raise during a raise, and the events of WorldTileControl are
 * tried in a standing tower for subscribing without garbage. In the allocation tests the
 * delegates, lists and tower are made before Allocations.Of runs the measured action, so that only
 * the subscribing or raising counts.
 */
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Engine.Tests;

namespace Voxalon.Game.Tests.Arena;

public class TileEventTests
{
    [Fact]
    public void SubscribingToATileAndLeavingIt_AllocatesNothing()
    {
        // Opponents take up and drop the tiles they aim at all match long; each tile already has its neighbours listening.
        using var g = ArenaFixture.Create(1);
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 2, 3));
        g.Frames(1);
        var layer = tower.allTowerElements[0];
        var tile = layer.allTiles[layer.allTiles.Count / 2];
        WorldTileControl.TileCallback aim = _ => { }, other = _ => { };
        // Subscribing once before measuring lets the lists reach the room they need, so the loop
        // below measures steady use.
        tile.TileDrop += aim; tile.TileDrop += other; tile.TileDrop -= other; tile.TileDrop -= aim;

        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                tile.TileDrop += aim;
                tile.TileRespawn += other;
                tile.TileDrop -= aim;
                tile.TileRespawn -= other;
            }
        }));
    }

    [Fact]
    public void Raising_CallsEveryoneSubscribedAtTheStart_Once_WhateverTheHandlersChange()
    {
        var list = new TileCallbackList();
        var calls = new List<string>();
        WorldTileControl.TileCallback late = _ => calls.Add("late"), added = _ => calls.Add("added");
        // On the first raise late is already removed but still called, and added must wait. On the
        // second, late is gone, and a second copy of added joins too late to run.
        list.Add(_ => { calls.Add("first"); list.Remove(late); list.Add(added); });
        list.Add(late);

        list.Raise(null!);
        Assert.Equal(["first", "late"], calls);
        calls.Clear();
        list.Raise(null!);
        Assert.Equal(["first", "added"], calls);
    }

    [Fact]
    public void Removing_TakesTheLastMatchingSubscription_AndIgnoresStrangers()
    {
        var list = new TileCallbackList();
        var calls = new List<int>();
        WorldTileControl.TileCallback one = _ => calls.Add(1), two = _ => calls.Add(2);
        list.Add(one); list.Add(two); list.Add(one);
        // From one, two, one the last is taken, leaving 1, 2; taking the first would leave 2, 1.
        list.Remove(one);
        list.Remove(_ => { });
        list.Remove(null);
        list.Add(null);
        list.Raise(null!);
        Assert.Equal([1, 2], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void AHandlerThatRaisesTheSameTileAgain_SeesTheListAsItIsThen()
    {
        var list = new TileCallbackList();
        var calls = new List<string>();
        int depth = 0;
        // The nested raise starts with depth at 1 and logs outer1 and second2; then the outer
        // raise goes on to its own second handler, which also reads 2. The inner raise must not
        // disturb the outer one's place in the list.
        list.Add(_ => { calls.Add("outer" + depth); if (depth++ == 0) list.Raise(null!); });
        list.Add(_ => calls.Add("second" + depth));
        list.Raise(null!);
        Assert.Equal(["outer0", "outer1", "second2", "second2"], calls);
    }

    [Fact]
    public void RaisingListsThatNeverRaisedBefore_AllocatesNothing()
    {
        // Each tile of a match raises its drop about once; a copy of its own per list would be new garbage per drop.
        var lists = new List<TileCallbackList>();
        int calls = 0;
        for (int i = 0; i < 40; i++)
        {
            var list = new TileCallbackList();
            for (int k = 0; k < 7; k++) list.Add(_ => calls++);
            // calls is never negative, so this handler neither raises nor counts; seven of the
            // eight subscribers add to calls.
            list.Add(_ => { if (calls < 0) list.Raise(null!); });
            lists.Add(list);
        }
        lists[0].Raise(null!);
        int next = 1;

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 5; i++) lists[next++].Raise(null!);
        });

        Assert.Equal(0, allocated);
        // next counts the lists raised, the first one included, so the total holds however often
        // the action runs: five more lists give 7 * 6 = 42.
        Assert.Equal(7 * next, calls);
    }

    [Fact]
    public void OpponentsAimingAtATileThatDrops_DoNotGrowItsList()
    {
        using var g = ArenaFixture.Create(1);
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, 2, 3));
        g.Frames(1);
        var layer = tower.allTowerElements[0];
        var tiles = layer.allTiles;
        var hunters = new WorldTileControl.TileCallback[11];
        for (int h = 0; h < hunters.Length; h++) hunters[h] = _ => { };
        int next = 0;

        // A match's opponents all aiming at one tile at once.
        Assert.Equal(0, Allocations.Of(() =>
        {
            // Each run takes the next tile, so a list that grew in an earlier run does not hide
            // the cost.
            var tile = tiles[next++ % tiles.Count];
            foreach (var hunt in hunters) tile.TileDrop += hunt;
            foreach (var hunt in hunters) tile.TileDrop -= hunt;
        }));
    }
}
