namespace Voxalon.Engine;

/// <summary>The clocks of one host. Advanced by <see cref="GameHost.Step"/>; read through <see cref="Time"/>.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of scaled time of the current frame (the fixed step while fixed updates run).</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game clock advances by; longer frames are clipped so physics cannot spiral.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;
    private float _timeScale = 1f;
    /// <summary>Multiplier of game time; 0 freezes fixed steps and scaled waits.</summary>
    public float timeScale { get => _timeScale; set => _timeScale = Math.Max(0f, value); }
    /// <summary>Scaled seconds since the host started (the game clock).</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    /// <summary>Scaled time at the last fixed step.</summary>
    public float fixedTime { get; internal set; }
    /// <summary>Real seconds since the host started (the sum of real frame times).</summary>
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public int frameCount { get; internal set; }
    /// <summary>Frame rate the window loop aims for; -1 = the display's.</summary>
    public int targetFrameRate { get; set; } = -1;
    /// <summary>True while fixed updates and the physics step run.</summary>
    public bool inFixedTimeStep { get; internal set; }
}

/// <summary>The current host's clocks in the usual static form.</summary>
public static class Time
{
    private static GameTime T => GameHost.Current.Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedTime => T.fixedTime;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
    public static int frameCount => T.frameCount;
}
