/*
 * Offers a minimal component with one settable number.
 */
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Assets;

public sealed class Gadget : Component
{
    public int Size;
}
