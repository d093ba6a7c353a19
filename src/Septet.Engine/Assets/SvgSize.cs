using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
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

    public static (float Width, float Height)? Read(string fullPath) => Read(File.ReadAllBytes(fullPath));

    /// <summary>
    /// The size from the file's bytes. A plain root tag (the common case) is read here without the XML reader, which
    /// then need not load at all; anything less plain (a DOCTYPE, entities, another encoding) goes to the XML reader.
    /// </summary>
    public static (float Width, float Height)? Read(byte[] svg)
    {
        ArgumentNullException.ThrowIfNull(svg);
        return RootAttributes(svg) is { } root ? SizeFrom(root.Width, root.Height, root.ViewBox) : ReadWithXml(svg);
    }

    private static (float Width, float Height)? SizeFrom(string? widthText, string? heightText, string? viewBox)
    {
        var width = Number(widthText);
        var height = Number(heightText);
        if (width is > 0f && height is > 0f)
        {
            return (width.Value, height.Value);
        }

        if (widthText != null || heightText != null)
        {
            return null;
        }

        var box = viewBox?.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (box is { Length: 4 } && Number(box[2]) is > 0f and var w && Number(box[3]) is > 0f and var h)
        {
            return (w, h);
        }

        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (float Width, float Height)? ReadWithXml(byte[] svg)
    {
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svg, writable: false), Settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                return null;
            }

            return SizeFrom(reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"));
        }
        catch (XmlException)
        {
            return null;
        }
    }

    // The root <svg> tag's three attributes, after an optional byte-order mark, XML declaration, comments and
    // white space; null for anything else, which the XML reader then judges.
    private static (string? Width, string? Height, string? ViewBox)? RootAttributes(ReadOnlySpan<byte> s)
    {
        var i = s.StartsWith("\uFEFF"u8) ? 3 : 0;

        // A declaration may only come first.
        if (s[i..].StartsWith("<?"u8) && s[i..].IndexOf("?>"u8) is var pi and >= 0)
        {
            i += pi + 2;
        }

        while (true)
        {
            i = SkipSpace(s, i);
            if (s[i..].StartsWith("<!--"u8) && s[(i + 4)..].IndexOf("-->"u8) is var c and >= 0)
            {
                i += 4 + c + 3;
            }
            else
            {
                break;
            }
        }

        if (!s[i..].StartsWith("<svg"u8) || i + 4 >= s.Length || !IsSpace(s[i + 4]))
        {
            return null;
        }

        i += 4;
        string? width = null, height = null, viewBox = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            i = SkipSpace(s, i);
            if (i >= s.Length)
            {
                return null;
            }

            if (s[i] == '>' || s[i..].StartsWith("/>"u8))
            {
                return (width, height, viewBox);
            }

            var nameStart = i;
            while (i < s.Length && !IsSpace(s[i]) && s[i] is not (byte)'=' and not (byte)'>' and not (byte)'/')
            {
                i++;
            }

            var name = Encoding.ASCII.GetString(s[nameStart..i]);
            i = SkipSpace(s, i);
            if (name.Length == 0 || i >= s.Length || s[i] != '=' || !seen.Add(name))
            {
                return null;
            }

            i = SkipSpace(s, i + 1);
            if (i >= s.Length || s[i] is not ((byte)'"' or (byte)'\''))
            {
                return null;
            }

            var end = s[(i + 1)..].IndexOf(s[i]);
            if (end < 0)
            {
                return null;
            }

            var raw = s.Slice(i + 1, end);

            // Entities and markup need the XML reader's rules; so do bytes outside ASCII in the three we read.
            if (raw.IndexOfAny("&<"u8) >= 0)
            {
                return null;
            }

            i += end + 2;
            if (i < s.Length && !IsSpace(s[i]) && s[i] is not (byte)'>' and not (byte)'/')
            {
                return null;
            }

            if (name is "width" or "height" or "viewBox")
            {
                foreach (var b in raw)
                {
                    if (b >= 0x80)
                    {
                        return null;
                    }
                }

                var value = Encoding.ASCII.GetString(raw);
                switch (name)
                {
                    case "width":
                        width = value;
                        break;
                    case "height":
                        height = value;
                        break;
                    default:
                        viewBox = value;
                        break;
                }
            }
        }
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

    private static int SkipSpace(ReadOnlySpan<byte> s, int i)
    {
        while (i < s.Length && IsSpace(s[i]))
        {
            i++;
        }

        return i;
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
