using Septet.Engine.Core;

namespace Septet.Engine.Tests.Assets.Twins;

/// <summary>Shares its simple name with <see cref="Assets.Gadget"/>, so documents must name it in full.</summary>
public sealed class Gadget : Component
{
    public int Size;
}
