/*
 * Checks that InputState keeps keyboard takers in a stack where only the top one reads keys, while
 * the plain queries answer false until the stack is empty. No frame passes, so the one key press
 * stays "down" throughout.
 */
using Septet.Engine.Input;

namespace Septet.Engine.Tests.Input;

public class KeyboardTakingTests
{
    [Fact]
    public void A_cover_takes_the_keys_from_everyone_else_and_the_last_cover_reads_them()
    {
        var input = new InputState();
        object dialog = new(), ad = new();
        input.SetKey(Key.Escape, true);
        Assert.True(input.KeyDown(Key.Escape));

        input.TakeKeyboard(dialog);
        input.TakeKeyboard(ad);
        Assert.False(input.KeyDown(Key.Escape));
        Assert.False(input.KeyHeld(Key.Escape));
        Assert.False(input.KeyDownFor(dialog, Key.Escape));
        Assert.True(input.KeyDownFor(ad, Key.Escape));
        // This query bypasses the stack and answers even while the keyboard is taken.
        Assert.True(input.KeyDownAlways(Key.Escape));

        // Taking again moves a cover back on top; releasing hands the keys down the stack.
        input.TakeKeyboard(dialog);
        Assert.True(input.KeyDownFor(dialog, Key.Escape));
        input.ReleaseKeyboard(dialog);
        Assert.True(input.KeyDownFor(ad, Key.Escape));
        input.ReleaseKeyboard(ad);
        Assert.False(input.KeyboardTaken);
        Assert.True(input.KeyDown(Key.Escape));
    }
}
