/*
 * Paints the icon at several sizes, encodes it with PngWriter into a temporary file and has raylib
 * decode that file. The painted bytes are the expected result, so an encoding error shows as a
 * failed load, a wrong size or a differing pixel.
 */
using Busline.Desktop.Install;
using Raylib_cs;

namespace Busline.Desktop.Tests.Install;

public class IconTests
{
    [Theory]
    [InlineData(256)]
    [InlineData(48)]
    [InlineData(1)]
    public unsafe void The_icon_is_a_PNG_another_decoder_reads_back_pixel_for_pixel(int size)
    {
        byte[] rgba = IconPainter.Paint(size);
        // The GUID gives each run its own file, so runs going on at once do not overwrite each
        // other.
        string path = Path.Combine(Path.GetTempPath(), $"busline-icon-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, PngWriter.Encode(size, size, rgba));
        try
        {
            var image = Raylib.LoadImage(path);
            Assert.True(Raylib.IsImageValid(image));
            var colours = Raylib.LoadImageColors(image);
            try
            {
                Assert.Equal((size, size), (image.Width, image.Height));
                var distinct = new HashSet<int>();
                for (int i = 0; i < size * size; i++)
                {
                    var c = colours[i];
                    // The painted bytes run four to a pixel in R, G, B, A order: pixel 2 is bytes
                    // 8 to 11.
                    Assert.Equal((rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]), (c.R, c.G, c.B, c.A));
                    distinct.Add(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                }
                // A bus on its backdrop, not an empty square: transparent corners, and the body's blue.
                if (size >= 48)
                {
                    Assert.True(distinct.Count > 20, $"only {distinct.Count} colours");
                    Assert.Equal(0, colours[0].A);
                    Assert.Contains(Enumerable.Range(0, size * size).Select(i => colours[i]), c => c.B > 200 && c.R < 80);
                }
            }
            finally
            {
                // The colours are unmanaged memory separate from the image, so both are released,
                // even after a failed assert.
                Raylib.UnloadImageColors(colours);
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
