/*
 * Checks levels that ship with the game, opened through the menu by number instead of being built
 * from triples: what level zero contains, and that the pour preview works inside a real level.
 */
using Septet.Engine.Input;
using Septet.Engine.Testing;

namespace Septet.Tests.Quench;

public class QuenchLevelTests
{
    [Fact]
    public void Level_zero_loads_with_its_bottles_labels_and_lesson()
    {
        var rig = new QuenchRig().Load(0);

        Assert.Equal(3, rig.Manager.TotalBottle.Count);
        Assert.Equal("3/3L", rig.Bottle(0).TxtProgress.Value);
        Assert.Equal("(1L)", rig.Bottle(0).TxtTrueCapacity.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_shipped_level_previews_the_pour_on_key_A(int level)
    {
        var rig = new QuenchRig().Load(level);
        var glass = rig.Bottle(0).GetBottle;
        var stream = rig.Bottle(1).ImgWaterFall.Transform.Position;

        new InputScript(rig.Host).PressKey(Key.A);
        rig.Seconds(0.5f);

        // The preview tilts by +65, while a tapped pour from bottle 0 to bottle 1 tilts by -65.
        Assert.Equal(65f, glass.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(stream, glass.Position);
    }
}
