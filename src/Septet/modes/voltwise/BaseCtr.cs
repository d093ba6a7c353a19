namespace Septet.Modes.Voltwise;

/// <summary>The controller a self-contained plug reports its full battery to.</summary>
public interface BaseCtr
{
    void OnCheckDone();

    bool IsReady();
}
