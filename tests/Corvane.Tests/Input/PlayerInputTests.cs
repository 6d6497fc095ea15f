/*
 * Checks that a PlayerInput component enables its default action map once built and disables the
 * map again when it is disabled itself, read from the Enabled flag of the asset's first map.
 */
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;
using static Corvane.Tests.Input.InputFixtures;

namespace Corvane.Tests.Input;

public class PlayerInputTests
{
    [Fact]
    public void The_default_map_is_enabled_while_the_component_is()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(Asset([("A", "Button", "", false)], [Single("A", "<Keyboard>/p")]));
        var player = host.Build(() =>
        {
            var p = new SceneObject("Player").AddComponent<PlayerInput>();
            p.Actions = asset;
            // The name picks the map to enable, so it has to match the asset's map.
            p.DefaultMap = "M";
            return p;
        });
        Assert.Same(player, player.SceneObject.GetComponent<PlayerInput>());
        Assert.True(asset.Maps[0].Enabled);
        player.Enabled = false;
        Assert.False(asset.Maps[0].Enabled);
    }
}
