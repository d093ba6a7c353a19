/*
 * Turns a small, strict subset of XML into a MarkupElement tree in one forward pass, giving up
 * with null at the first thing it does not accept. The byte overload decodes and passes the text
 * on; the string overload hops from one '<' to the next, keeping the elements not yet closed on a
 * stack, and ReadTag parses each opening tag. Nothing is skipped silently except blanks, comments
 * and the declaration, so a non-null result holds every element and attribute of the input.
 */
using System.Text;

namespace Septet.Engine.Assets.Vector;

/// <summary>
/// Reads the plain element tree our picture files are written in: elements, quoted attributes, comments and an XML
/// declaration. Anything beyond that (a DOCTYPE, entities, CDATA, text) gives null, and the caller hands the file to
/// the full SVG library instead.
/// </summary>
internal static class MarkupReader
{
    public static MarkupElement? Read(byte[] file)
    {
        // The three-byte UTF-8 mark has to go before decoding: GetString would keep it as U+FEFF,
        // which is not white space, and the blank check ahead of the first '<' would then refuse
        // the file.
        var start = file.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        string text;
        try
        {
            // The second argument makes invalid bytes throw rather than turn into replacement
            // characters, so a badly encoded file ends as null.
            text = new UTF8Encoding(false, true).GetString(file, start, file.Length - start);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }

        return Read(text);
    }

    public static MarkupElement? Read(string text)
    {
        var at = 0;
        MarkupElement? root = null;
        var open = new Stack<MarkupElement>();
        while (true)
        {
            var lt = text.IndexOf('<', at);
            if (lt < 0)
            {
                // The end of input counts only when every element has been closed and nothing but
                // blanks trail. Empty or blank text also arrives here, with root still null.
                return open.Count == 0 && IsBlank(text, at, text.Length) ? root : null;
            }

            if (!IsBlank(text, at, lt))
            {
                return null;
            }

            if (string.CompareOrdinal(text, lt, "<!--", 0, 4) == 0)
            {
                var end = text.IndexOf("-->", lt + 4, StringComparison.Ordinal);
                if (end < 0)
                {
                    return null;
                }

                at = end + 3;
                continue;
            }

            // Accepted only ahead of the root. Later on, or for any other '<?' or '<!' construct,
            // control falls through to ReadTag, which finds no name character and returns null.
            if (string.CompareOrdinal(text, lt, "<?xml", 0, 5) == 0 && root == null && open.Count == 0)
            {
                var end = text.IndexOf("?>", lt, StringComparison.Ordinal);
                if (end < 0)
                {
                    return null;
                }

                at = end + 2;
                continue;
            }

            if (lt + 1 < text.Length && text[lt + 1] == '/')
            {
                var close = text.IndexOf('>', lt);
                // Closing tags must match the innermost open element exactly, case included, so
                // crossed nesting such as <a><b></a> is refused.
                if (close < 0 || open.Count == 0 || text.AsSpan(lt + 2, close - lt - 2).Trim().ToString() != open.Peek().Name)
                {
                    return null;
                }

                open.Pop();
                at = close + 1;
                continue;
            }

            // On success ReadTag moves the position just past the tag's '>', where the next search
            // begins.
            if (ReadTag(text, lt + 1, out at) is not { } tag)
            {
                return null;
            }

            var (element, selfClosing) = tag;
            if (open.Count > 0)
            {
                open.Peek().Children.Add(element);
            }
            else if (root == null)
            {
                root = element;
            }
            else
            {
                // A second top-level element; the tree has a single root.
                return null;
            }

            if (!selfClosing)
            {
                open.Push(element);
            }
        }
    }

    /// <summary>
    /// Takes i just after the '&lt;'. For &lt;g id="a"/&gt; at position 0, the name ends at 2, the
    /// value is the single character at 7, and next becomes 11.
    /// </summary>
    private static (MarkupElement Element, bool SelfClosing)? ReadTag(string text, int i, out int next)
    {
        next = i;
        var nameStart = i;
        while (i < text.Length && IsNameChar(text[i]))
        {
            i++;
        }

        if (i == nameStart)
        {
            return null;
        }

        var element = new MarkupElement(text[nameStart..i]);
        while (true)
        {
            // Remembered before the blanks are skipped, because an attribute needs white space
            // ahead of it while '>' and '/>' do not: a="1"b="2" is refused.
            var spaced = i < text.Length && char.IsWhiteSpace(text[i]);
            while (i < text.Length && char.IsWhiteSpace(text[i]))
            {
                i++;
            }

            if (i >= text.Length)
            {
                return null;
            }

            if (text[i] == '>')
            {
                next = i + 1;
                return (element, false);
            }

            if (text[i] == '/')
            {
                if (i + 1 >= text.Length || text[i + 1] != '>')
                {
                    return null;
                }

                next = i + 2;
                return (element, true);
            }

            var attrStart = i;
            while (i < text.Length && IsNameChar(text[i]))
            {
                i++;
            }

            if (!spaced || i == attrStart || i >= text.Length || text[i] != '=' || i + 1 >= text.Length || text[i + 1] is not ('"' or '\''))
            {
                return null;
            }

            var name = text[attrStart..i];
            var quote = text[i + 1];
            // Looks for the same quote that opened the value, so the other kind, and '>', may
            // appear inside it.
            var end = text.IndexOf(quote, i + 2);
            if (end < 0)
            {
                return null;
            }

            var value = text[(i + 2)..end];
            // Refusing '&' means stored values never hold an undecoded entity; TryAdd fails on a
            // repeated attribute name.
            if (value.AsSpan().ContainsAny('&', '<') || !element.Attributes.TryAdd(name, value))
            {
                return null;
            }

            i = end + 1;
        }
    }

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':' or '.';

    private static bool IsBlank(string text, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            if (!char.IsWhiteSpace(text[i]))
            {
                return false;
            }
        }

        return true;
    }
}
