using Septet.Engine.Core;

namespace Septet.Modes.Voltwise;

/// <summary>The robot cleaner's plug: seating it starts the cleaner.</summary>
public sealed class PlugCleaner : BasePlug
{
    [Serialized] internal CleanerCtrl? _cleaner;

    public override void ActionUp() => _cleaner?.GoAhead();
}
