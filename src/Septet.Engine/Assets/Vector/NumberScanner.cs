/*
 * Walks a cursor over a string and hands out numbers, arc flags and command letters one at a time.
 * Next and Flag skip leading separators themselves, while PeekCommand looks at the exact cursor
 * position, so SkipSeparators has to run before it. Null means that nothing readable stood there.
 */
using System.Globalization;

namespace Septet.Engine.Assets.Vector;

/// <summary>Reads the numbers of path data and point lists: separated by spaces or commas, or run together ("1-2.5.5").</summary>
internal ref struct NumberScanner(string text)
{
    private readonly string _text = text;
    private int _at;

    public readonly bool AtEnd
    {
        get
        {
            var i = _at;
            while (i < _text.Length && (char.IsWhiteSpace(_text[i]) || _text[i] == ','))
            {
                i++;
            }

            return i >= _text.Length;
        }
    }

    public void SkipSeparators()
    {
        while (_at < _text.Length && (char.IsWhiteSpace(_text[_at]) || _text[_at] == ','))
        {
            _at++;
        }
    }

    /// <summary>
    /// The letters e and E are held back because they belong to exponents. The letter stays unread
    /// until Advance is called.
    /// </summary>
    public readonly char? PeekCommand() => _at < _text.Length && char.IsAsciiLetter(_text[_at]) && _text[_at] is not ('e' or 'E') ? _text[_at] : null;

    public void Advance() => _at++;

    public double? Next()
    {
        SkipSeparators();
        var start = _at;
        if (_at < _text.Length && _text[_at] is '+' or '-')
        {
            _at++;
        }

        var digits = false;
        var dot = false;
        // A sign or a second dot ends the number before it, so "1-2.5.5" gives 1, -2.5 and 0.5 on
        // three calls.
        while (_at < _text.Length)
        {
            var c = _text[_at];
            if (char.IsAsciiDigit(c))
            {
                digits = true;
            }
            else if (c == '.' && !dot)
            {
                dot = true;
            }
            else
            {
                break;
            }

            _at++;
        }

        if (digits && _at < _text.Length && _text[_at] is 'e' or 'E')
        {
            var mark = _at;
            _at++;
            if (_at < _text.Length && _text[_at] is '+' or '-')
            {
                _at++;
            }

            var exponent = false;
            while (_at < _text.Length && char.IsAsciiDigit(_text[_at]))
            {
                _at++;
                exponent = true;
            }

            // An e without digits after it is given back, so "2em" reads as 2 and leaves the
            // cursor on the e.
            if (!exponent)
            {
                _at = mark;
            }
        }

        if (!digits)
        {
            return null;
        }

        // An exponent that is too large, as in 1e999, parses to infinity and is turned into null.
        return double.TryParse(_text.AsSpan(start, _at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;
    }

    /// <summary>An arc flag: a single 0 or 1, which may run into what follows.</summary>
    public bool? Flag()
    {
        SkipSeparators();
        if (_at < _text.Length && _text[_at] is '0' or '1')
        {
            return _text[_at++] == '1';
        }

        return null;
    }
}
