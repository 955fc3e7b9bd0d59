/*
 * Checks how Require answers when a manager is missing, which depends on the current host. Under a
 * TestGame it throws, while on a GameHost with RethrowExceptions off it logs an error and returns
 * null. Require finds its host statically, so the plain hosts must be made current before it is
 * called.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Core;

public class SingletonTests
{
    private sealed class Asker { }

    [Fact]
    public void Require_UnderRethrow_ThrowsNamingTheManagerAndTheCaller_AndHandsOutALiveOne()
    {
        // Only CurrencyManager is built, which leaves SkinManager as the missing one for the
        // throwing cases.
        using var g = new TestGame(_ => new GameObject("Managers").AddComponent<CurrencyManager>());
        g.Frames(1);
        Assert.Same(CurrencyManager.Instance, CurrencyManager.Require(new Asker()));

        var e = Assert.Throws<InvalidOperationException>(() => SkinManager.Require(new Asker()));
        Assert.Contains(nameof(SkinManager), e.Message);
        Assert.Contains(nameof(Asker), e.Message);
        // Static code names its class.
        e = Assert.Throws<InvalidOperationException>(() => Singleton.Require<SkinManager>(typeof(RankManager)));
        Assert.Equal(Singleton.MissingMessage(typeof(SkinManager), typeof(RankManager)), e.Message);

        // A destroyed manager is as missing as one never built.
        GameObject.Destroy(CurrencyManager.Instance!.gameObject);
        // The frame lets the destruction go through before Require is asked again.
        g.Frames(1);
        e = Assert.Throws<InvalidOperationException>(() => CurrencyManager.Require(new Asker()));
        Assert.Contains(nameof(CurrencyManager), e.Message);
    }

    [Fact]
    public void Require_InPlay_LogsOncePerManagerType_AndReturnsNull()
    {
        using var host = new GameHost(new GameHostOptions { Prefs = new MemoryPreferenceStore() });
        host.MakeCurrent();
        Assert.False(host.Options.RethrowExceptions);

        for (int i = 0; i < 3; i++)
        {
            Assert.Null(SkinManager.Require(new Asker()));
            Assert.Null(SkinManager.Require(typeof(RankManager)));
            Assert.Null(CurrencyManager.Require(new Asker()));
        }

        // Nine calls leave two errors, one for each manager type. The request on behalf of
        // RankManager adds none, because Asker had already asked for SkinManager and the caller
        // plays no part in what counts as a repeat.
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(new[]
        {
            Singleton.MissingMessage(typeof(SkinManager), typeof(Asker)),
            Singleton.MissingMessage(typeof(CurrencyManager), typeof(Asker)),
        }, errors);

        // Another host (a new session) reports again.
        using var next = new GameHost(new GameHostOptions { Prefs = new MemoryPreferenceStore() });
        // The first host is still undisposed here, so the new error shows that the memory of
        // reported managers does not carry over between hosts.
        next.MakeCurrent();
        Assert.Null(SkinManager.Require(new Asker()));
        Assert.Equal(1, next.Log.Count(LogLevel.Error, Singleton.MissingMessage(typeof(SkinManager), typeof(Asker))));
    }
}
