namespace Septet.Shell;

/// <summary>The game's push button: the shared scale feedback, and a click on release.</summary>
public sealed class UIButton : PushButton
{
    protected override void OnReleased() => SoundMgr.Instance?.OnPlaySound(SoundType.Click);
}
