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

    // The cut-away's discard is kept out of the shader most of the world is drawn with: a software rasteriser
    // shades every fragment of a shader that may discard before it tests depth, so the near-to-far order of the
    // scenery would stop saving any shading. Only the cells that reach into the sight cone take the cutting one.
    private const string FragmentHead = """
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
        """;

    private const string CutAway = """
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
        """;

    private const string FragmentTail = """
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

    internal const string Fragment = FragmentHead + "\n" + FragmentTail;
    internal const string CuttingFragment = FragmentHead + "\n" + CutAway + "\n" + FragmentTail;

    private readonly Variant _plain;
    private readonly Variant? _cutting;

    /// <summary>One compiled shader of the world and its uniforms' places.</summary>
    private sealed class Variant
    {
        public readonly Shader Shader;
        public readonly Material Material;
        public readonly int Eye, FogColour, Fog, Wet, Cut, CutFrom;

        private Variant(Shader shader)
        {
            Shader = shader;
            Eye = Raylib.GetShaderLocation(shader, "eye");
            FogColour = Raylib.GetShaderLocation(shader, "fogColour");
            Fog = Raylib.GetShaderLocation(shader, "fog");
            Wet = Raylib.GetShaderLocation(shader, "wet");
            Cut = Raylib.GetShaderLocation(shader, "cut");
            CutFrom = Raylib.GetShaderLocation(shader, "cutFrom");
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            Material = m;
        }

        public static Variant? Compile(string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new Variant(shader);
            return null;
        }
    }

    public WorldShader()
    {
        var plain = Variant.Compile(Fragment);
        if (plain != null)
        {
            _plain = plain;
            _cutting = Variant.Compile(CuttingFragment);
            Material = plain.Material;
            CuttingMaterial = _cutting?.Material ?? Material;
            Shader = plain.Shader;
            HasFog = true;
        }
        else
        {
            _plain = null!;
            Material = CuttingMaterial = Raylib.LoadMaterialDefault();
        }
    }

    /// <summary>The material most of the world is drawn with: fog, no cut-away.</summary>
    public Material Material { get; }
    /// <summary>The material of still scenery that reaches into the sight cone (the plain one when it would not compile).</summary>
    public Material CuttingMaterial { get; }
    public Shader? Shader { get; }
    public bool HasFog { get; }

    /// <summary>Sets the fog for one view: it starts at <paramref name="start"/> metres and is full at <paramref name="end"/>.</summary>
    /// <param name="wet">1 when the ground is wet and mirrors the sky at glancing angles, 0 when dry</param>
    public void SetView(Vector3 eye, Vector3 fogColour, float start, float end, float strength, float wet = 0f)
    {
        if (!HasFog) return;
        var fog = new Vector3(start, MathF.Max(end, start + 1f), strength);
        SetView(_plain, eye, fogColour, fog, wet);
        if (_cutting != null) SetView(_cutting, eye, fogColour, fog, wet);
    }

    private static void SetView(Variant v, Vector3 eye, Vector3 fogColour, Vector3 fog, float wet)
    {
        Raylib.SetShaderValue(v.Shader, v.Wet, &wet, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Eye, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogColour, &fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Fog, &fog, ShaderUniformDataType.Vec3);
    }

    /// <summary>Fades what the cutting material draws inside the cone (in raylib's space); null draws everything whole.</summary>
    public void SetCut(SightCone? cone)
    {
        if (_cutting is not { } v) return;
        var cut = cone is { } c ? new Vector4(LensView.Mirror(c.Subject), c.Radius) : Vector4.Zero;
        var from = cone is { } k ? LensView.Mirror(k.From) : Vector3.Zero;
        Raylib.SetShaderValue(v.Shader, v.Cut, &cut, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.CutFrom, &from, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (!HasFog) return;
        Raylib.UnloadShader(_plain.Shader);
        if (_cutting != null) Raylib.UnloadShader(_cutting.Shader);
    }
}
