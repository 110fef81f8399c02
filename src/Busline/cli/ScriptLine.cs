using System.Text;

namespace Busline;

/// <summary>
/// One line of a script split into arguments: whitespace separates them, double quotes group an
/// argument that holds spaces (<c>\"</c> and <c>\\</c> escape inside quotes), and <c>#</c> outside quotes
/// starts a comment that runs to the end of the line.
/// </summary>
public sealed class ScriptLine
{
    private ScriptLine(int number, string text, int contentEnd, IReadOnlyList<ScriptToken> tokens)
    {
        Number = number;
        Text = text;
        ContentEnd = contentEnd;
        Tokens = tokens;
    }

    /// <summary>Line number, counted from 1.</summary>
    public int Number { get; }

    /// <summary>The line as written.</summary>
    public string Text { get; }

    /// <summary>Index in <see cref="Text"/> where a comment starts, or its length.</summary>
    public int ContentEnd { get; }

    /// <summary>The arguments; the first is the command. Empty for blank and comment-only lines.</summary>
    public IReadOnlyList<ScriptToken> Tokens { get; }

    /// <summary>The line without its comment and outer whitespace, for messages.</summary>
    public string Command => Text[..ContentEnd].Trim();

    /// <summary>Splits a line; throws <see cref="ScriptFailure"/> on a quote that is never closed.</summary>
    public static ScriptLine Parse(int number, string text)
    {
        var tokens = new List<ScriptToken>();
        var i = 0;
        var contentEnd = text.Length;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '#')
            {
                contentEnd = i;
                break;
            }

            var start = i;
            var value = new StringBuilder();
            var quoted = false;

            // An argument runs to the next whitespace or comment outside quotes; quoted stretches may sit
            // inside it (say "a b"c), the way a shell joins them.
            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '#')
            {
                if (text[i] != '"')
                {
                    value.Append(text[i]);
                    i++;
                    continue;
                }

                quoted = true;
                i++;
                var closed = false;
                while (i < text.Length)
                {
                    var q = text[i];
                    if (q == '\\' && i + 1 < text.Length && (text[i + 1] == '"' || text[i + 1] == '\\'))
                    {
                        value.Append(text[i + 1]);
                        i += 2;
                        continue;
                    }

                    i++;
                    if (q == '"')
                    {
                        closed = true;
                        break;
                    }

                    value.Append(q);
                }

                if (!closed)
                {
                    throw new ScriptFailure(number, text.Trim(), "a double quote is never closed");
                }
            }

            tokens.Add(new ScriptToken(value.ToString(), start, i, quoted));
        }

        return new ScriptLine(number, text, contentEnd, tokens);
    }

    /// <summary>
    /// Everything from argument <paramref name="index"/> to the end of the line (comment left out), for
    /// commands whose last argument is free text. A single quoted argument gives its unquoted text, so
    /// both <c>echo a  b</c> and <c>echo "a  b"</c> work; an empty string when there is no such argument.
    /// </summary>
    public string RestFrom(int index)
    {
        if (index >= Tokens.Count)
        {
            return string.Empty;
        }

        if (index == Tokens.Count - 1 && Tokens[index].Quoted)
        {
            return Tokens[index].Value;
        }

        return Text[Tokens[index].Start..ContentEnd].Trim();
    }
}
