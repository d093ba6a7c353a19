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
public class SpriteProbe
{
    [Fact]
    public void Probe()
    {
        var rig = new ShellRig();
        rig.Host.Step(3);
        string R(string p) => rig.Find(p).Transform is Septet.Engine.UI.RectTransform rt ? $"{p}: {rt.GetScreenRect()} size={rt.Size} ap={rt.AnchoredPosition}" : p;
        Assert.Fail(string.Join("\n", new[] { "Canvas", "Canvas/Menu", "Canvas/Menu/GameList", "Canvas/Menu/GameList/Safe", "Canvas/Menu/GameList/Safe/TopBar", "Canvas/Menu/GameList/Safe/Title", "Canvas/Menu/GameList/Safe/TopBar/Stamina" }.Select(R)));
    }
}
