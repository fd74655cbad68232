using System.Text.Json;
using Busline.Engine;

namespace Busline.Desktop.Diagnostics;

/// <summary>
/// <c>--dump-scene FILE</c>: the running scene as JSON when the program ends, every object (inactive ones too) in
/// hierarchy order: its path of names from the root, tag, own active flag, world position, world rotation as
/// Euler angles in degrees, world scale, the type names of its components and the shapes of its visuals.
/// </summary>
internal static class SceneDump
{
    public static void Write(Runtime runtime, string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        Write(runtime, json);
    }

    public static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        var scene = runtime.ActiveScene;
        json.WriteStartObject();
        if (scene == null) json.WriteNull("scene");
        else json.WriteString("scene", scene.Name);
        json.WriteNumber("frame", runtime.FrameCount);
        json.WriteStartArray("objects");
        if (scene != null)
            foreach (var root in scene.Roots) Object(json, root, root.Name);
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
    }

    private static void Object(Utf8JsonWriter json, SceneObject o, string path)
    {
        var pl = o.Placement;
        json.WriteStartObject();
        json.WriteString("path", path);
        json.WriteString("tag", o.Tag);
        json.WriteBoolean("active", o.ActiveSelf);
        Vector(json, "position", pl.Position);
        Vector(json, "rotation", pl.EulerAngles);
        Vector(json, "scale", pl.LossyScale);
        json.WriteStartArray("components");
        foreach (var c in o.Components) json.WriteStringValue(c.GetType().Name);
        json.WriteEndArray();
        json.WriteStartArray("shapes");
        foreach (var c in o.Components)
            if (c is Visual v) json.WriteStringValue(v.Shape.ToString());
        json.WriteEndArray();
        json.WriteEndObject();
        foreach (var child in o.Children) Object(json, child, path + "/" + child.Name);
    }

    private static void Vector(Utf8JsonWriter json, string name, System.Numerics.Vector3 v)
    {
        json.WriteStartArray(name);
        // JSON has no NaN or infinity: a broken placement is written as null rather than as an unreadable file.
        foreach (float f in new[] { v.X, v.Y, v.Z })
        {
            if (float.IsFinite(f)) json.WriteNumberValue(Math.Round(f, 4) + 0.0); // + 0.0 turns -0 into 0
            else json.WriteNullValue();
        }
        json.WriteEndArray();
    }
}
