using System.Text;

namespace Fretline.Platform.Ui;

/// <summary>Breaks a message into lines for a label that shows a fixed number of characters a line.</summary>
public static class TextWrap
{
    /// <summary>The message broken at blanks into lines of at most <paramref name="width"/> characters; a word longer than a line is cut.</summary>
    public static string Lines(string message, int width)
    {
        width = Math.Max(width, 1);
        var wrapped = new StringBuilder();
        var line = 0;
        foreach (var word in message.Split(' '))
        {
            var rest = word.AsSpan();
            while (rest.Length > 0 || word.Length == 0)
            {
                var room = line == 0 ? width : width - line - 1;
                if (rest.Length > room && line > 0)
                {
                    wrapped.Append('\n');
                    line = 0;
                    continue;
                }
                if (line > 0)
                    wrapped.Append(' ');
                var piece = rest[..Math.Min(rest.Length, room)];
                wrapped.Append(piece);
                line += (line > 0 ? 1 : 0) + piece.Length;
                rest = rest[piece.Length..];
                if (rest.Length > 0)
                {
                    wrapped.Append('\n');
                    line = 0;
                }
                if (word.Length == 0)
                    break;
            }
        }
        return wrapped.ToString();
    }
}
