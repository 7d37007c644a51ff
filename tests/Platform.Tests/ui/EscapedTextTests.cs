/*
 * Checks that EscapedText.Escape turns control characters, line separators, direction marks and
 * unpaired surrogates into visible escapes while ordinary letters and emoji pass unchanged, and
 * how its length limit and line break option behave.
 */
using Fretline.Platform.Ui;

namespace Fretline.Tests.Ui;

public sealed class EscapedTextTests
{
    // (text, what is shown); a turn of direction would make "gpj.exe" read as "exe.jpg".
    [Theory]
    [InlineData("Rising Arpeggios", "Rising Arpeggios")]
    [InlineData("a\u001b[31mred", "a\\u001B[31mred")]
    [InlineData("two\nlines\r", "two\\nlines\\r")]
    [InlineData("a\tb\u0085c\u2028d\u2029", "a\\tb\\u0085c\\u2028d\\u2029")]
    [InlineData("song\u202Egpj.exe", "song\\u202Egpj.exe")]
    [InlineData("\u202A\u202B\u202C\u202D\u2066\u2067\u2068\u2069\u200E\u200F\u061C", "\\u202A\\u202B\\u202C\\u202D\\u2066\\u2067\\u2068\\u2069\\u200E\\u200F\\u061C")]
    [InlineData("Ёлочка 𝄞 👩‍🎤 שלום", "Ёлочка 𝄞 👩‍🎤 שלום")]
    public void Controls_separators_and_turns_of_direction_are_escaped_and_other_letters_kept(string text, string shown) =>
        Assert.Equal(shown, EscapedText.Escape(text));

    [Fact]
    public void Halves_of_characters_are_escaped_and_a_pair_is_never_split()
    {
        Assert.Equal("a\\uD834b\\uDD1E", EscapedText.Escape("a\uD834b\uDD1E"));
        // The clef takes two UTF-16 units, so the text has four. A limit of 3 would cut the pair,
        // so it is dropped whole for the ellipsis; a limit of 4 fits everything.
        Assert.Equal("ab…", EscapedText.Escape("ab𝄞", maxChars: 3));
        Assert.Equal("ab𝄞", EscapedText.Escape("ab𝄞", maxChars: 4));
    }

    /// <summary>
    /// The option spares the line feed, but the escape character is still made visible.
    /// </summary>
    [Fact]
    public void Line_breaks_may_be_kept_for_text_laid_out_on_several_lines() =>
        Assert.Equal("Could not open the song:\nbad\\u001Bname", EscapedText.Escape("Could not open the song:\nbad\u001bname", keepLineBreaks: true));
}
