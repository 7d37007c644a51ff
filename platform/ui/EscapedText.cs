using System.Globalization;
using System.Text;

namespace Fretline.Platform.Ui;

/// <summary>
/// Text from outside (a file's name, a song's title) made safe to show and print on one line: control
/// characters, line and paragraph separators, the marks that turn the direction of text round and
/// halves of characters are written as backslash escapes; long text is shortened.
/// </summary>
public static class EscapedText
{
    /// <summary>The text with every such character written as "\n", "\r", "\t" or "\uXXXX", cut after <paramref name="maxChars"/> characters of output with "…"; line breaks stay as they are when <paramref name="keepLineBreaks"/> is set.</summary>
    public static string Escape(string text, int maxChars = int.MaxValue, bool keepLineBreaks = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            string piece = c switch
            {
                '\n' when keepLineBreaks => "\n",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when pair => text.Substring(i, 2),
                _ when NeedsEscape(c) => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            };
            if (builder.Length + piece.Length > maxChars)
                return builder.Append('…').ToString();
            builder.Append(piece);
            if (pair)
                i++;
        }
        return builder.ToString();
    }

    // A terminal or a label would act on these or draw them as nothing: an escape sequence, a turn of
    // the text's direction that makes "gpj.exe" read as "exe.jpg", half a character.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || char.IsSurrogate(c)
        || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
