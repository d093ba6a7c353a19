using System.Globalization;

namespace Septet.Platform;

/// <summary>One named parameter of an analytics event: a text or a 64-bit floating-point number.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, double number)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Text = text;
        Number = number;
    }

    public string Name { get; }

    /// <summary>The text value, or null when the value is a number.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsNumber => Text == null;

    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? throw new ArgumentNullException(nameof(value)), 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, null, value);

    public override string ToString() => IsNumber ? $"{Name}={Number.ToString("R", CultureInfo.InvariantCulture)}" : $"{Name}=\"{Text}\"";
}
