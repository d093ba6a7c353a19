namespace Septet.Platform;

/// <summary>One stored preference: an integer or a string.</summary>
public readonly record struct PreferenceValue(int Int, string? Text)
{
    public bool IsText => Text != null;

    public static PreferenceValue Of(int value) => new(value, null);

    public static PreferenceValue Of(string value) => new(0, value);
}
