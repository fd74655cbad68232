/*
 * Turns a frame of the game's scene into plain lists of views, triangles and widgets, and moves
 * them through a binary file. CaptureGameplay runs the engine and hands its draw list to From,
 * which has the renderer's own writer make the triangles; Write and Read then carry the result to
 * a process without the engine. The file holds no field names or offsets, so Write and Read must
 * handle the same fields in the same order and widths. A change to one needs the same change in
 * the other.
 */
using System.Numerics;
using System.Text;
using Busline.Desktop.Rendering;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Scenes;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// A captured frame written to a file for a bare program of its own process (<see cref="BareWindow"/>): the camera
/// views, the very triangles our renderer makes of every visual (opaque, then translucent), and the UI's rectangles
/// and texts. Written by a process that runs the engine, read by one that never touches it, so the reader's memory
/// is the floor a program drawing the same city pays.
/// </summary>
internal sealed class BareScene
{
    /// <summary>
    /// First string in the file, checked by Read before anything else. It is the only mark of the
    /// format, so a changed layout needs a changed value for old files to be refused.
    /// </summary>
    private const string Magic = "busline-bare-1";

    public readonly List<(int X, int Y, int W, int H, Matrix4x4 View, Matrix4x4 Projection, Color Clear)> Views = new();
    public readonly List<GeometryBuffer> Buffers = new();
    /// <summary>
    /// A null Text marks a plain rectangle, drawn with Radius; otherwise the text is drawn at Size.
    /// </summary>
    public readonly List<(Rectangle Rect, Color Color, float Radius, string? Text, float Size)> Widgets = new();

    /// <summary>
    /// Three indices make a triangle, so a quad of 4 vertices and 6 indices counts as 2.
    /// </summary>
    public int Triangles => Buffers.Sum(b => b.IndexCount / 3);
    public int Vertices => Buffers.Sum(b => b.VertexCount);

    /// <summary>Level 1's gameplay scene, loaded headless in this process and settled for a few seconds of game time, as a bare program would draw it.</summary>
    public static BareScene CaptureGameplay(int screenW, int screenH)
    {
        var runtime = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        try
        {
            GameScenes.Register(runtime);
            runtime.Start(runtime.Scenes.IndexOf(SceneIds.GameplayName));
            // At least 180 steps, which is 3 s of game time, and then on for as long as a scene is
            // still loading.
            for (int i = 0; i < 180 || runtime.IsLoading; i++) runtime.Step(1f / 60f);
            return From(RenderDrawList.Capture(runtime, screenW, screenH));
        }
        finally
        {
            runtime.Dispose();
        }
    }

    public static BareScene From(RenderDrawList list)
    {
        var scene = new BareScene();
        foreach (var v in list.Views) scene.Views.Add((v.X, v.Y, v.W, v.H, v.View, v.Projection, ToColor(v.Clear)));
        var writer = new VisualWriter(new ShapeEmitter(new Lighting()));
        // Kept apart so that the buffers can be listed opaque first. The bare window draws them in
        // list order, and translucent triangles need the opaque ones behind them drawn already.
        var opaque = new GeometrySet();
        var translucent = new GeometrySet();
        foreach (var v in list.Visuals) writer.Write(v, opaque, translucent);
        foreach (var set in new[] { opaque, translucent })
            for (int i = 0; i < set.Count; i++) scene.Buffers.Add(set[i]);
        foreach (var (r, c, radius, text, size) in list.Widgets) scene.Widgets.Add((new Rectangle(r.X, r.Y, r.Width, r.Height), ToColor(c), radius, text, size));
        return scene;
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(Magic);
        w.Write(Views.Count);
        foreach (var v in Views)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.W);
            w.Write(v.H);
            WriteMatrix(w, v.View);
            WriteMatrix(w, v.Projection);
            WriteColor(w, v.Clear);
        }
        w.Write(Buffers.Count);
        foreach (var b in Buffers)
        {
            // The counts come before the data because Read sizes its buffer from them. They also
            // bound the loops, so any spare room in the arrays stays out of the file.
            w.Write(b.VertexCount);
            w.Write(b.IndexCount);
            for (int i = 0; i < b.VertexCount * 3; i++) w.Write(b.Positions[i]);
            // Four colour bytes a vertex, beside the three position floats written above.
            w.Write(b.Colors, 0, b.VertexCount * 4);
            for (int i = 0; i < b.IndexCount; i++) w.Write(b.Indices[i]);
        }
        w.Write(Widgets.Count);
        foreach (var (r, c, radius, text, size) in Widgets)
        {
            w.Write(r.X);
            w.Write(r.Y);
            w.Write(r.Width);
            w.Write(r.Height);
            WriteColor(w, c);
            w.Write(radius);
            // BinaryWriter throws on a null string, so null is written as an empty one and the
            // flag after it keeps the two apart. Without the flag a rectangle would come back as
            // an empty text.
            w.Write(text ?? "");
            w.Write(text != null);
            w.Write(size);
        }
    }

    public static BareScene Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (r.ReadString() != Magic) throw new InvalidDataException($"{path} is not a captured scene for the bare program");
        var scene = new BareScene();
        // The count is read once, in the loop's initialiser. C# evaluates the arguments from left
        // to right, which is what makes the reads follow the order in which Write put the fields.
        for (int n = r.ReadInt32(); n > 0; n--)
            scene.Views.Add((r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), ReadMatrix(r), ReadMatrix(r), ReadColor(r)));
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            int vertices = r.ReadInt32(), indices = r.ReadInt32();
            var b = new GeometryBuffer();
            // Room must be made before the arrays are filled. The loops write to them directly, so
            // the two counts are set by hand afterwards.
            b.Reserve(vertices, indices);
            for (int i = 0; i < vertices * 3; i++) b.Positions[i] = r.ReadSingle();
            // Reads past the BinaryReader straight from its stream, which stands at the colours
            // because the reader takes no more than it is asked for. A file cut short here throws
            // EndOfStreamException, an IOException, which the bare window reports as an unreadable
            // scene.
            r.BaseStream.ReadExactly(b.Colors, 0, vertices * 4);
            for (int i = 0; i < indices; i++) b.Indices[i] = r.ReadUInt16();
            b.VertexCount = vertices;
            b.IndexCount = indices;
            scene.Buffers.Add(b);
        }
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            var rect = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var color = ReadColor(r);
            float radius = r.ReadSingle();
            string text = r.ReadString();
            bool hasText = r.ReadBoolean();
            // The size is read last, inside this call, after the flag has decided between the text
            // and null.
            scene.Widgets.Add((rect, color, radius, hasText ? text : null, r.ReadSingle()));
        }
        return scene;
    }

    private static void WriteMatrix(BinaryWriter w, Matrix4x4 m)
    {
        // Row by row, 16 floats; ReadMatrix nests its loops the same way, since a swap on one side
        // would transpose the matrix.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }

    private static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
