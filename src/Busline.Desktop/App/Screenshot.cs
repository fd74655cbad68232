using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.App;

/// <summary>Saves a captured frame as a PNG at the exact path given (raylib's own screenshot writes into the working folder).</summary>
internal static class Screenshot
{
    public static int Save(Image image, string path, Log log)
    {
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            if (ok && File.Exists(path))
            {
                log.Write($"screenshot saved to {path}");
                return 0;
            }
            Console.Error.WriteLine($"busline: could not save the screenshot to {path}");
            log.Write($"could not save the screenshot to {path}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
