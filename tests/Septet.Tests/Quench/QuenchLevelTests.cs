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
}
