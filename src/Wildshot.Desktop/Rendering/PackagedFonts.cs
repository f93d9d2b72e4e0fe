using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Reads font files out of the font package copied beside the program (fonts/Inter.fonts, see the
/// project file): a .NET assembly that carries them in one resource, read here as plain data. That
/// resource is an index (its byte length, then a version, a count and per file its path, offset and
/// length) followed by the files' bytes.
/// </summary>
internal static class PackagedFonts
{
    public const string PackageFile = "fonts/Inter.fonts";
    public const string RegularFont = "/Assets/Inter-Regular.ttf";
    public const string BoldFont = "/Assets/Inter-Bold.ttf";
    private const string ResourceName = "!AvaloniaResources";

    /// <summary>The package beside the program, or null when it is not there.</summary>
    public static string? FindPackage(string? programFolder = null)
    {
        string path = Path.Combine(programFolder ?? AppContext.BaseDirectory, PackageFile);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The files of the package by path ("/Assets/Inter-Regular.ttf"); empty when it cannot be read.</summary>
    public static Dictionary<string, byte[]> Read(string packagePath, out string? problem)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        problem = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(packagePath);
            if (FindResource(bytes) is not { } resource)
            {
                problem = "it holds no font resource";
                return files;
            }
            ReadIndex(bytes.AsSpan(resource.Start, resource.Length), files);
            if (files.Count == 0)
                problem = "its font resource is empty";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException or ArgumentException or EndOfStreamException)
        {
            files.Clear();
            problem = e.Message;
        }
        return files;
    }

    private static (int Start, int Length)? FindResource(byte[] bytes)
    {
        using var pe = new PEReader(new MemoryStream(bytes, writable: false));
        MetadataReader metadata = pe.GetMetadataReader();
        if (pe.PEHeaders.CorHeader is not { } cor || !pe.PEHeaders.TryGetDirectoryOffset(cor.ResourcesDirectory, out int directory))
            return null;
        foreach (ManifestResourceHandle handle in metadata.ManifestResources)
        {
            ManifestResource resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != ResourceName)
                continue;
            // An embedded resource: its length, then its bytes.
            int start = checked(directory + (int)resource.Offset);
            int length = BitConverter.ToInt32(bytes, start);
            if (length < 0 || start + 4 + (long)length > bytes.Length)
                throw new InvalidOperationException("the font resource runs past the end of the file");
            return (start + 4, length);
        }
        return null;
    }

    private static void ReadIndex(ReadOnlySpan<byte> resource, Dictionary<string, byte[]> files)
    {
        using var reader = new BinaryReader(new MemoryStream(resource.ToArray(), writable: false), Encoding.UTF8);
        int indexLength = reader.ReadInt32();
        if (indexLength < 8 || 4L + indexLength > resource.Length)
            throw new InvalidOperationException("the font index is damaged");
        int version = reader.ReadInt32();
        if (version != 2)
            throw new InvalidOperationException($"the font index has an unknown version {version}");
        int count = reader.ReadInt32();
        int dataStart = 4 + indexLength;
        for (int i = 0; i < count; i++)
        {
            string path = reader.ReadString();
            int offset = reader.ReadInt32();
            int length = reader.ReadInt32();
            if (offset < 0 || length < 0 || dataStart + (long)offset + length > resource.Length)
                throw new InvalidOperationException($"the font file {path} runs past the end of the resource");
            if (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                files[path] = resource.Slice(dataStart + offset, length).ToArray();
        }
    }
}
