using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Match;

public class PauseTests
{
    [Fact]
    public void Escape_InAMatch_FreezesTime_AgainResumes_AndTheButtonShowsOnlyInTheMatch()
    {
        using var g = new TestGame(scene =>
        {
            new GameObject("Managers").AddComponent<GameManager>();
            var canvas = GameObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            PauseUI.Build(canvas.transform, IconAtlas.Get(GameHost.Current));
        });
        g.Frames(2);
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        Assert.False(pause.pauseButton!.gameObject.activeSelf);

        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Input.KeyUp(Key.Escape); g.Input.EndFrame();
        g.Frames(2);
        Assert.False(pause.overlay!.activeSelf); // nothing to pause before the match

        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        Assert.True(pause.pauseButton.gameObject.activeSelf);
        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Input.KeyUp(Key.Escape); g.Input.EndFrame();
        g.Frames(2);
        Assert.True(pause.overlay.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Input.KeyUp(Key.Escape); g.Input.EndFrame();
        g.Frames(2);
        Assert.False(pause.overlay.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(GameManager.GameState.GameStarting)]
    [InlineData(GameManager.GameState.Ingame)]
    public void Bot_FindingTheMatchPaused_Resumes_AndPlaysItOut(GameManager.GameState pausedIn)
    {
        using var g = new BootedGame(consent: true, seed: 3, input: new AutoplayBot(3));
        g.Until(() => g.GM.CurrentGameState == pausedIn, 60f, $"the match reaching {pausedIn}");
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        pause.Open();
        g.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        g.Until(() => !pause.overlay!.activeSelf, 5f, "the bot pressing resume");
        Assert.Equal(1f, Time.timeScale);
        g.Until(() => g.GM.CurrentGameState is GameManager.GameState.Failure or GameManager.GameState.Success, 180f, "the match ending");
    }
}
