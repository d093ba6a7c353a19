/*
 * Pairs a reward's label with its amount, compared by value.
 */
namespace Septet.Platform;

public sealed record AdReward(string Label, int Amount);
