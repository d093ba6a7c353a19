namespace Septet.LevelForge.Voltwise;

/// <summary>What stands fixed in a level: powered by light or by the truck, or in the way.</summary>
public enum FixtureKind
{
    SunPhone,
    SunPC,
    SwitchPhone,
    SwitchLaptop,
    SwitchTorch,
    DummyPhone,
    Paper,
}
