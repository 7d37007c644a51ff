using System.CommandLine;
using System.CommandLine.Parsing;

namespace Fretline.Desktop.Commands;

/// <summary>
/// A command line that begins with a word naming none of the commands ("fretline import"): refused with the reason,
/// before a help option after it could answer with the general help and success.
/// </summary>
public static class UnknownCommand
{
    /// <summary>Writes why and returns true when the first word of the command line is no command of the root.</summary>
    public static bool Refuse(ParseResult parsed, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        ArgumentNullException.ThrowIfNull(error);
        if (parsed.Tokens.Count == 0 || parsed.Tokens[0] is not { Type: TokenType.Argument } first || !parsed.UnmatchedTokens.Contains(first.Value))
            return false;
        var root = parsed.RootCommandResult.Command;
        var names = string.Join(", ", root.Subcommands.Select(static c => c.Name));
        error.WriteLine($"error: unknown command \"{first.Value}\" (the commands are {names}; fretline --help lists them and the options)");
        return true;
    }
}
