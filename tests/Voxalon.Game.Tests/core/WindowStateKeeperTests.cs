/*
 * Checks that a window's position, size and full-screen state outlive a restart, and how often the
 * keeper looks at the window. Launch builds a host on a SQLite file, attaches WindowStateKeeper
 * and hands over a FakeWindow; a test then changes the fake's Bounds, advances frames and disposes
 * the host. The next Launch on the same path sees only what was stored, and Placed lists the
 * rectangles the new window was told to take. Each test has its own temporary directory, which
 * Dispose removes.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Core;

public sealed class WindowStateKeeperTests : IDisposable
{
    private static readonly DesktopRect _monitor = new(0, 0, 1920, 1080);
    private readonly string _dir = Directory.CreateTempSubdirectory("voxalon-window-").FullName;
    private string StorePath => Path.Combine(_dir, "prefs.db");

    /// <summary>One launch: a host on the store file, kept by the keeper, with the window opened as the backend opens it.</summary>
    private static GameHost Launch(string path, FakeWindow window)
    {
        // The window is assigned last, once the keeper is attached and the scene is loaded; the
        // tests read Placed as soon as this returns, before any frame has run.
        var host = new GameHost(new GameHostOptions { Prefs = SqlitePreferenceStore.Open(path, _ => { }), RethrowExceptions = true });
        WindowStateKeeper.Attach(host);
        host.Scenes.Register("S", 0, _ => { });
        host.Scenes.LoadScene("S");
        host.Window = window;
        return host;
    }

    [Fact]
    public void SizePositionAndFullScreen_SurviveARestart_OnAStoreFile()
    {
        var first = new FakeWindow(_monitor);
        // Each using block is one run of the game: its host is disposed before the next Launch, so
        // the store file is the only link between runs.
        using (var host = Launch(StorePath, first))
        {
            Assert.Empty(first.Placed); // nothing saved yet: the window stays where the system put it
            host.AdvanceFrames(1);
            first.Bounds = new DesktopRect(300, 120, 700, 800);
            host.AdvanceFrames(2);
        }
        var second = new FakeWindow(_monitor);
        using (var host = Launch(StorePath, second))
        {
            Assert.Equal([new DesktopRect(300, 120, 700, 800)], second.Placed);
            Assert.False(host.Screen.fullScreen);

            // Full screen (F11 or the switch): remembered, and the monitor-sized rectangle is not kept as the window's.
            host.Screen.fullScreen = true;
            host.AdvanceFrames(1);
            second.IsFullScreen = true;
            second.Bounds = _monitor;
            host.AdvanceFrames(3);
        }
        var third = new FakeWindow(_monitor);
        using (var host = Launch(StorePath, third))
        {
            Assert.True(host.Screen.fullScreen);
            Assert.Equal([new DesktopRect(300, 120, 700, 800)], third.Placed);

            // Back to a window: the rectangle the system reports while it settles is not taken either.
            host.Screen.fullScreen = false;
            third.IsFullScreen = false;
            third.Bounds = _monitor;
            host.AdvanceFrames(2);
            // Would read 1920 if the monitor-sized rectangle had been stored during these two
            // frames.
            Assert.Equal(700, host.Prefs.GetInt("WindowWidth"));
            third.Bounds = new DesktopRect(300, 120, 700, 800);
            // Runs past the settling wait, so the fourth launch shows what is stored once normal
            // reading has resumed.
            host.AdvanceFrames(WindowStateKeeper.SettleFrames + 2);
        }
        var fourth = new FakeWindow(_monitor);
        using (var host = Launch(StorePath, fourth))
        {
            Assert.False(host.Screen.fullScreen);
            Assert.Equal([new DesktopRect(300, 120, 700, 800)], fourth.Placed);
        }
    }

    [Fact]
    public void AWindowLeftOnAMonitorThatIsGone_OpensCentredOnTheOneThatIsLeft()
    {
        var wide = new FakeWindow(_monitor, new DesktopRect(1920, 0, 2560, 1440));
        using (var host = Launch(StorePath, wide))
        {
            // Lies wholly on the second monitor, which spans x from 1920 to 4480, so no part of it
            // is visible once only the first remains.
            wide.Bounds = new DesktopRect(3000, 300, 600, 900);
            host.AdvanceFrames(2);
        }
        var single = new FakeWindow(_monitor);
        // The size is kept and the place computed: (1920 - 600) / 2 = 660 across and (1080 - 900)
        // / 2 = 90 down.
        using (Launch(StorePath, single))
            Assert.Equal([new DesktopRect(660, 90, 600, 900)], single.Placed);
    }

    [Fact]
    public void ThePlace_IsReadEveryFewFrames_AtOnceOnAResize_AndALastTimeWhenTheWindowIsTakenBack()
    {
        var window = new FakeWindow(_monitor); // its size is the host's screen: 540 x 960
        using var host = Launch(StorePath, window);
        host.AdvanceFrames(1);
        int reads = window.BoundsReads;
        host.AdvanceFrames(WindowStateKeeper.PollFrames * 2);
        Assert.InRange(window.BoundsReads - reads, 1, 2);

        window.Bounds = new DesktopRect(300, 200, 540, 960);
        // A whole polling interval contains one read wherever in the interval it starts, so the
        // move must be stored by then.
        host.AdvanceFrames(WindowStateKeeper.PollFrames);
        Assert.Equal(300, host.Prefs.GetInt("WindowX"));

        window.Bounds = new DesktopRect(320, 240, 600, 900);
        host.Screen.width = 600;
        host.Screen.height = 900;
        // One frame is enough here because the screen size changed too; a move alone may wait for
        // the next poll.
        host.AdvanceFrames(1);
        Assert.Equal(600, host.Prefs.GetInt("WindowWidth"));
        Assert.Equal(240, host.Prefs.GetInt("WindowY"));

        window.Bounds = new DesktopRect(50, 60, 600, 900);
        host.AdvanceFrames(1);
        // The move came just after a read, so it is taking the window away that must store 50 and
        // 60.
        host.Window = NoWindow.Instance;
        Assert.Equal(50, host.Prefs.GetInt("WindowX"));
        Assert.Equal(60, host.Prefs.GetInt("WindowY"));
    }

    [Fact]
    public void Headless_StoresNothing()
    {
        using (var host = new GameHost(new GameHostOptions { Prefs = SqlitePreferenceStore.Open(StorePath, _ => { }), RethrowExceptions = true }))
        {
            WindowStateKeeper.Attach(host);
            host.Scenes.Register("S", 0, _ => { });
            host.Scenes.LoadScene("S");
            host.AdvanceFrames(3);
            host.Screen.fullScreen = true;
            host.AdvanceFrames(3);
            Assert.DoesNotContain(host.Prefs.Keys, k => k.StartsWith("Window", StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the hosts are disposed,
        // and an open file can make the directory deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
