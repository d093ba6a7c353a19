/*
 * Boots the real main scene through ShellRig and checks that the menu, its grid cells and the
 * sound manager exist.
 */
using Septet.Shell;

namespace Septet.Tests.Shell;

public class ShellSmokeTests
{
    [Fact]
    public void Main_scene_builds_the_menu_with_seven_modes_and_a_hundred_cells()
    {
        var rig = new ShellRig();
        rig.Host.Step(2);
        Assert.Equal(7, rig.Menu.ListGame.Count);
        Assert.Equal(100, rig.Menu.ListLevel.Count);
        Assert.NotNull(SoundMgr.Instance);
    }
}
