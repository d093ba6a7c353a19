namespace Septet.Modes.Voltwise;

/// <summary>A phone fixed in the scene, charged by a torch's light.</summary>
public class SunPin : PlugPhone
{
    protected override bool Draggable => false;
}
