namespace Orbfall.Platform;

/// <summary>The world's clock of frames: game time follows the time scale, real time does not.</summary>
public sealed class GameTime
{
    /// <summary>A frame never counts more real time than this, so a stall cannot cause a burst of physics steps.</summary>
    public const float MaximumDeltaTime = 0.3333f;

    internal double time, unscaledTime, fixedTime;
    internal float frameDelta, unscaledDelta;
    internal bool inFixedStep;

    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public int frameCount { get; internal set; }

    internal void BeginFrame(float realSeconds)
    {
        unscaledDelta = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        frameDelta = unscaledDelta * Math.Max(timeScale, 0f);
        time += frameDelta;
        unscaledTime += unscaledDelta;
        frameCount++;
    }

    /// <summary>True while another fixed step of game time fits before the frame's time.</summary>
    internal bool FixedStepDue() => fixedDeltaTime > 0f && fixedTime + fixedDeltaTime <= time + 1e-7;
}

/// <summary>Frame and game time of the running world. Inside a physics step it answers the step's values.</summary>
public static class Time
{
    static GameTime T => World.Require.Time;

    /// <summary>Seconds of game time of this frame (the step length inside a physics step).</summary>
    public static float deltaTime => T.inFixedStep ? T.fixedDeltaTime : T.frameDelta;

    public static float unscaledDeltaTime => T.unscaledDelta;

    /// <summary>Game time in seconds since the world started (the step's time inside a physics step).</summary>
    public static float time => (float)(T.inFixedStep ? T.fixedTime : T.time);

    public static float unscaledTime => (float)T.unscaledTime;
    public static float realtimeSinceStartup => (float)T.unscaledTime;
    public static float fixedTime => (float)T.fixedTime;
    public static int frameCount => T.frameCount;

    public static float timeScale
    {
        get => T.timeScale;
        set => T.timeScale = Math.Max(0f, value);
    }

    public static float fixedDeltaTime
    {
        get => T.fixedDeltaTime;
        set => T.fixedDeltaTime = value;
    }
}
