/*
 * Passes GL_VERSION strings to GraphicsInfo.Enough, which must accept desktop 3.3 and up, refuse
 * lower versions and ES strings, and accept null, empty or unreadable text; 10.0 passes, so the
 * major version has to be compared as a whole number.
 */
using Busline.Desktop.App;

namespace Busline.Desktop.Tests.App;

public class GraphicsVersionTests
{
    // What drivers answer for GL_VERSION; an answer that cannot be read never stops the game.
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("3.3 (Core Profile) Mesa 23.1.0", true)]
    [InlineData("4.6.0 NVIDIA 535.113.01", true)]
    [InlineData("3.2.0 NVIDIA 340.108", false)]
    [InlineData("3.1 Mesa 10.1.3", false)]
    [InlineData("2.1 Mesa 20.3.5", false)]
    [InlineData("10.0 Future Driver", true)]
    [InlineData("OpenGL ES 3.2 Mesa 22.3.6", false)]
    [InlineData("OpenGL ES-CM 1.1 Mesa", false)]
    [InlineData("", true)]
    [InlineData("unknown", true)]
    [InlineData(null, true)]
    public void A_context_below_OpenGL_3_3_is_refused(string? version, bool enough) =>
        Assert.Equal(enough, GraphicsInfo.Enough(version));
}
