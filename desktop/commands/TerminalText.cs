using System.Globalization;
using System.Text;

namespace Fretline.Desktop.Commands;

/// <summary>Text from a file made safe for one line of a terminal: control characters shown as escapes, long text shortened.</summary>
internal static class TerminalText
{
    /// <summary>The text with every control character (line breaks, the escape that starts terminal codes, and the like) written as a backslash escape, cut after <paramref name="maxChars"/> characters of output with "…".</summary>
    public static string Escape(string text, int maxChars = int.MaxValue)
    {
        var builder = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string piece = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                    => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
                _ when char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) => text.Substring(i, 2),
                _ => c.ToString(),
            };
            if (builder.Length + piece.Length > maxChars)
                return builder.Append('…').ToString();
            builder.Append(piece);
            if (piece.Length == 2 && char.IsHighSurrogate(piece[0]))
                i++;
        }
        return builder.ToString();
    }
}
