using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The shader of the world geometry: vertex colours are already lit, so all it adds is distance fog towards the
/// horizon colour. Without a working shader the default one draws the same colours, only without fog.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 colour;
        out vec3 world;
        void main()
        {
            colour = vertexColor;
            world = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 colour;
        in vec3 world;
        uniform vec3 eye;
        uniform vec3 fogColour;
        uniform vec3 fog;
        uniform float wet;
        uniform vec4 cut;
        uniform vec3 cutFrom;
        out vec4 finalColor;
        void main()
        {
            // Inside the cone kept clear to the camera's subject, still scenery shows one pixel in four.
            if (cut.w > 0.0 && world.y > 0.3)
            {
                vec3 axis = cut.xyz - cutFrom;
                float len = length(axis);
                vec3 dir = axis / len;
                vec3 rel = world - cutFrom;
                float along = dot(rel, dir);
                if (along > 0.0 && along < len && length(rel - dir * along) < cut.w * along / len)
                {
                    ivec2 px = ivec2(gl_FragCoord.xy);
                    if ((px.x & 1) != 0 || (px.y & 1) != 0) discard;
                }
            }
            vec3 ray = world - eye;
            float d = length(ray);
            float t = clamp((d - fog.x) / (fog.y - fog.x), 0.0, 1.0);
            t = t * t * (3.0 - 2.0 * t) * fog.z;
            vec3 c = colour.rgb;
            if (wet > 0.0 && world.y < 0.3)
            {
                // Wet ground mirrors the sky where it is seen at a glancing angle.
                float glance = 1.0 - abs(ray.y) / max(d, 0.001);
                c = mix(c, fogColour, wet * 0.45 * glance * glance * glance * glance);
            }
            finalColor = vec4(mix(c, fogColour, t), colour.a);
        }
        """;

    private readonly int _eye;
    private readonly int _fogColour;
    private readonly int _fog;
    private readonly int _wet;
    private readonly int _cut;
    private readonly int _cutFrom;

    public WorldShader()
    {
        Material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            Shader = shader;
            _eye = Raylib.GetShaderLocation(shader, "eye");
            _fogColour = Raylib.GetShaderLocation(shader, "fogColour");
            _fog = Raylib.GetShaderLocation(shader, "fog");
            _wet = Raylib.GetShaderLocation(shader, "wet");
            _cut = Raylib.GetShaderLocation(shader, "cut");
            _cutFrom = Raylib.GetShaderLocation(shader, "cutFrom");
            var m = Material;
            m.Shader = shader;
            Material = m;
            HasFog = true;
        }
    }

    public Material Material { get; }
    public Shader? Shader { get; }
    public bool HasFog { get; }

    /// <summary>Sets the fog for one view: it starts at <paramref name="start"/> metres and is full at <paramref name="end"/>.</summary>
    /// <param name="wet">1 when the ground is wet and mirrors the sky at glancing angles, 0 when dry</param>
    public void SetView(Vector3 eye, Vector3 fogColour, float start, float end, float strength, float wet = 0f)
    {
        if (Shader is not { } s) return;
        var fog = new Vector3(start, MathF.Max(end, start + 1f), strength);
        Raylib.SetShaderValue(s, _wet, &wet, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, _eye, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _fogColour, &fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _fog, &fog, ShaderUniformDataType.Vec3);
    }

    /// <summary>Fades what stands in the cone (in raylib's space) from now on; null draws everything whole.</summary>
    public void SetCut(SightCone? cone)
    {
        if (Shader is not { } s) return;
        var cut = cone is { } c ? new Vector4(LensView.Mirror(c.Subject), c.Radius) : Vector4.Zero;
        var from = cone is { } k ? LensView.Mirror(k.From) : Vector3.Zero;
        Raylib.SetShaderValue(s, _cut, &cut, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, _cutFrom, &from, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (Shader is { } s) Raylib.UnloadShader(s);
    }
}
