/*
 * Turns JSON text into tokens on demand for a reader that pulls them with Peek, Next and Expect.
 * Peek skips white space, lets Scan recognise one token and holds it; Next hands that token over
 * and publishes its text and start offset. Scanning moves a single forward position, so text is
 * never revisited. Token order is not checked here, just the spelling of each token; malformed
 * input raises a JsonMapperException with an offset.
 */
using System.Globalization;
using System.Text;

namespace Native;

internal enum JsonToken { None, ObjectStart, ObjectEnd, ArrayStart, ArrayEnd, Colon, Comma, String, Number, True, False, Null }

/// <summary>Splits a JSON text (RFC 8259) into tokens, one at a time, with one token of look-ahead.</summary>
internal sealed class JsonLexer
{
    readonly string _json;
    int _pos;
    /// <summary>
    /// None means both "nothing peeked" and "end of the text". At the end each Peek therefore scans
    /// again, which is harmless because the position no longer moves.
    /// </summary>
    JsonToken _peeked;
    string _peekedText = "";
    int _peekedAt;
    readonly StringBuilder _buffer = new();

    public JsonLexer(string json) { _json = json; }

    /// <summary>Text of the last string or number token returned by <see cref="Next"/>.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Offset in the text where the last token returned by <see cref="Next"/> starts.</summary>
    public int TokenStart { get; private set; }

    /// <summary>Offset where the next token starts once peeked, else just past the last token returned.</summary>
    public int Position => _peeked == JsonToken.None ? _pos : _peekedAt;

    /// <summary>A piece of the text being read.</summary>
    public string Slice(int start, int end) => _json.Substring(start, end - start);

    public JsonToken Peek()
    {
        if (_peeked == JsonToken.None)
        {
            _peekedAt = SkipWhiteSpace();
            _peeked = Scan(out _peekedText);
        }
        return _peeked;
    }

    /// <summary>
    /// Text and TokenStart change here and not in Peek, so they still describe the consumed token
    /// while the following one is being inspected. Past the end it keeps returning None.
    /// </summary>
    public JsonToken Next()
    {
        Peek();
        var token = _peeked;
        Text = _peekedText;
        TokenStart = _peekedAt;
        _peeked = JsonToken.None;
        return token;
    }

    /// <summary>
    /// The token is consumed even on a mismatch, so that Error reports the offset of the offending
    /// token.
    /// </summary>
    public void Expect(JsonToken expected)
    {
        var token = Next();
        if (token != expected) throw Error($"expected {Describe(expected)} but found {Describe(token)}");
    }

    /// <summary>
    /// For errors about a token already returned, located at its start; Fail instead reports the
    /// scanning position inside a token still being read.
    /// </summary>
    public JsonMapperException Error(string what) => new($"Invalid JSON at offset {TokenStart}: {what}");

    public static string Describe(JsonToken token) => token switch
    {
        JsonToken.None => "the end of the text",
        JsonToken.ObjectStart => "'{'",
        JsonToken.ObjectEnd => "'}'",
        JsonToken.ArrayStart => "'['",
        JsonToken.ArrayEnd => "']'",
        JsonToken.Colon => "':'",
        JsonToken.Comma => "','",
        _ => token.ToString().ToLowerInvariant(),
    };

    int SkipWhiteSpace()
    {
        while (_pos < _json.Length && _json[_pos] is ' ' or '\t' or '\n' or '\r') _pos++;
        return _pos;
    }

    JsonToken Scan(out string text)
    {
        text = "";
        if (_pos >= _json.Length) return JsonToken.None;
        char c = _json[_pos];
        switch (c)
        {
            case '{': _pos++; return JsonToken.ObjectStart;
            case '}': _pos++; return JsonToken.ObjectEnd;
            case '[': _pos++; return JsonToken.ArrayStart;
            case ']': _pos++; return JsonToken.ArrayEnd;
            case ':': _pos++; return JsonToken.Colon;
            case ',': _pos++; return JsonToken.Comma;
            case '"': text = ScanString(); return JsonToken.String;
            case 't': ScanWord("true"); return JsonToken.True;
            case 'f': ScanWord("false"); return JsonToken.False;
            case 'n': ScanWord("null"); return JsonToken.Null;
            default:
                if (c == '-' || (c >= '0' && c <= '9')) { text = ScanNumber(); return JsonToken.Number; }
                throw Fail($"unexpected character '{c}'");
        }
    }

    /// <summary>
    /// Compares in place without a bounds check: a text that ends early, such as "tru", simply
    /// compares unequal. What follows the word is left for the next scan, so "truex" gives True and
    /// then fails at the "x".
    /// </summary>
    void ScanWord(string word)
    {
        if (string.CompareOrdinal(_json, _pos, word, 0, word.Length) != 0) throw Fail("unknown literal");
        _pos += word.Length;
    }

    /// <summary>
    /// Checks the form and returns the raw text, leaving conversion and range to the caller.
    /// "-0.5e+3" passes as sign, integer part, fraction and exponent, and comes back unchanged.
    /// </summary>
    string ScanNumber()
    {
        int start = _pos;
        if (_json[_pos] == '-') _pos++;
        // A leading zero ends the integer part, so "01" comes out as two Number tokens, "0" and
        // "1".
        if (_pos < _json.Length && _json[_pos] == '0') _pos++;
        else if (!Digits()) throw Fail("a number needs digits");
        if (_pos < _json.Length && _json[_pos] == '.')
        {
            _pos++;
            if (!Digits()) throw Fail("a fraction needs digits");
        }
        if (_pos < _json.Length && _json[_pos] is 'e' or 'E')
        {
            _pos++;
            if (_pos < _json.Length && _json[_pos] is '+' or '-') _pos++;
            if (!Digits()) throw Fail("an exponent needs digits");
        }
        return _json.Substring(start, _pos - start);
    }

    /// <summary>
    /// Advances over ASCII digits and tells whether there was at least one, which is how "1." and
    /// "1e" get rejected.
    /// </summary>
    bool Digits()
    {
        int start = _pos;
        while (_pos < _json.Length && _json[_pos] >= '0' && _json[_pos] <= '9') _pos++;
        return _pos > start;
    }

    string ScanString()
    {
        _pos++; // opening quote
        _buffer.Clear();
        while (true)
        {
            if (_pos >= _json.Length) throw Fail("unterminated string");
            char c = _json[_pos++];
            if (c == '"') return _buffer.ToString();
            // Raw characters below the space, line breaks and tabs included, must be written as
            // escapes inside a string.
            if (c < ' ') throw Fail("control character inside a string");
            if (c != '\\') { _buffer.Append(c); continue; }
            if (_pos >= _json.Length) throw Fail("unterminated string");
            char e = _json[_pos++];
            switch (e)
            {
                case '"': _buffer.Append('"'); break;
                case '\\': _buffer.Append('\\'); break;
                case '/': _buffer.Append('/'); break;
                case 'b': _buffer.Append('\b'); break;
                case 'f': _buffer.Append('\f'); break;
                case 'n': _buffer.Append('\n'); break;
                case 'r': _buffer.Append('\r'); break;
                case 't': _buffer.Append('\t'); break;
                case 'u':
                    // The length test comes first because AsSpan would throw on a shorter rest.
                    // AllowHexSpecifier admits no sign or spaces, so exactly four hex digits pass.
                    if (_pos + 4 > _json.Length
                        || !ushort.TryParse(_json.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        throw Fail("\\u needs four hexadecimal digits");
                    // Appends one UTF-16 unit per escape; a character outside the basic plane
                    // arrives as two escapes whose halves join up in the buffer. Pairing is not
                    // checked.
                    _buffer.Append((char)code);
                    _pos += 4;
                    break;
                default: throw Fail($"unknown escape '\\{e}'");
            }
        }
    }

    JsonMapperException Fail(string what) => new($"Invalid JSON at offset {_pos}: {what}");
}
