using System.Globalization;
using System.Xml;

namespace Septet.Engine.Assets;

/// <summary>
/// Reads an SVG file's size from its root element alone (width and height, else the viewBox), so loading a
/// sprite does not parse the whole picture. Anything it does not understand (units, percentages) gives null and
/// the caller parses the picture instead.
/// </summary>
public static class SvgSize
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    public static (float Width, float Height)? Read(string fullPath)
    {
        try
        {
            using var reader = XmlReader.Create(fullPath, Settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                return null;
            }

            var width = Number(reader.GetAttribute("width"));
            var height = Number(reader.GetAttribute("height"));
            if (width is > 0f && height is > 0f)
            {
                return (width.Value, height.Value);
            }

            if (reader.GetAttribute("width") != null || reader.GetAttribute("height") != null)
            {
                return null;
            }

            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 } && Number(box[2]) is > 0f and var w && Number(box[3]) is > 0f and var h)
            {
                return (w, h);
            }

            return null;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    private static float? Number(string? text)
    {
        if (text == null)
        {
            return null;
        }

        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal))
        {
            t = t[..^2];
        }

        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
    }
}
