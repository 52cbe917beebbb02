using Varn.Engine;

namespace Varn;

/// <summary>
/// The one writer of the engine's time scale in the game. Everything that stops, slows or speeds the battle asks
/// here, and the scale is worked out from every request still standing: 0 while any pause is held, else 0.01
/// while slow motion is asked for, else the player's speed. Nothing caches a scale to put back, so pauses may
/// nest and end in any order, and a speed granted during a pause shows once the last pause ends.
/// </summary>
public static class TimeScaleArbiter
{
    public const float NormalSpeed = 1f;
    public const float DoubleSpeed = 2f;

    /// <summary>The scale of a tutorial step that stops the battle: almost still, but not frozen.</summary>
    public const float SlowMotionScale = 0.01f;

    private static readonly List<PauseToken> Held = new();

    /// <summary>The speed the battle runs at when nothing pauses or slows it: 1, or 2 at double speed.</summary>
    public static float PlayerSpeed { get; private set; } = NormalSpeed;

    /// <summary>Whether a tutorial step has slowed the battle.</summary>
    public static bool SlowMotion { get; private set; }

    /// <summary>Whether the battle has ended; speed requests are refused until the level is left.</summary>
    public static bool IsGameOver { get; private set; }

    /// <summary>How many pauses are held, by every holder together.</summary>
    public static int PauseCount => Held.Count;

    public static bool IsPaused => Held.Count > 0;

    /// <summary>The scale the battle runs at once every pause has ended.</summary>
    public static float ResumeScale => SlowMotion ? SlowMotionScale : PlayerSpeed;

    /// <summary>The scale the requests standing now ask for; the engine's time scale always holds it.</summary>
    public static float Scale => IsPaused ? 0f : ResumeScale;

    /// <summary>The pauses the holder has taken and not yet released.</summary>
    public static int PausesHeldBy(object holder) => Held.Count(t => ReferenceEquals(t.Holder, holder));

    /// <summary>Stops the battle until the token is released; every call takes a pause of its own.</summary>
    public static PauseToken Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var token = new PauseToken(holder);
        Held.Add(token);
        Apply();
        return token;
    }

    /// <summary>Ends the token's pause; false when it had already been released (which then changes nothing).</summary>
    public static bool Release(PauseToken? token)
    {
        if (token is null || token.IsReleased || !Held.Remove(token))
        {
            return false;
        }

        token.IsReleased = true;
        Apply();
        return true;
    }

    /// <summary>
    /// Asks for the battle to run at this speed when nothing pauses or slows it. Refused (false) after the end of
    /// the game and for a speed that is not a positive number.
    /// </summary>
    public static bool SetPlayerSpeed(float speed)
    {
        if (!(speed > 0) || float.IsInfinity(speed))
        {
            Log.Warning("Game speed " + speed.ToString(CultureInfo.InvariantCulture) + " is not valid; the speed stays " + PlayerSpeed.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        if (IsGameOver)
        {
            return false;
        }

        PlayerSpeed = speed;
        Apply();
        return true;
    }

    /// <summary>Slows the battle to <see cref="SlowMotionScale"/>, or lets it run at the player's speed again.</summary>
    public static void SetSlowMotion(bool on)
    {
        SlowMotion = on;
        Apply();
    }

    /// <summary>
    /// The battle has ended: double speed and slow motion end with it and later speed requests are refused.
    /// Pauses still held keep the battle stopped until they are released.
    /// </summary>
    public static void EndOfGame()
    {
        PlayerSpeed = NormalSpeed;
        SlowMotion = false;
        IsGameOver = true;
        Apply();
    }

    /// <summary>A level is left or a new battle begins: every request is dropped and time runs at 1.</summary>
    public static void Reset()
    {
        foreach (var token in Held)
        {
            token.IsReleased = true;
        }

        Held.Clear();
        PlayerSpeed = NormalSpeed;
        SlowMotion = false;
        IsGameOver = false;
        Apply();
    }

    private static void Apply() => Time.TimeScale = Scale;
}

/// <summary>
/// One pause of the battle, taken from the <see cref="TimeScaleArbiter"/>; it ends once, when released or
/// disposed, whichever comes first.
/// </summary>
public sealed class PauseToken : IDisposable
{
    internal PauseToken(object holder)
    {
        Holder = holder;
    }

    /// <summary>Who took the pause.</summary>
    public object Holder { get; }

    public bool IsReleased { get; internal set; }

    /// <summary>Ends the pause; false when it had already ended.</summary>
    public bool Release() => TimeScaleArbiter.Release(this);

    public void Dispose() => Release();

    public override string ToString() => "pause by " + Holder + (IsReleased ? " (released)" : string.Empty);
}
