/*
 * Turns JSON bytes into a Lua value in one recursive-descent pass, building it directly on the Lua
 * stack. Decode pulls tokens from Next, and ParseValue dispatches on them, recursing through
 * ParseObject and ParseArray. Next has a side effect the parser relies on: string, number and
 * boolean tokens are already pushed when it returns, so tokens must be consumed in order and
 * exactly once. The read position and nesting depth are instance state that Decode does not reset,
 * so an instance serves one decode. Syntax errors travel as Error tokens until Unexpected turns
 * them into exceptions.
 */
using System.Buffers;
using System.Text;
using KeraLua;

namespace Zendrel.Lua.Modules.Json;

/// <summary>Parses JSON text and pushes the resulting Lua value. With <paramref name="invalidNumbers"/> it also
/// reads what C's strtod reads but JSON does not allow: hexadecimal, leading zeros, a '+' sign, Inf and NaN.</summary>
internal sealed class JsonDecoder(KeraLua.Lua lua, byte[] text, int maxDepth, bool invalidNumbers)
{
    private enum TokenType { ObjBegin, ObjEnd, ArrBegin, ArrEnd, String, Number, Boolean, Null, Colon, Comma, End, Error }

    /// <summary>
    /// Index is a zero-based byte offset; Error is set only for tokens of type Error.
    /// </summary>
    private readonly record struct Token(TokenType Type, int Index, string? Error = null);

    private readonly IntPtr _l = lua.Handle;
    /// <summary>
    /// Scratch space for strings with escapes, cleared and reused for each of them.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _string = new(64);
    private int _position;
    private int _depth;

    /// <summary>
    /// On success one value is left on the stack. On an exception, whatever was pushed up to then
    /// is still there.
    /// </summary>
    public void Decode()
    {
        // UTF-16 and UTF-32 put a zero byte in the first two of any JSON text.
        if (text.Length >= 2 && (text[0] == 0 || text[1] == 0))
            throw new InvalidOperationException("JSON parser does not support UTF-16 or UTF-32");
        ParseValue(Next());
        var end = Next();
        if (end.Type != TokenType.End)
            throw Unexpected("the end", end);
    }

    private void ParseValue(Token token)
    {
        switch (token.Type)
        {
            case TokenType.String:
            case TokenType.Number:
            case TokenType.Boolean:
                // Scalars were pushed by the tokenizer.
                break;
            case TokenType.Null:
                // A null pointer stands for JSON null because a Lua table cannot store nil: the
                // key would vanish, or the array would get a hole.
                lua.PushLightUserData(IntPtr.Zero);
                break;
            case TokenType.ObjBegin:
                ParseObject();
                break;
            case TokenType.ArrBegin:
                ParseArray();
                break;
            default:
                throw Unexpected("value", token);
        }
    }

    private void ParseObject()
    {
        Descend();
        LuaApi.lua_createtable(_l, 0, 0);
        var token = Next();
        if (token.Type == TokenType.ObjEnd)
        {
            _depth--;
            return;
        }
        while (true)
        {
            // This check also refuses a trailing comma, since the token after a comma comes back
            // here and "}" is not a string.
            if (token.Type != TokenType.String)
                throw Unexpected("object key string", token);
            token = Next();
            if (token.Type != TokenType.Colon)
                throw Unexpected("colon", token);
            ParseValue(Next());
            // The tokenizer pushed the key and ParseValue the value, so the table is at -3. Rawset
            // pops both, and a repeated key keeps its last value.
            LuaApi.lua_rawset(_l, -3);
            token = Next();
            if (token.Type == TokenType.ObjEnd)
                break;
            if (token.Type != TokenType.Comma)
                throw Unexpected("comma or object end", token);
            token = Next();
        }
        _depth--;
    }

    private void ParseArray()
    {
        Descend();
        LuaApi.lua_createtable(_l, 0, 0);
        var token = Next();
        if (token.Type == TokenType.ArrEnd)
        {
            _depth--;
            return;
        }
        for (long i = 1; ; i++)
        {
            // The token was read ahead to detect an empty array, so a scalar is already on the
            // stack. After a trailing comma the token is "]", which ParseValue refuses.
            ParseValue(token);
            LuaApi.lua_rawseti(_l, -2, i);
            token = Next();
            if (token.Type == TokenType.ArrEnd)
                break;
            if (token.Type != TokenType.Comma)
                throw Unexpected("comma or array end", token);
            token = Next();
        }
        _depth--;
    }

    private void Descend()
    {
        // Callers lower the depth again on leaving a container. With maxDepth 2, "[[[" fails at
        // depth 3, character 3: the bracket is already consumed, so _position equals its one-based
        // place.
        if (++_depth > maxDepth)
            throw new InvalidOperationException($"Found too many nested data structures ({_depth}) at character {_position}");
        // Three slots cover what one level holds at once: the table, a key and a value.
        if (LuaApi.lua_checkstack(_l, 3) == 0)
            throw new InvalidOperationException("Found too many nested data structures: stack overflow");
    }

    /// <summary>Reads the next token; strings, numbers and booleans are pushed onto the stack.</summary>
    private Token Next()
    {
        while (_position < text.Length && text[_position] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            _position++;
        var start = _position;
        if (start >= text.Length)
            return new Token(TokenType.End, start);

        var c = text[start];
        var single = c switch
        {
            (byte)'{' => TokenType.ObjBegin,
            (byte)'}' => TokenType.ObjEnd,
            (byte)'[' => TokenType.ArrBegin,
            (byte)']' => TokenType.ArrEnd,
            (byte)':' => TokenType.Colon,
            (byte)',' => TokenType.Comma,
            _ => TokenType.Error,
        };
        // Error here only means that the byte is no punctuation, so the longer forms are tried
        // next.
        if (single != TokenType.Error)
        {
            _position++;
            return new Token(single, start);
        }
        if (c == '"')
            return NextString(start);
        // Digits and '-' go to NextNumber in either mode, which gives refused forms such as "01"
        // the error "invalid number". Forms starting with '+', "inf" or "nan" are recognised only
        // when invalidNumbers is on.
        if (c == '-' || (c >= '0' && c <= '9') || (invalidNumbers && IsNonJsonNumber(start)))
            return NextNumber(start);
        if (Literal("true"u8))
        {
            LuaApi.lua_pushboolean(_l, 1);
            return new Token(TokenType.Boolean, start);
        }
        if (Literal("false"u8))
        {
            LuaApi.lua_pushboolean(_l, 0);
            return new Token(TokenType.Boolean, start);
        }
        if (Literal("null"u8))
            return new Token(TokenType.Null, start);
        return new Token(TokenType.Error, start, "invalid token");
    }

    private bool Literal(ReadOnlySpan<byte> word)
    {
        // Nothing checks what follows the word: "truex" yields a boolean, and the error comes from
        // the next token, at "x".
        if (!text.AsSpan(_position).StartsWith(word))
            return false;
        _position += word.Length;
        return true;
    }

    private Token NextNumber(int start)
    {
        // The strict check must come before Scan, so that forms JSON forbids are refused before
        // anything is pushed.
        if (!invalidNumbers && IsNonJsonNumber(start))
            return new Token(TokenType.Error, start, "invalid number");
        var end = JsonNumber.Scan(text, start, out var value, out var integer);
        // An end equal to the start means that no number was read.
        if (end == start)
            return new Token(TokenType.Error, start, "invalid number");
        // The two pushes keep Lua's integer and float subtypes apart.
        if (integer is { } whole)
            LuaApi.lua_pushinteger(_l, whole);
        else
            LuaApi.lua_pushnumber(_l, value);
        _position = end;
        return new Token(TokenType.Number, start);
    }

    /// <summary>A number form C reads and JSON refuses: '+', hexadecimal, a leading zero, Inf or NaN.</summary>
    private bool IsNonJsonNumber(int i)
    {
        if (text[i] == '+')
            return true;
        if (text[i] == '-')
            i++;
        if (i >= text.Length)
            return false;
        var c = text[i];
        // A zero is suspect only before x or another digit: "0x1F" and "-01" match, "0.5" and "-0"
        // do not.
        if (c == '0' && i + 1 < text.Length)
            return text[i + 1] is (byte)'x' or (byte)'X' or (>= (byte)'0' and <= (byte)'9');
        if (c >= '0' && c <= '9')
            return false;
        return JsonNumber.StartsWithWord(text, i, "inf"u8) || JsonNumber.StartsWithWord(text, i, "nan"u8);
    }

    private Token NextString(int start)
    {
        // Most of the work is avoided when no backslash occurs before the closing quote: the slice
        // is pushed straight from the input, without the scratch buffer.
        var i = start + 1;
        while (i < text.Length && text[i] != '"' && text[i] != '\\')
            i++;
        if (i < text.Length && text[i] == '"')
        {
            LuaApi.PushBytes(_l, text.AsSpan(start + 1, i - start - 1));
            _position = i + 1;
            return new Token(TokenType.String, start);
        }
        _string.Clear();
        // The plain text before the first backslash was already scanned, so it is copied over and
        // the loop resumes at i.
        _string.Write(text.AsSpan(start + 1, i - start - 1));
        while (true)
        {
            if (i >= text.Length)
                return new Token(TokenType.Error, i, "unexpected end of string");
            var c = text[i];
            if (c == '"')
                break;
            if (c != '\\')
            {
                // Copies a whole run up to the next quote or backslash in one write, then lets the
                // loop head examine the byte that stopped it.
                var run = i;
                while (i < text.Length && text[i] != '"' && text[i] != '\\')
                    i++;
                _string.Write(text.AsSpan(run, i - run));
                continue;
            }
            if (i + 1 >= text.Length)
                return new Token(TokenType.Error, i, "unexpected end of string");
            byte? simple = text[i + 1] switch
            {
                (byte)'"' => (byte)'"',
                (byte)'\\' => (byte)'\\',
                (byte)'/' => (byte)'/',
                (byte)'b' => (byte)'\b',
                (byte)'f' => (byte)'\f',
                (byte)'n' => (byte)'\n',
                (byte)'r' => (byte)'\r',
                (byte)'t' => (byte)'\t',
                _ => null,
            };
            if (simple is { } b)
            {
                _string.Write([b]);
                i += 2;
            }
            else if (text[i + 1] == 'u')
            {
                var length = UnicodeEscape(i);
                if (length == 0)
                    return new Token(TokenType.Error, i, "invalid unicode escape code");
                i += length;
            }
            else
            {
                return new Token(TokenType.Error, i, "invalid escape code");
            }
        }
        _position = i + 1;
        LuaApi.PushBytes(_l, _string.WrittenSpan);
        return new Token(TokenType.String, start);
    }

    /// <summary>Writes the UTF-8 form of a \u escape (or a surrogate pair) at i; returns the bytes consumed, 0 when invalid.</summary>
    private int UnicodeEscape(int i)
    {
        var high = HexQuad(i + 2);
        // Refuses bad hex digits (-1) and a low surrogate with no high one before it. Surrogates
        // must not reach the Rune constructor, which throws on them.
        if (high < 0 || (high >= 0xDC00 && high <= 0xDFFF))
            return 0;
        var codePoint = high;
        var consumed = 6;
        if (high >= 0xD800 && high <= 0xDBFF)
        {
            if (i + 7 >= text.Length || text[i + 6] != '\\' || text[i + 7] != 'u')
                return 0;
            var low = HexQuad(i + 8);
            // The lower bound also catches the -1 that HexQuad returns for bad or missing digits.
            if (low < 0xDC00 || low > 0xDFFF)
                return 0;
            codePoint = 0x10000 + ((high - 0xD800) << 10) + (low - 0xDC00);
            consumed = 12;
        }
        Span<byte> utf8 = stackalloc byte[4];
        var written = new Rune(codePoint).EncodeToUtf8(utf8);
        _string.Write(utf8[..written]);
        return consumed;
    }

    /// <summary>
    /// Reads exactly four hex digits, four bits each, so "00e9" gives 233; returns -1 when the text
    /// ends early or a digit is invalid.
    /// </summary>
    private int HexQuad(int i)
    {
        if (i + 4 > text.Length)
            return -1;
        var value = 0;
        for (var k = i; k < i + 4; k++)
        {
            var digit = JsonNumber.HexValue(text[k]);
            if (digit < 0)
                return -1;
            value = (value << 4) | digit;
        }
        return value;
    }

    /// <summary>
    /// Indexed by the numeric value of TokenType, so the order and number of names must match the
    /// enum.
    /// </summary>
    private static readonly string[] TokenNames =
        ["T_OBJ_BEGIN", "T_OBJ_END", "T_ARR_BEGIN", "T_ARR_END", "T_STRING", "T_NUMBER", "T_BOOLEAN", "T_NULL", "T_COLON", "T_COMMA", "T_END", "T_ERROR"];

    private static InvalidOperationException Unexpected(string expected, Token token)
    {
        // An Error token reports its own reason instead of a type name. The offset becomes
        // one-based: a bad first byte is reported at character 1.
        var found = token.Type == TokenType.Error ? token.Error : TokenNames[(int)token.Type];
        return new InvalidOperationException($"Expected {expected} but found {found} at character {token.Index + 1}");
    }
}
