/*
 * Walks once over the pixels of a decoded PNG and returns its size, its number of colours and two
 * shares between 0 and 1. The image and its colour array are native memory, so nested finally
 * blocks free them in reverse order.
 */
using Raylib_cs;

namespace Busline.Desktop.Tests.Smoke;

/// <summary>Reads a PNG back with raylib (no window needed) and measures how much is in it.</summary>
internal static unsafe class ScreenshotCheck
{
    public sealed record Summary(int Width, int Height, int DistinctColours, double GreenShare, double DarkShare);

    public static Summary Read(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        try
        {
            var colours = Raylib.LoadImageColors(image);
            try
            {
                int n = image.Width * image.Height;
                var distinct = new HashSet<int>();
                int green = 0, dark = 0;
                for (int i = 0; i < n; i++)
                {
                    var c = colours[i];
                    // Alpha is left out, so pixels that differ only in it count as one colour.
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                    if (c.G > c.R + 20 && c.G > c.B + 10) green++;
                    // Separate from the green test: (10, 60, 20) counts as both.
                    if (c.R + c.G + c.B < 150) dark++;
                }
                return new Summary(image.Width, image.Height, distinct.Count, (double)green / n, (double)dark / n);
            }
            finally
            {
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
