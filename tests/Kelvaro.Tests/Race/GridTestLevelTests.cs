/*
 * Loads the grid level with its boat count raised to the maximum, steps until the race starts,
 * then checks for 64 computer boats, none human, spaced apart and with no error logged.
 */
using Corvane;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class GridTestLevelTests
{
    [Fact]
    public void The_grid_level_starts_sixty_four_computer_boats_each_on_its_own_slot()
    {
        using var shell = new ShellFixture(picture: false);
        RaceFixtures.Fresh();
        // Boats is static and outlives this test, so the finally block puts the old value back
        // even when an assertion throws.
        int saved = GridTestLevel.Boats;
        GridTestLevel.Boats = GridTestLevel.MaxBoats;
        try
        {
            Assert.NotNull(shell.Host.LoadScene(GridTestLevel.Path));
            Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 60 * 60));
            var boats = Runtime.FindObjectsOfType<Boat>();
            Assert.Equal(64, boats.Count);
            Assert.Equal(64, RaceManager.RaceData!.boatCount);
            Assert.All(RaceManager.RaceData.boats, b => Assert.False(b.human));
            // No two boats share a slot: every pair starts at least a boat's width apart.
            var at = boats.Select(b => b.Transform.Position).ToList();
            // Skip(i + 1) pairs each boat with later ones only, so none is measured against itself
            // at distance 0: 64 boats give 2016 distances.
            float closest = at.SelectMany((p, i) => at.Skip(i + 1).Select(q => System.Numerics.Vector3.Distance(p, q))).Min();
            Assert.True(closest > 3f, $"two boats start {closest:F2} apart");
            Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
        }
        finally { GridTestLevel.Boats = saved; }
    }
}
