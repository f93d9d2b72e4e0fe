namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Hands the commands sent so far to the driver. A software rasteriser bins a frame's triangles on the
/// calling thread and shades them on its worker threads only once the frame is handed over; handing it
/// over in parts lets the workers shade the first while this thread sets up the next.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");

    public static void Now()
    {
        if (Flush is not null)
            Flush();
    }
}
