/*
 * Lets documents set an enum field; Calm is the default.
 */
namespace Septet.Engine.Tests.Assets;

public enum DocMood
{
    Calm,
    Angry,
}
