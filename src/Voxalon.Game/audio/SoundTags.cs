namespace Voxalon.Game.Audio;

/// <summary>The tags of the sound groups, so a caller's typo cannot compile.</summary>
public static class SoundTags
{
    // ---- effects ----

    /// <summary>A tile dropped under the player: quick repeats rise in pitch (pitch-scaling).</summary>
    public const string TilePop = "TilePop";
    /// <summary>A tile dropped by anyone else: one of the pop variants at random.</summary>
    public const string TileCrumble = "TileCrumble";
    public const string TileRespawn = "TileRespawn";
    public const string Hop = "Hop";
    public const string Land = "Land";
    public const string Bump = "Bump";
    public const string Splash = "Splash";
    /// <summary>Each number of the start countdown.</summary>
    public const string Countdown = "Countdown";
    /// <summary>The end of the countdown.</summary>
    public const string Go = "Go";
    /// <summary>A score popup.</summary>
    public const string Score = "Score";
    /// <summary>A coin paid out; a stream of them rises in pitch (pitch-scaling).</summary>
    public const string Coin = "Coin";
    public const string PowerupPickup = "PowerupPickup";
    public const string Shield = "Shield";
    /// <summary>Looping while a jetpack flies.</summary>
    public const string Jetpack = "Jetpack";
    public const string Zap = "Zap";
    public const string Lightning = "Lightning";
    /// <summary>Looping while the bomb ticks.</summary>
    public const string BombFuse = "BombFuse";
    public const string Explosion = "Explosion";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string UITick = "UITick";
    public const string UIOpen = "UIOpen";
    public const string UIClose = "UIClose";
    public const string Unlock = "Unlock";

    // ---- music, one loop per environment ----

    public const string MusicMeadow = "MusicMeadow";
    public const string MusicLagoon = "MusicLagoon";
    public const string MusicSunset = "MusicSunset";
    public const string MusicGlacier = "MusicGlacier";
    /// <summary>The calm cue of the start screen and the results.</summary>
    public const string MusicMenu = "MusicMenu";

    /// <summary>The music tag of an environment scene.</summary>
    /// <exception cref="KeyNotFoundException">The environment has no music.</exception>
    public static string MusicFor(string environment) => environment switch
    {
        "Meadow" => MusicMeadow,
        "Lagoon" => MusicLagoon,
        "Sunset" => MusicSunset,
        "Glacier" => MusicGlacier,
        _ => throw new KeyNotFoundException($"The environment '{environment}' has no music."),
    };
}
