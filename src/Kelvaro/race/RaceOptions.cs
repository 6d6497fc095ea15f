using Corvane;
namespace Kelvaro;

/// <summary>How well the computer boats drive.</summary>
public enum RaceDifficulty
{
    /// <summary>Wide lines, early braking, a slower top speed and the odd mistake.</summary>
    Easy = 0,
    /// <summary>The standard opponents: the computer controller as it drives by default.</summary>
    Normal = 1,
    /// <summary>Tight lines, quick steering, late braking and more speed carried through the bends, no mistakes.</summary>
    Hard = 2,
}

/// <summary>
/// The race choices that sit beside the race record: opponent difficulty, the ghost of the best lap
/// and the autopilot. Chosen in the menu or on the command line; they outlive the race scene's load.
/// </summary>
public static class RaceOptions
{
    static RaceOptions() => RunState.Join(Reset);

    /// <summary>Difficulty of the computer boats.</summary>
    public static RaceDifficulty Difficulty = RaceDifficulty.Normal;
    /// <summary>Race the ghost of the player's best lap on this level, direction and hull.</summary>
    public static bool Ghost;
    /// <summary>The computer drives the player's boat until the player presses a key.</summary>
    public static bool Autopilot;
    /// <summary>The race was set up by the command line, not chosen by the player.</summary>
    public static bool FromCommandLine;

    /// <summary>Back to the choices of a fresh start.</summary>
    public static void Reset()
    {
        Difficulty = RaceDifficulty.Normal;
        Ghost = false;
        Autopilot = false;
        FromCommandLine = false;
    }

    /// <summary>Sets <paramref name="ai"/>'s driving to <paramref name="difficulty"/>.</summary>
    public static void Apply(AiController ai, RaceDifficulty difficulty)
    {
        switch (difficulty)
        {
            case RaceDifficulty.Easy:
                ai.aimSpread = 0.9f; ai.fullSteerAngle = 45f; ai.cornerThrottle = 0.4f; ai.brakeAngle = 10f;
                ai.throttleLimit = 0.82f; ai.mistakesPerMinute = 6f;
                break;
            case RaceDifficulty.Normal:
                ai.aimSpread = 0.6f; ai.fullSteerAngle = 35f; ai.cornerThrottle = 0.45f; ai.brakeAngle = 15f;
                ai.throttleLimit = 1f; ai.mistakesPerMinute = 0f;
                break;
            case RaceDifficulty.Hard:
                ai.aimSpread = 0.25f; ai.fullSteerAngle = 25f; ai.cornerThrottle = 0.75f; ai.brakeAngle = 35f;
                ai.throttleLimit = 1f; ai.mistakesPerMinute = 0f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "Unknown difficulty.");
        }
    }
}
