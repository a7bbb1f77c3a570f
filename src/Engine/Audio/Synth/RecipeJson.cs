/*
 * Parses by recursive descent: Parse calls Value, which looks at one character and hands over to
 * the reader for that kind, and Object and Array call Value again for what they contain. The
 * methods share the text and one position passed by reference, and each reader leaves that
 * position just past what it consumed. Skip runs before each token, so comments may stand wherever
 * white space may. Nothing static changes, so separate calls do not affect each other. The first
 * fault ends the parse with an exception; there is no partial result.
 */
using System.Globalization;
using System.Text;

namespace CouchMonsters.Engine;

/// <summary>
/// A small JSON reader for sound recipes: the text becomes a tree of <see cref="RecipeJson.Node"/>s. It takes
/// standard JSON plus // and /* */ comments and trailing commas. It is written out by hand so the catalogue's
/// first load runs no general-purpose parser code that would have to be loaded and warmed up. A fault throws a
/// <see cref="FormatException"/> naming the line and column.
/// </summary>
internal static class RecipeJson
{
    internal enum Kind { Object, Array, String, Number, True, False, Null }

    /// <summary>
    /// One value of the tree. Fields is set for an object and Items for an array; for the other
    /// kinds both stay null, so check Kind before using them. A number keeps its source text, which
    /// leaves the choice between whole number and float, and the range check, to the code that
    /// reads it.
    /// </summary>
    internal sealed class Node
    {
        public Kind Kind;

        /// <summary>The text of a string, or the source text of a number.</summary>
        public string Text = "";

        /// <summary>Members of an object (in source order, duplicates kept) or items of an array.</summary>
        public List<KeyValuePair<string, Node>>? Fields;
        public List<Node>? Items;

        /// <summary>
        /// Meant for messages: a container shows as "object" or "array" rather than with its
        /// contents.
        /// </summary>
        public override string ToString() => Kind switch
        {
            Kind.String or Kind.Number => Text,
            Kind.True => "true",
            Kind.False => "false",
            Kind.Null => "null",
            _ => Kind.ToString().ToLowerInvariant(),
        };
    }

    /// <summary>
    /// Limits the recursion of Value, because a stack overflow ends the process and cannot be
    /// caught. The root has depth 0 and depth 64 still passes, so 65 values may lie inside one
    /// another.
    /// </summary>
    private const int MaxDepth = 64;

    public static Node Parse(string text)
    {
        int at = 0;
        var root = Value(text, ref at, 0);
        Skip(text, ref at);
        // Without this check "{} x" would be accepted, as Value stops after the first complete
        // value.
        if (at < text.Length) throw Fault(text, at, "text after the end of the document");
        return root;
    }

    /// <summary>
    /// Reads one value, chosen by its first character after any blanks. An empty text, or one with
    /// nothing but comments, fails on the length test here.
    /// </summary>
    private static Node Value(string s, ref int at, int depth)
    {
        Skip(s, ref at);
        if (at >= s.Length) throw Fault(s, at, "the document ends where a value is expected");
        if (depth > MaxDepth) throw Fault(s, at, "values are nested too deep");
        char c = s[at];
        switch (c)
        {
            case '{': return Object(s, ref at, depth);
            case '[': return Array(s, ref at, depth);
            case '"': return new Node { Kind = Kind.String, Text = String(s, ref at) };
            case 't': Word(s, ref at, "true"); return new Node { Kind = Kind.True };
            case 'f': Word(s, ref at, "false"); return new Node { Kind = Kind.False };
            case 'n': Word(s, ref at, "null"); return new Node { Kind = Kind.Null };
            default:
                if (c == '-' || (c >= '0' && c <= '9')) return Number(s, ref at);
                throw Fault(s, at, $"unexpected '{c}'");
        }
    }

    private static Node Object(string s, ref int at, int depth)
    {
        var node = new Node { Kind = Kind.Object, Fields = new List<KeyValuePair<string, Node>>() };
        at++;
        while (true)
        {
            Skip(s, ref at);
            if (at >= s.Length) throw Fault(s, at, "the document ends inside an object");
            // Testing for the brace at the start of each round accepts both "{}" and a comma
            // before the closing brace. "{,}" still fails, since a comma is not a field name.
            if (s[at] == '}') { at++; return node; }
            if (s[at] != '"') throw Fault(s, at, "a field name in quotes is expected");
            string name = String(s, ref at);
            Skip(s, ref at);
            if (at >= s.Length || s[at] != ':') throw Fault(s, at, $"':' is expected after '{name}'");
            at++;
            node.Fields.Add(new KeyValuePair<string, Node>(name, Value(s, ref at, depth + 1)));
            Skip(s, ref at);
            if (at < s.Length && s[at] == ',') { at++; continue; }
            if (at < s.Length && s[at] == '}') { at++; return node; }
            throw Fault(s, at, "',' or '}' is expected");
        }
    }

    private static Node Array(string s, ref int at, int depth)
    {
        var node = new Node { Kind = Kind.Array, Items = new List<Node>() };
        at++;
        while (true)
        {
            Skip(s, ref at);
            if (at >= s.Length) throw Fault(s, at, "the document ends inside an array");
            if (s[at] == ']') { at++; return node; }
            // A comma with no value before it, as in "[,]", is refused by Value as an unexpected
            // character.
            node.Items.Add(Value(s, ref at, depth + 1));
            Skip(s, ref at);
            if (at < s.Length && s[at] == ',') { at++; continue; }
            if (at < s.Length && s[at] == ']') { at++; return node; }
            throw Fault(s, at, "',' or ']' is expected");
        }
    }

    /// <summary>
    /// Expects the position on the opening quote and leaves it after the closing one. Used for
    /// field names as well as values.
    /// </summary>
    private static string String(string s, ref int at)
    {
        int start = ++at;
        // The common case: no escapes, one substring.
        while (at < s.Length && s[at] != '"' && s[at] != '\\' && s[at] >= ' ') at++;
        // The length uses the position of the quote, and the increment then steps over it: for
        // "ab" in quotes at the start of the text, start is 1, the quote is at 3, the length is 2
        // and the position ends at 4.
        if (at < s.Length && s[at] == '"') return s.Substring(start, at++ - start);
        // The quick scan stopped at a backslash, a control character or the end of the text. Keep
        // what it passed and let the loop deal with that same position.
        var sb = new StringBuilder(s, start, at - start, at - start + 16);
        while (true)
        {
            if (at >= s.Length) throw Fault(s, at, "the document ends inside a text");
            char c = s[at++];
            if (c == '"') return sb.ToString();
            // The position has already moved on, so one is taken off to make the message point at
            // the character itself.
            if (c < ' ') throw Fault(s, at - 1, "a control character inside a text");
            if (c != '\\') { sb.Append(c); continue; }
            if (at >= s.Length) throw Fault(s, at, "the document ends inside a text");
            char e = s[at++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    // The length test comes first because AsSpan throws its own exception when
                    // fewer than four characters are left. Each escape adds one UTF-16 unit, so a
                    // character outside the basic range is written as two escapes that form a
                    // pair.
                    if (at + 4 > s.Length || !int.TryParse(s.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        throw Fault(s, at, "'\\u' needs four hexadecimal digits");
                    sb.Append((char)code);
                    at += 4;
                    break;
                default: throw Fault(s, at - 1, $"unknown escape '\\{e}'");
            }
        }
    }

    /// <summary>
    /// Checks the grammar and converts nothing, so "1e999" passes here and is refused by
    /// RecipeReader.Float.
    /// </summary>
    private static Node Number(string s, ref int at)
    {
        int start = at;
        if (s[at] == '-') at++;
        // A leading zero ends the whole part, as JSON demands: "012" is read as 0, and the caller
        // then fails on the 1.
        if (at < s.Length && s[at] == '0') at++;
        else if (!Digits(s, ref at)) throw Fault(s, at, "a digit is expected");
        if (at < s.Length && s[at] == '.')
        {
            at++;
            if (!Digits(s, ref at)) throw Fault(s, at, "a digit is expected after '.'");
        }
        if (at < s.Length && (s[at] == 'e' || s[at] == 'E'))
        {
            at++;
            if (at < s.Length && (s[at] == '+' || s[at] == '-')) at++;
            if (!Digits(s, ref at)) throw Fault(s, at, "a digit is expected in the exponent");
        }
        return new Node { Kind = Kind.Number, Text = s.Substring(start, at - start) };
    }

    /// <summary>
    /// Moves past a run of digits and tells whether there was at least one; ASCII digits alone
    /// count.
    /// </summary>
    private static bool Digits(string s, ref int at)
    {
        int start = at;
        while (at < s.Length && s[at] >= '0' && s[at] <= '9') at++;
        return at > start;
    }

    private static void Word(string s, ref int at, string word)
    {
        // The comparison copes with a text that ends early, so "tru" is a plain mismatch. The
        // character after the word is not looked at: in "truex" the caller fails on the x.
        if (string.CompareOrdinal(s, at, word, 0, word.Length) != 0) throw Fault(s, at, $"'{word}' is expected");
        at += word.Length;
    }

    /// <summary>Skips white space and comments.</summary>
    private static void Skip(string s, ref int at)
    {
        // Loops because blanks and comments can follow each other in any order. A slash that opens
        // no comment is left in place for the caller to report.
        while (at < s.Length)
        {
            char c = s[at];
            if (c is ' ' or '\t' or '\n' or '\r') at++;
            else if (c == '/' && at + 1 < s.Length && s[at + 1] == '/')
            {
                while (at < s.Length && s[at] != '\n') at++;
            }
            else if (c == '/' && at + 1 < s.Length && s[at + 1] == '*')
            {
                int end = s.IndexOf("*/", at + 2, StringComparison.Ordinal);
                if (end < 0) throw Fault(s, at, "a comment is not closed");
                at = end + 2;
            }
            else return;
        }
    }

    /// <summary>
    /// Counts lines and columns from the start of the text, which costs time on a failure but
    /// spares the parser from tracking them. Both begin at 1, and a line feed starts a new line.
    /// The exception is returned, not thrown, so that the compiler sees the throw at the call site.
    /// </summary>
    private static FormatException Fault(string s, int at, string what)
    {
        int line = 1, column = 1;
        for (int i = 0; i < at && i < s.Length; i++)
        {
            if (s[i] == '\n') { line++; column = 1; }
            else column++;
        }
        return new FormatException($"{what} (line {line}, column {column})");
    }
}
