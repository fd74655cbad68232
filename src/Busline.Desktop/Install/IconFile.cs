using Busline.Desktop.App;

namespace Busline.Desktop.Install;

/// <summary>Writes the icon for the desktop's menus: the install script and the publish step call it.</summary>
[StartupOnly]
internal static class IconFile
{
    public static int Write(string path)
    {
        try
        {
            File.WriteAllBytes(path, PngWriter.Encode(IconPainter.DefaultSize, IconPainter.DefaultSize, IconPainter.Paint()));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"busline: cannot write the icon {path}: {ex.Message}");
            return 1;
        }
    }
}
