using System.Text;

namespace Fretline.Platform.Files;

/// <summary>Absolute file addresses (file: URIs) of paths and back: every byte outside letters, digits, "-._~", "/" and ":" is escaped as %XX of its UTF-8.</summary>
public static class FileAddress
{
    private const string Scheme = "file:";

    /// <summary>The absolute file address of a path (relative paths start at the working folder).</summary>
    public static string FromPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.DirectorySeparatorChar == '\\')
            full = full.Replace('\\', '/');
        var address = new StringBuilder("file://");
        // A Windows path starts with its drive ("C:/"); the address needs the slash before it.
        if (!full.StartsWith('/'))
            address.Append('/');
        foreach (var b in Encoding.UTF8.GetBytes(full))
        {
            if (IsKept(b))
                address.Append((char)b);
            else
                address.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return address.ToString();
    }

    /// <summary>The path that a file address names; false, with the reason, for an address that names no local file.</summary>
    public static bool TryToPath(string address, out string path, out string error)
    {
        path = "";
        error = "";
        if (!address.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            error = $"\"{address}\" is not a file: address";
            return false;
        }
        var rest = address[Scheme.Length..];
        if (rest.StartsWith("//", StringComparison.Ordinal))
        {
            var slash = rest.IndexOf('/', 2);
            var host = slash < 0 ? rest[2..] : rest[2..slash];
            if (host.Length > 0 && !host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                error = $"\"{address}\" names a file on another machine ({host})";
                return false;
            }
            rest = slash < 0 ? "" : rest[slash..];
        }
        if (!rest.StartsWith('/'))
        {
            error = $"\"{address}\" is not an absolute file address";
            return false;
        }
        if (rest.AsSpan().IndexOfAny('?', '#') >= 0)
        {
            error = $"\"{address}\" has a query or a fragment, which no file name has";
            return false;
        }
        var local = Uri.UnescapeDataString(rest);
        if (Path.DirectorySeparatorChar == '\\' && local.Length >= 3 && local[2] == ':' && char.IsAsciiLetter(local[1]))
            local = local[1..].Replace('/', '\\');
        if (local.Contains('\0'))
        {
            error = $"\"{address}\" holds a NUL character";
            return false;
        }
        path = local;
        return true;
    }

    private static bool IsKept(byte b) =>
        b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
            or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'/' or (byte)':';
}
