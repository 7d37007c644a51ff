/*
 * Turns label markup into runs of evenly styled text, or strips it to plain text. Parse scans once
 * from left to right; at each possible tag it flushes the text gathered so far under the style in
 * force, then lets TryApply change that style. Strip joins the text of Parse's runs, so both agree
 * on what counts as a tag. Parsing state is local to a call, and the shared colour table is only
 * read.
 */
using System.Text;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Ui;

/// <summary>Colour markup of labels: &lt;color=name|#rrggbb|#rrggbbaa&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and their closing tags.</summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0),
        ["white"] = new(1, 1, 1),
        ["red"] = new(1, 0, 0),
        ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 1, 0),
        ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["orange"] = new(1, 0.65f, 0),
        ["purple"] = new(0.5f, 0, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["navy"] = new(0, 0, 0.5f),
        ["teal"] = new(0, 0.5f, 0.5f),
        ["olive"] = new(0.5f, 0.5f, 0),
        ["maroon"] = new(0.5f, 0, 0),
    };

    /// <summary>Splits text into styled runs; a tag that is not well-formed stays as literal text.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        // Stacks let a closing tag restore the enclosing value: in
        // "<color=red>a<color=blue>b</color>c" the c is red again. Bold and italic carry no value,
        // so a depth count is enough.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // The tag reaches to the first '>'. In "1 < 2 <b>x" the first candidate is " 2
                // <b", which fails; only its '<' is then taken as text, so the scan still finds
                // the real "<b>" after it.
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    // Must come before TryApply, or the text ahead of the tag would take on the
                    // tag's style.
                    Flush();
                    if (TryApply(tag, colors, sizes, ref bold, ref italic))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        // Adjacent runs of equal style are joined even across applied tags: "a<b></b>c" gives one
        // run, "ac".
        void Flush()
        {
            if (current.Length == 0)
                return;
            var run = new TextRun(
                current.ToString(),
                colors.Count > 0 ? colors.Peek() : null,
                bold > 0,
                italic > 0,
                sizes.Count > 0 ? sizes.Peek() : null);
            current.Clear();
            // A tag that stayed literal text does not start a new run.
            if (runs.Count > 0 && runs[^1] with { Text = run.Text } == run)
                runs[^1] = run with { Text = runs[^1].Text + run.Text };
            else
                runs.Add(run);
        }
    }

    /// <summary>The text with every well-formed tag removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (!text.Contains('<'))
            return text;
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
            sb.Append(run.Text);
        return sb.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic)
    {
        // Matching is exact and case-sensitive, so "<B>" stays text. A closing tag with nothing
        // open breaks out, matches nothing below and returns false, which leaves it visible.
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b":
                if (bold == 0)
                    break;
                bold--;
                return true;
            case "i":
                italic++;
                return true;
            case "/i":
                if (italic == 0)
                    break;
                italic--;
                return true;
            case "/color":
                if (colors.Count == 0)
                    break;
                colors.Pop();
                return true;
            case "/size":
                if (sizes.Count == 0)
                    break;
                sizes.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = Unquote(tag[6..]);
            if (Color.TryParseHex(value, out var c) || Names.TryGetValue(value.ToString(), out c))
            {
                colors.Push(c);
                return true;
            }
        }
        else if (tag.StartsWith("size=", StringComparison.Ordinal)
            && float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size)
            && size > 0)
        {
            // Only a number above zero gets here, which also rules out NaN; the invariant culture
            // keeps "1.5" readable under any system locale.
            sizes.Push(size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes one matching pair of single or double quotes. The length check keeps a lone quote
    /// from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
