using Corvane;
using Kelvaro;

/// <summary>Starts the race set-up on its first frame, so a level scene runs a race by itself (with the scene's demo race when none was configured).</summary>
public sealed class DemoRun : Component
{
    /// <inheritdoc />
    protected override void OnFirstFrame() => StartRoutine(RaceManager.SetupRace());
}
