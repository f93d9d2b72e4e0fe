using System.Runtime.InteropServices;

namespace Wildshot.Desktop.Rendering;

/// <summary>GL entry points the windowing library does not wrap, looked up in the system's GL library.</summary>
internal static class GlLibrary
{
    /// <summary>The address of an exported GL function, or zero where the library or the function cannot be found.</summary>
    public static IntPtr Find(string export)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, export, out IntPtr function))
                return function;
        }
        return IntPtr.Zero;
    }
}
