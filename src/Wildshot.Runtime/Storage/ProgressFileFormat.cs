using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wildshot.Runtime;

/// <summary>
/// The text form of a progress file. It is plain ASCII, one entry a line, sorted by key:
/// <code>
/// wildshot-progress 1
/// LevelNo=3
/// TotalCash=450
/// sha256=&lt;64 hex digits over every byte above this line&gt;
/// </code>
/// Keys keep printable ASCII as it is; '%', '=' and every other character (space, control characters,
/// non-ASCII, each UTF-16 unit on its own) are written as '%' and four hex digits, so any .NET string
/// survives. The last line's checksum catches truncation, stray bytes and edits.
/// </summary>
internal static class ProgressFileFormat
{
    public const string Header = "wildshot-progress 1";
    private const string ChecksumPrefix = "sha256=";

    public static byte[] Write(IReadOnlyDictionary<string, int> values)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            AppendEscaped(text, pair.Key);
            text.Append('=').Append(pair.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        byte[] body = Encoding.ASCII.GetBytes(text.ToString());
        byte[] checksum = Encoding.ASCII.GetBytes(ChecksumPrefix + Checksum(body) + "\n");
        return [.. body, .. checksum];
    }

    /// <summary>Reads a whole file; on failure gives a short reason fit for a log line.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out Dictionary<string, int> values, out string reason)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (file.IsEmpty)
            return Fail("the file is empty", out reason);
        if (file[^1] != (byte)'\n')
            return Fail("the file is cut short", out reason);

        int checksumLineStart = file[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> body = file[..checksumLineStart];
        ReadOnlySpan<byte> checksumLine = file[checksumLineStart..^1];
        if (!Ascii.IsValid(file))
            return Fail("the file holds non-text bytes", out reason);
        string stored = Encoding.ASCII.GetString(checksumLine);
        if (!stored.StartsWith(ChecksumPrefix, StringComparison.Ordinal))
            return Fail("the checksum line is missing", out reason);
        if (!string.Equals(stored[ChecksumPrefix.Length..], Checksum(body), StringComparison.Ordinal))
            return Fail("the checksum does not match", out reason);

        string[] lines = Encoding.ASCII.GetString(body).Split('\n');
        // The body ends in a newline, so the split leaves one empty string at the end.
        if (lines.Length < 2 || lines[0] != Header)
            return Fail($"unknown header \"{Truncate(lines[0])}\"", out reason);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            int separator = line.IndexOf('=');
            if (separator < 0
                || !TryUnescape(line.AsSpan(0, separator), out string key)
                || !int.TryParse(line.AsSpan(separator + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                || !values.TryAdd(key, value))
                return Fail($"line {i + 1} is not a valid entry", out reason);
        }
        reason = "";
        return true;
    }

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static string Checksum(ReadOnlySpan<byte> body) => Convert.ToHexStringLower(SHA256.HashData(body));

    private static bool IsPlain(char c) => c is > ' ' and <= '~' and not '%' and not '=';

    private static void AppendEscaped(StringBuilder text, string key)
    {
        foreach (char c in key)
        {
            if (IsPlain(c))
                text.Append(c);
            else
                text.Append('%').Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
    }

    private static bool TryUnescape(ReadOnlySpan<char> escaped, out string key)
    {
        key = "";
        var text = new StringBuilder(escaped.Length);
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (IsPlain(c))
            {
                text.Append(c);
                continue;
            }
            if (c != '%' || i + 4 >= escaped.Length
                || !ushort.TryParse(escaped.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                return false;
            text.Append((char)unit);
            i += 4;
        }
        key = text.ToString();
        return true;
    }

    private static string Truncate(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
