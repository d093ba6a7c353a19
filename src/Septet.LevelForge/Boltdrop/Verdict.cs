/*
 * What a finished replay came to; one without an outcome carries null.
 */
namespace Septet.LevelForge.Boltdrop;

public enum Verdict
{
    Won,
    Lost,
}
